/*
 * Routes a UI event from its source object to the components that handle it. A component opts in
 * to an event by implementing its interface, and the matching delegate in ExecuteEvents turns the
 * generic call into a call of that interface's method. The caller picks the delegate and the data;
 * GetEventHandler climbs from an object to the nearest one with a live handler, Execute runs the
 * handlers there, and ExecuteHierarchy joins the two. Liveness is checked at call time and nothing
 * is cached, so enabling or disabling a component takes effect on the next event.
 */
namespace Nebrix.Engine;

/// <summary>Marks components that receive UI events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>
/// Selection events carry only BaseEventData, so a handler can't count on a pointer position: the
/// selection may change without a pointer.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
/// <summary>Called every frame on the selected object (keyboard input of a focused field).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }

/// <summary>
/// Delivers events to handler components: on one object (every live handler on it), or bubbled up the hierarchy
/// to the nearest object that has a handler.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Takes the base data type so that one Execute serves both pointer and selection events; the
    /// delegate does the narrowing.
    /// </summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData data);

    /// <summary>
    /// The pointer delegates cast the data down, so they must be given a PointerEventData. A plain
    /// BaseEventData raises InvalidCastException, which Execute catches and logs for that handler.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);

    /// <summary>
    /// A disabled or inactive Behaviour doesn't count as a handler, so bubbling passes it by. A
    /// component that isn't a Behaviour has no enabled state to test and only needs to be
    /// undestroyed.
    /// </summary>
    static bool IsLiveHandler<T>(Component c) where T : class, IEventSystemHandler =>
        c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Whether the object carries a live handler of the kind.</summary>
    public static bool CanHandle<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (!obj.IsAlive()) return false;
        var list = obj!.Components;
        for (int i = 0; i < list.Count; i++) if (IsLiveHandler<T>(list[i])) return true;
        return false;
    }

    /// <summary>Runs the event on every live handler of the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> f) where T : class, IEventSystemHandler
    {
        if (!target.IsAlive()) return false;
        bool any = false;
        var list = target!.Components;
        // Goes by index and reads Count again on each pass, because a handler may add or remove
        // components while the loop runs.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!IsLiveHandler<T>(c)) continue;
            // Set before the call, so a handler that throws still counts as having received the
            // event.
            any = true;
            // The catch is inside the loop: one failing handler is logged with the object's path
            // and the next ones still run.
            try { f((c as T)!, data); }
            catch (Exception e) { Log.Error($"ui event {typeof(T).Name} failed on {target.GetPath()}: {e}"); }
            if (list.Count <= i) break;
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of the kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        // Starts at the object itself. For a click on a label inside a button, the label has no
        // click handler, so the climb returns the button's object; past the topmost parent it
        // returns null.
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Bubbles the event to the nearest handler up the hierarchy; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, EventFunction<T> f) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        // The result of Execute isn't used: the target is returned even if its handlers threw.
        Execute(target, data, f);
        return target;
    }
}
