namespace Nebrix.Gui;

/// <summary>
/// Puts the text, button and input bindings on the kit's parts as templates are built, so that screens find a
/// <see cref="TextHelper"/> on every text, a <see cref="ButtonHelper"/> beside every button and an
/// <see cref="InputFieldHelper"/> on every input field.
/// </summary>
public static class UIBindings
{
    static readonly Action<Text> s_onText = onText;
    static readonly Action<Button> s_onButton = onButton;
    static readonly Action<InputField> s_onInput = onInput;

    /// <summary>Adds the bindings to the kit's hooks (once; other listeners of the hooks stay).</summary>
    public static void Install()
    {
        if (!has(UIKit.TextCreated, s_onText)) UIKit.TextCreated += s_onText;
        if (!has(UIKit.ButtonCreated, s_onButton)) UIKit.ButtonCreated += s_onButton;
        if (!has(UIKit.InputFieldCreated, s_onInput)) UIKit.InputFieldCreated += s_onInput;
    }

    static bool has(Delegate? hook, Delegate d) => hook != null && Array.IndexOf(hook.GetInvocationList(), d) >= 0;

    static void onText(Text t)
    {
        if (t.GetComponent<TextHelper>() == null) t.SceneObject.AddComponent<TextHelper>();
    }

    static void onButton(Button b)
    {
        if (b.GetComponent<ButtonHelper>() == null) b.SceneObject.AddComponent<ButtonHelper>();
    }

    static void onInput(InputField f)
    {
        if (f.GetComponent<InputFieldHelper>() == null) f.SceneObject.AddComponent<InputFieldHelper>();
    }
}
