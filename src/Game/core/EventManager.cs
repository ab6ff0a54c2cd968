using System.Numerics;

namespace Nebrix.Core;

/// <summary>
/// The raw finger: press, drag and release handed to every owner registered for them, whatever lies under the
/// finger. One finger at a time; positions are screen pixels, origin bottom-left. Lives on the root object.
/// </summary>
public class EventManager : Behaviour
{
    public static EventManager? Instance;

    static EventManager() => GameState.Register(() => Instance = null);

    readonly Dictionary<SceneObject, Action<Vector2, Vector2>> m_allDragEvent = new();
    readonly Dictionary<SceneObject, Action<Vector2>> m_allDownEvent = new();
    readonly Dictionary<SceneObject, Action<Vector2>> m_allUpEvent = new();
    readonly List<SceneObject> m_toRemove = new();
    public bool UseTouch = true;
    public bool tempPress;
    public Vector2 oldMousePosition;
    public Vector2 tempMousePosition;
    public const float JUDGE_DISTANCE = 1.0f;

    const float MinMove = 0.001f;

    // Reused by the dispatch so that a callback may register or drop owners without breaking the walk.
    readonly List<KeyValuePair<SceneObject, Action<Vector2>>> _walk = new();
    readonly List<KeyValuePair<SceneObject, Action<Vector2, Vector2>>> _walkDrag = new();

    protected override void Awake() => Instance = this;

    public void AddDownEvent(SceneObject owner, Action<Vector2> cb) => m_allDownEvent[owner] = cb;
    public void AddUpEvent(SceneObject owner, Action<Vector2> cb) => m_allUpEvent[owner] = cb;
    public void AddDragEvent(SceneObject owner, Action<Vector2, Vector2> cb) => m_allDragEvent[owner] = cb;

    public void ClearDownEvent() => m_allDownEvent.Clear();
    public void ClearUpEvent() => m_allUpEvent.Clear();
    public void ClearDragEvent() => m_allDragEvent.Clear();

    /// <summary>The finger's (or the held mouse's) position; false when nothing is down.</summary>
    public bool GetPosition(out Vector3 pos)
    {
        // The host reports the mouse and a finger alike: one pointer.
        if (Input.PointerHeld || Input.PointerDown)
        {
            pos = new Vector3(Input.PointerPosition, 0);
            return true;
        }
        pos = Vector3.Zero;
        return false;
    }

    public void AvoidEmpty(Vector2 v) { }

    protected override void Update() => _updateTouch();

    void _updateTouch()
    {
        bool began = Input.PointerDown, ended = Input.PointerUp;
        // The host's pointer is one finger: it is on the screen while held, or when it went down or up this frame.
        if (!(began || ended || Input.PointerHeld)) return;
        tempMousePosition = Input.PointerPosition;
        if (began)
        {
            invokeDownEvent(tempMousePosition);
        }
        else if (!ended)
        {
            var delta = tempMousePosition - oldMousePosition;
            if (delta.Length() >= MinMove) invokeDragEvent(tempMousePosition, delta);
        }
        if (ended) invokeUpEvent(tempMousePosition);
        oldMousePosition = tempMousePosition;
    }

    void invokeDownEvent(Vector2 pos) => invoke(m_allDownEvent, pos, "down");
    void invokeUpEvent(Vector2 pos) => invoke(m_allUpEvent, pos, "up");

    void invoke(Dictionary<SceneObject, Action<Vector2>> table, Vector2 pos, string what)
    {
        m_toRemove.Clear();
        _walk.Clear();
        _walk.AddRange(table);
        foreach (var (owner, cb) in _walk)
        {
            if (!owner.IsAlive()) { m_toRemove.Add(owner); continue; }
            try { cb(pos); }
            catch (Exception e) { Log.Error("touch " + what + " failed " + e); }
        }
        _walk.Clear();
        foreach (var o in m_toRemove) table.Remove(o);
    }

    void invokeDragEvent(Vector2 pos, Vector2 delta)
    {
        m_toRemove.Clear();
        _walkDrag.Clear();
        _walkDrag.AddRange(m_allDragEvent);
        foreach (var (owner, cb) in _walkDrag)
        {
            if (!owner.IsAlive()) { m_toRemove.Add(owner); continue; }
            try { cb(pos, delta); }
            catch (Exception e) { Log.Error("touch drag failed " + e); }
        }
        _walkDrag.Clear();
        foreach (var o in m_toRemove) m_allDragEvent.Remove(o);
    }

    /// <summary>Registrations held per kind (diagnostics and tests).</summary>
    internal (int Down, int Drag, int Up) Counts => (m_allDownEvent.Count, m_allDragEvent.Count, m_allUpEvent.Count);
}
