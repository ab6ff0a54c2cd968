namespace Nebrix.Gui;

/// <summary>Wraps the input field on the same object: placeholder, change listener, text and the trimmed result.</summary>
public class InputFieldHelper : Behaviour
{
    public bool m_isTrim = true;
    InputField? _m_input;

    InputField? m_input
    {
        get
        {
            if (_m_input == null)
            {
                _m_input = GetComponent<InputField>();
                if (_m_input == null) Log.Error("no inputfield " + Tools.EngineExt.GetPath(SceneObject));
            }
            return _m_input;
        }
    }

    /// <summary>Writes the placeholder through its text binding, so its linked rects follow.</summary>
    public InputFieldHelper SetDefaultText(string defaultText)
    {
        var ph = m_input?.Placeholder;
        var helper = ph != null ? ph.GetComponent<TextHelper>() : null;
        if (helper != null) helper.text = defaultText;
        else Log.Error("SetDefaultText no placeholder text " + Tools.EngineExt.GetPath(SceneObject));
        return this;
    }

    /// <summary>Replaces whatever code listened before; the callback gets the whole new text at every change.</summary>
    public void SetListener_onChange(Action<string> cb)
    {
        var input = m_input;
        if (input == null) return;
        input.OnValueChanged.RemoveAllListeners();
        input.OnValueChanged.AddListener(s => cb?.Invoke(s));
    }

    public void SetText(string t)
    {
        var input = m_input;
        if (input != null) input.Text = t ?? "";
    }

    public InputFieldHelper SetIsTrim(bool isTrim)
    {
        m_isTrim = isTrim;
        return this;
    }

    /// <summary>The typed text, without surrounding white space unless trimming is off.</summary>
    public string GetFinalText()
    {
        string s = m_input?.Text ?? "";
        return m_isTrim ? s.Trim() : s;
    }
}
