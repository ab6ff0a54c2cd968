using System.Numerics;

namespace Nebrix.Core;

/// <summary>
/// Pointer events of one UI object forwarded to handlers set by code, with a long-press repeat and drags passed
/// on to other objects. The long press runs on real time, so it goes on while game time is paused.
/// </summary>
public class EventListener : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler
{
    public delegate void BaseDelegate(SceneObject obj, BaseEventData data);
    public delegate void PointerDelegate(SceneObject obj, PointerEventData data);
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
            if (Time.RealTime - pressed < QUICK_TIME && Vector2.Distance(data.Position, m_downPos) < QUICK_DIST)
                m_onClick?.Invoke(obj, data);
        };
    }

    public void OnPointerEnter(PointerEventData e) => m_onEnter?.Invoke(SceneObject, e);

    public void OnPointerExit(PointerEventData e)
    {
        m_isDown = false;
        m_onExit?.Invoke(SceneObject, e);
    }

    public void OnPointerDown(PointerEventData e)
    {
        float now = Time.RealTime;
        m_downPos = e.Position;
        m_downTime = now;
        m_isDown = true;
        mLongPressCount = 0;
        m_nextPressTime = now + startTime_s;
        m_onDown?.Invoke(SceneObject, e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        m_isDown = false;
        mLongPressFunc?.Invoke(SceneObject, mLongPressCount, true);
        m_onUp?.Invoke(SceneObject, e);
    }

    public void OnPointerClick(PointerEventData e) => m_onClick?.Invoke(SceneObject, e);

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        m_onBeginDrag?.Invoke(SceneObject, e);
        passOn(e, ExecuteEvents.BeginDragHandler);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Vector2.Distance(e.Position, m_downPos) > LongPressCancelDistance && Time.RealTime - m_downTime < startTime_s)
            m_isDown = false;
        m_onDrag?.Invoke(SceneObject, e);
        passOn(e, ExecuteEvents.DragHandler);
    }

    public void OnEndDrag(PointerEventData e)
    {
        m_onEndDrag?.Invoke(SceneObject, e);
        passOn(e, ExecuteEvents.EndDragHandler);
    }

    public void OnDrop(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }
    public void OnUpdateSelected(BaseEventData e) => m_onUpdateSelect?.Invoke(SceneObject, e);
    public void OnSelect(BaseEventData e) => m_onSelect?.Invoke(SceneObject, e);

    static bool s_passing;

    /// <summary>Delivers the event to the receivers of the objects the drags are passed on to (one level deep).</summary>
    void passOn<T>(PointerEventData e, ExecuteEvents.EventFunction<T> func) where T : class, IEventSystemHandler
    {
        if (m_needHandleObjs.Count == 0 || s_passing) return;
        s_passing = true;
        try
        {
            foreach (var o in m_needHandleObjs.ToArray())
                if (o.IsAlive() && o != SceneObject) ExecuteEvents.Execute(o, e, func);
        }
        finally { s_passing = false; }
    }

    /// <summary>Runs the event on each listed object that lies under the pointer.</summary>
    public void PassEvent<T>(PointerEventData e, ExecuteEvents.EventFunction<T> func) where T : class, IEventSystemHandler
    {
        if (m_needHandleObjs.Count == 0) return;
        var hits = new List<RaycastResult>();
        UIRaycaster.RaycastAll(SceneObject.World, e.Position, hits);
        foreach (var hit in hits)
        {
            var o = hit.SceneObject;
            if (o != null && o != SceneObject && m_needHandleObjs.Contains(o)) ExecuteEvents.Execute(o, e, func);
        }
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
