using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Nebrix.Gui;

/// <summary>
/// Small shared operations of the screens, the card table and the shooter: named UI-input locks, cameras and
/// off-screen tests, button captions and looks, avatars, application versions, the mission lookup, and the
/// sub-scene jumps. The jumps that name the shooter or the screens are extension members of the screens'
/// navigation; the card drawing is the card table's.
/// </summary>
public static partial class Helper
{
    // ---------- sub-scene jumps ----------

    /// <summary>The jumps the layers under the screens ask for; the screens' navigation answers them.</summary>
    public interface INavigation
    {
        void JumpToMain(Action? callback);
        void JumpToTexas(int roomid, Action? callback);
    }

    /// <summary>Registered when the root starts.</summary>
    public static INavigation? s_navigation;

    /// <summary>To the lobby from the login, the shooter or the card table.</summary>
    public static void JumpToMain(Action? callback) => navigation()?.JumpToMain(callback);

    /// <summary>Into card room roomid.</summary>
    public static void JumpToTexas(int roomid, Action? callback) => navigation()?.JumpToTexas(roomid, callback);

    static INavigation? navigation()
    {
        if (s_navigation == null) Log.Error("no navigation for the jump");
        return s_navigation;
    }

    // ---------- named UI-input locks ----------

    /// <summary>The UI-input locks held, by name; while any is held the root canvas takes no pointer input.</summary>
    public static readonly Dictionary<string, bool> s_all_ui_event = new(StringComparer.Ordinal);

    /// <summary>Takes a named lock and switches UI input off (also when the name was already held).</summary>
    public static void Disable_ui_event(string key)
    {
        locks()[key ?? ""] = true;
        setRaycast(false);
    }

    /// <summary>Releases a named lock; input comes back when no lock is left.</summary>
    public static void Enable_ui_event(string key)
    {
        var held = locks();
        held.Remove(key ?? "");
        if (held.Count == 0) setRaycast(true);
    }

    public static void Disable_all_event(string key) => Disable_ui_event(key);
    public static void Enable_all_event(string key) => Enable_ui_event(key);

    /// <summary>Every held lock followed by ", ".</summary>
    public static string Dump_ui_event()
    {
        var sb = new StringBuilder();
        foreach (var k in locks().Keys) sb.Append(k).Append(", ");
        return sb.ToString();
    }

    /// <summary>Whether a lock of that name is held.</summary>
    public static bool IsUILocked(string key) => locks().ContainsKey(key ?? "");

    static World? s_lockWorld;

    /// <summary>The locks belong to the scene's canvas: a new scene (one per run, one per test) starts without any.</summary>
    static Dictionary<string, bool> locks()
    {
        var w = World.Current;
        if (!ReferenceEquals(w, s_lockWorld))
        {
            s_all_ui_event.Clear();
            s_lockWorld = w;
        }
        return s_all_ui_event;
    }

    static void setRaycast(bool on)
    {
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform;
        var raycaster = canvas.IsAlive() ? canvas!.SceneObject.GetComponent<GraphicRaycaster>() : null;
        if (raycaster == null)
        {
            Log.Error("no canvas raycaster for the ui locks");
            return;
        }
        raycaster.Enabled = on;
    }

    // ---------- cameras and off-screen tests ----------

    public static Camera? GetUICamera() =>
        AppRoot.Current.IsAlive() && AppRoot.Current!.m_uiCamera.IsAlive() ? AppRoot.Current.m_uiCamera
            : SceneObject.Find("always/uicamera")?.GetComponent<Camera>();

    public static Camera? GetGameCamera() =>
        AppRoot.Current.IsAlive() && AppRoot.Current!.m_gameCamera.IsAlive() ? AppRoot.Current.m_gameCamera
            : SceneObject.Find("always/Main Camera")?.GetComponent<Camera>();

    /// <summary>Whether the world position lies more than delta pixels outside the screen, seen by the UI camera.</summary>
    public static bool IsOutside_ui(Vector3 position, float delta) => isOutside(GetUICamera(), position, delta);

    /// <summary>Whether the world position lies more than delta pixels outside the screen, seen by the game camera.</summary>
    public static bool IsOutside_game2d(Vector3 position, float delta) => isOutside(GetGameCamera(), position, delta);

    static bool isOutside(Camera? camera, Vector3 position, float delta)
    {
        if (camera == null)
        {
            Log.Error("IsOutside no camera");
            return false;
        }
        var p = camera.WorldToScreenPoint(position);
        return p.X < -delta || p.Y < -delta || p.X > Screen.Width + delta || p.Y > Screen.Height + delta;
    }

    /// <summary>Whether the platform is a touch phone.</summary>
    public static bool UseTouch() => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    // ---------- buttons and avatars ----------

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

    /// <summary>Shows the enabled look: objects tagged enable on, then those tagged disable off.</summary>
    public static void Enable_btn(Transform? button) => setLook(button, true);

    /// <summary>Shows the disabled look: objects tagged enable off, then those tagged disable on.</summary>
    public static void Disable_btn(Transform? button) => setLook(button, false);

    static void setLook(Transform? button, bool enabled)
    {
        if (button == null) return;
        foreach (var o in ComponentHelper.GetChildByTags(button.SceneObject, ComponentHelper.TagType.enable, true)) o.SetActive(enabled);
        foreach (var o in ComponentHelper.GetChildByTags(button.SceneObject, ComponentHelper.TagType.disable, true)) o.SetActive(!enabled);
    }

    /// <summary>The avatar of head id on the child "image".</summary>
    public static void SetHead(Transform? tr, int id)
    {
        var helper = tr?.Find("image")?.SceneObject.GetComponent<SpriteHelper>();
        if (helper == null)
        {
            Log.Error("SetHead " + Tools.EngineExt.GetPath(tr));
            return;
        }
        helper.SetSprite("head", "avatar_" + id.ToString(CultureInfo.InvariantCulture));
    }

    // ---------- application versions ----------

    static readonly Regex s_version = new(@"(\d+)\.(\d+)\.(\d+)", RegexOptions.CultureInvariant);

    /// <summary>The first "major.minor.patch" anywhere in the text; null when none, or a part overflows.</summary>
    public static (int major, int minor, int patch)? GetAppVersion(string? version)
    {
        var m = s_version.Match(version ?? "");
        if (!m.Success) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, inv, out int a)
            || !int.TryParse(m.Groups[2].Value, NumberStyles.None, inv, out int b)
            || !int.TryParse(m.Groups[3].Value, NumberStyles.None, inv, out int c)) return null;
        return (a, b, c);
    }

    /// <summary>major * 10000 + minor * 100 + patch; 0 for a text without a version.</summary>
    public static int GetAppVersion_n(string? version)
    {
        var v = GetAppVersion(version);
        if (v == null) return 0;
        return unchecked(v.Value.major * 10000 + v.Value.minor * 100 + v.Value.patch);
    }

    /// <summary>Same major and minor; the patch does not count.</summary>
    public static bool CheckAppVersion((int major, int minor, int patch) local, (int major, int minor, int patch) server) =>
        local.major == server.major && local.minor == server.minor;

    // ---------- missions ----------

    public static GameConfig.mission_mission? GetMissionCfg(string missionid)
    {
        var cfg = GameConfig.Manager.Instance;
        var r = cfg.Get_mission_zdkp(missionid) ?? cfg.Get_mission_jdbp(missionid) ?? cfg.Get_mission_texas(missionid);
        if (r == null) Log.Error("GetMissionCfg " + missionid);
        return r;
    }
}
