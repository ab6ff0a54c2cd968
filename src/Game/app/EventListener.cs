using System.Numerics;

/// <summary>
/// Pointer events of one UI object forwarded to handlers set by code, with a long-press repeat and drags passed
/// on to other objects. The UI's pointer dispatch calls the On* operations; the long press runs on real time.
/// </summary>
public class EventListener : Behaviour
{
    /// <summary>What a pointer event tells about the pointer, in screen pixels.</summary>
    public class PointerData
    {
        public Vector2 position;
        public Vector2 delta;
        public Vector2 pressPosition;
        public SceneObject? target;
    }

    public delegate void BaseDelegate(SceneObject obj, PointerData? data);
    public delegate void PointerDelegate(SceneObject obj, PointerData data);
    public delegate void LongPressDelegate(SceneObject obj, int count, bool released);

    public BaseDelegate? m_onSelect, m_onUpdateSelect;
    public PointerDelegate? m_onClick, m_onDown, m_onEnter, m_onExit, m_onUp, m_onDrag, m_onBeginDrag, m_onEndDrag;
    public float m_downTime;
    public Vector2 m_downPos;
    public bool m_isDown;
    public float QUICK_TIME = 0.2f;
    public float QUICK_DIST = 4f;
    public LongPressDelegate? mLongPressFunc;
    public float startTime_s;
    public float stepTiem_s;
    public int mLongPressCount;
    public float m_nextPressTime;
    public List<SceneObject> m_needHandleObjs = new();

    /// <summary>How far a drag may go during the start delay before the long press gives up, pixels.</summary>
    const float LongPressCancelDistance = 100f;

    public static EventListener GetListener(SceneObject obj) =>
        obj.GetComponent<EventListener>() ?? obj.AddComponent<EventListener>();

    public void SetDownHandler(PointerDelegate? h) => m_onDown = h;
    public void SetUpHandler(PointerDelegate? h) => m_onUp = h;
    public void SetEnterHandler(PointerDelegate? h) => m_onEnter = h;
    public void SetExitHandler(PointerDelegate? h) => m_onExit = h;
    public void SetDragHandler(PointerDelegate? h) => m_onDrag = h;
    public void SetBeginDragHandler(PointerDelegate? h) => m_onBeginDrag = h;
    public void SetEndDragHandler(PointerDelegate? h) => m_onEndDrag = h;
    public void SetSelectHandler(BaseDelegate? h) => m_onSelect = h;
    public void SetUpdateSelectHandler(BaseDelegate? h) => m_onUpdateSelect = h;

    public void SetLongPress(LongPressDelegate? func, float startTime, float stepTime, SceneObject[]? objs = null)
    {
        mLongPressFunc = func;
        startTime_s = startTime;
        stepTiem_s = stepTime;
        if (objs != null) m_needHandleObjs = new List<SceneObject>(objs);
    }

    /// <summary>
    /// Keeps the click handler and filters releases for quick taps: a release soon after the press and near it
    /// calls the click handler too, so a quick tap can reach it through both paths.
    /// </summary>
    public void SetClickHandler(PointerDelegate? h)
    {
        m_onClick = h;
        m_onUp = (obj, data) =>
        {
            float pressed = m_downTime;
            m_downTime = 0;
            if (Time.RealTime - pressed < QUICK_TIME && Vector2.Distance(data.position, m_downPos) < QUICK_DIST)
                m_onClick?.Invoke(obj, data);
        };
    }

    public virtual void OnPointerEnter(PointerData data) => m_onEnter?.Invoke(SceneObject, data);

    public virtual void OnPointerExit(PointerData data)
    {
        m_isDown = false;
        m_onExit?.Invoke(SceneObject, data);
    }

    public virtual void OnPointerDown(PointerData data)
    {
        float now = Time.RealTime;
        m_downPos = data.position;
        m_downTime = now;
        m_isDown = true;
        mLongPressCount = 0;
        m_nextPressTime = now + startTime_s;
        m_onDown?.Invoke(SceneObject, data);
    }

    public virtual void OnPointerUp(PointerData data)
    {
        m_isDown = false;
        mLongPressFunc?.Invoke(SceneObject, mLongPressCount, true);
        m_onUp?.Invoke(SceneObject, data);
    }

    public virtual void OnPointerClick(PointerData data) => m_onClick?.Invoke(SceneObject, data);

    public virtual void OnInitializePotentialDrag(PointerData data) { }

    public virtual void OnBeginDrag(PointerData data)
    {
        m_onBeginDrag?.Invoke(SceneObject, data);
        passOn(data, static (l, d) => l.OnBeginDrag(d));
    }

    public virtual void OnDrag(PointerData data)
    {
        if (Vector2.Distance(data.position, m_downPos) > LongPressCancelDistance && Time.RealTime - m_downTime < startTime_s)
            m_isDown = false;
        m_onDrag?.Invoke(SceneObject, data);
        passOn(data, static (l, d) => l.OnDrag(d));
    }

    public virtual void OnEndDrag(PointerData data)
    {
        m_onEndDrag?.Invoke(SceneObject, data);
        passOn(data, static (l, d) => l.OnEndDrag(d));
    }

    public virtual void OnScroll(PointerData data) { }
    public virtual void OnUpdateSelected(PointerData? data) => m_onUpdateSelect?.Invoke(SceneObject, data);
    public virtual void OnSelect(PointerData? data) => m_onSelect?.Invoke(SceneObject, data);

    static bool s_passing;

    /// <summary>Delivers the event to the listeners of the objects the drags are passed on to (one level deep).</summary>
    void passOn(PointerData data, Action<EventListener, PointerData> func)
    {
        if (m_needHandleObjs.Count == 0 || s_passing) return;
        s_passing = true;
        try
        {
            foreach (var o in m_needHandleObjs.ToArray())
            {
                if (!o.IsAlive() || o == SceneObject) continue;
                var l = o.GetComponent<EventListener>();
                if (l != null) func(l, data);
            }
        }
        finally { s_passing = false; }
    }

    protected override void Update()
    {
        if (!m_isDown || mLongPressFunc == null) return;
        if (Time.RealTime <= m_nextPressTime) return;
        mLongPressCount += 1;
        mLongPressFunc(SceneObject, mLongPressCount, false);
        m_nextPressTime += stepTiem_s;
    }
}
