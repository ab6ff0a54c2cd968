namespace Nebrix.Gui;

/// <summary>
/// Dismisses its object on a press outside its check rects (its own rect when none is given): the press
/// handler is registered with the touch-event manager at every enable, one per scene object.
/// </summary>
public class HideSelf : Behaviour
{
    Action? mOnHide;
    public RectTransform?[] m_allCheckRect = Array.Empty<RectTransform?>();

    /// <summary>The callback run instead of deactivating the object.</summary>
    public void SetOnHide(Action act) => mOnHide = act;

    protected override void OnEnable()
    {
        var events = EventManager.Instance;
        if (events.IsAlive()) events!.AddDownEvent(SceneObject, onPress);
        if (m_allCheckRect == null || m_allCheckRect.Length == 0)
            m_allCheckRect = SceneObject.RectTransform != null ? new RectTransform?[] { SceneObject.RectTransform } : Array.Empty<RectTransform?>();
    }

    void onPress(System.Numerics.Vector2 screen)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (m_allCheckRect == null || m_allCheckRect.Length == 0)
        {
            Log.Error("must have rect " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        var camera = Helper.GetUICamera();
        foreach (var r in m_allCheckRect)
            if (r.IsAlive() && Tools.EngineExt.CheckClickInTransform(r!, screen.X, screen.Y, camera)) return;
        if (mOnHide != null) mOnHide();
        else SceneObject.SetActive(false);
    }
}

/// <summary>The dismiss-on-outside-press with one check rect and a public hide callback.</summary>
public class AutoPosition : Behaviour
{
    public Action? mOnHide;
    public RectTransform? m_checkRect;

    protected override void OnEnable()
    {
        var events = EventManager.Instance;
        if (events.IsAlive()) events!.AddDownEvent(SceneObject, onPress);
        if (!m_checkRect.IsAlive()) m_checkRect = SceneObject.RectTransform;
    }

    void onPress(System.Numerics.Vector2 screen)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (m_checkRect.IsAlive() && Tools.EngineExt.CheckClickInTransform(m_checkRect!, screen.X, screen.Y, Helper.GetUICamera())) return;
        if (mOnHide != null) mOnHide();
        else SceneObject.SetActive(false);
    }
}
