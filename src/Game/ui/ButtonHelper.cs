namespace Nebrix.Gui;

/// <summary>
/// Binds one click callback to the button on the same object. After each click all UI input is locked for
/// m_blockTime seconds under the name "btn_" + the button object's name, so a double press does not run the
/// callback twice. The lock's timer has no owner: it fires, and frees the input, even when the screen is gone.
/// </summary>
public class ButtonHelper : Behaviour
{
    public float m_blockTime = 0.5f;

    /// <summary>Binds act to the button of a node the caller found; no node: nothing.</summary>
    public static void Bind(Transform? node, Action act) => UINodes.On<ButtonHelper>(node)?.SetListener(act);

    /// <summary>Binds act to the button at path under parent; a missing node or helper is logged.</summary>
    public static void Bind(Transform? parent, string path, Action act) => UINodes.Find<ButtonHelper>(parent, path)?.SetListener(act);

    /// <summary>Replaces whatever code bound to the button before with act.</summary>
    public void SetListener(Action act)
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error("SetListener no button " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => onClick(act));
    }

    void onClick(Action act)
    {
        // The lock follows the click even when the callback fails.
        try { act?.Invoke(); }
        catch (Exception e) { Log.Error("click " + Tools.EngineExt.GetPath(SceneObject) + " failed: " + e); }
        if (m_blockTime <= 0) return;
        string key = "btn_" + SceneObject.Name;
        Helper.Disable_ui_event(key);
        TimerManager.Instance.AddTimer(m_blockTime, () =>
        {
            Helper.Enable_ui_event(key);
            return 0;
        });
    }
}
