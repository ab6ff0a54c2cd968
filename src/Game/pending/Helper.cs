using System.Runtime.CompilerServices;

/// <summary>
/// Stand-in of the navigation helpers: records the jumps asked of it and runs their callbacks; a jump to the
/// lobby from the shooter leaves the game room first, as the navigation does.
/// </summary>
public static class Helper
{
    internal static readonly List<string> s_calls = new();

    public static void JumpToMain(Action? cb)
    {
        s_calls.Add("JumpToMain");
        if (NebrixLogic.Instance.IsInRoom()) NebrixLogic.Instance.LeaveRoom();
        cb?.Invoke();
    }

    /// <summary>
    /// Into the shooter: the mode, the in-level display; once it has loaded the lobby goes, the sub-scene becomes
    /// the shooter, the callback runs, the room is entered and the level starts.
    /// </summary>
    public static void JumpToNebrix(int levelid, NebrixLogic.mode mode, Action? cb)
    {
        s_calls.Add("JumpToNebrix " + levelid + " " + mode);
        NebrixLogic.Instance.m_mode = mode;
        UIManager.Instance.ShowUI(UI.UINebrix, _ =>
        {
            UIManager.Instance.HideUI(UI.UIMain, null);
            APP.s_subScene = Consts.SubScene_nebrix;
            cb?.Invoke();
            NebrixLogic.Instance.EnterRoom();
            NebrixCoord.OnScreenChange();
            NebrixLogic.Instance.StartLevel(levelid, 0);
        }, null);
    }

    // ---------- named UI-input locks (as much as the click lock of the buttons needs) ----------

    // One set per scene, so a fresh scene starts without locks.
    static readonly ConditionalWeakTable<World, HashSet<string>> s_uiLocks = new();

    static HashSet<string> uiLocks() => s_uiLocks.GetOrCreateValue(World.Current);

    /// <summary>Takes a named UI-input lock: while any is held the root canvas takes no pointer input.</summary>
    public static void Disable_ui_event(string key)
    {
        uiLocks().Add(key ?? "");
        applyUILocks();
    }

    /// <summary>Releases a named lock; input comes back when none is held.</summary>
    public static void Enable_ui_event(string key)
    {
        uiLocks().Remove(key ?? "");
        applyUILocks();
    }

    /// <summary>Whether a lock of that name is held.</summary>
    internal static bool IsUILocked(string key) => uiLocks().Contains(key);

    static void applyUILocks()
    {
        var canvas = APP.Instance.IsAlive() ? APP.Instance!.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform;
        var raycaster = canvas.IsAlive() ? canvas!.SceneObject.GetComponent<GraphicRaycaster>() : null;
        if (raycaster == null)
        {
            Log.Error("no canvas raycaster for the ui locks");
            return;
        }
        raycaster.Enabled = uiLocks().Count == 0;
    }

    /// <summary>Writes a button's caption: the text binding of its child "p/text".</summary>
    public static void SetButtonText(Transform? button, string text)
    {
        var node = button?.Find("p/text");
        if (node == null)
        {
            Log.Error("SetButtonText0 " + Tools.EngineExt.GetPath(button));
            return;
        }
        var helper = node.SceneObject.GetComponent<TextHelper>();
        if (helper == null)
        {
            Log.Error("SetButtonText1 " + Tools.EngineExt.GetPath(node));
            return;
        }
        helper.text = text;
    }
}
