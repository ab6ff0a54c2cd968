using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Turns the pointer into UI events each frame: a raycast over the canvases finds the topmost graphic, and enter,
/// exit, down, up, click and drag go to the nearest handler up the hierarchy from it, the wheel to the nearest that
/// uses it. A press that becomes a drag (moved past the threshold) loses its click. Switching the component off
/// switches UI input off.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? s_current;

    /// <summary>The enabled event system most recently switched on.</summary>
    public static EventSystem? Current
    {
        get => s_current.IsAlive() && s_current!.SceneObject.World == World.Current ? s_current : null;
        set => s_current = value;
    }

    /// <summary>Pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold = 10f;

    readonly PointerEventData _pointer = new() { PointerId = -1 };
    readonly List<RaycastResult> _hits = new();
    SceneObject? _selected;
    bool _hasPosition;

    public PointerEventData Pointer => _pointer;
    public SceneObject? CurrentSelected => _selected.IsAlive() ? _selected : null;

    protected internal override void OnEnable() { s_current = this; _hasPosition = false; }

    protected internal override void OnDisable()
    {
        // A press in progress ends without a click; hovered objects get their exit.
        var p = _pointer;
        if (p.PointerPress != null) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        if (p.Dragging && p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        ExitAll();
        p.PointerPress = p.RawPointerPress = p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        if (s_current == this) s_current = null;
    }

    /// <summary>Whether the pointer is over a UI graphic that takes rays.</summary>
    public bool IsPointerOverGameObject() => _pointer.PointerEnter != null;

    /// <summary>Selects an object (its select handler runs; the previous one's deselect runs first).</summary>
    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (obj == _selected && obj.IsAlive()) return;
        var data = new BaseEventData();
        var old = _selected;
        _selected = null;
        if (old.IsAlive()) ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
        _selected = obj;
        if (obj.IsAlive()) ExecuteEvents.Execute(obj, data, ExecuteEvents.SelectHandler);
    }

    protected internal override void Update() => Process();

    /// <summary>One frame of pointer processing (Update calls it).</summary>
    public void Process()
    {
        var world = SceneObject.World;
        Canvas.PrepareAll(world);
        var p = _pointer;
        var pos = Input.PointerPosition;
        p.Delta = _hasPosition ? pos - p.Position : Vector2.Zero;
        p.Position = pos;
        _hasPosition = true;
        p.Reset();

        UIRaycaster.RaycastAll(world, pos, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.PointerCurrentRaycast = hit;
        var current = hit.SceneObject;

        HandleEnterExit(p, current);
        if (Input.PointerDown) Press(p, current);
        if (Input.PointerHeld && !Input.PointerDown) Drag(p);
        if (Input.PointerUp) Release(p, current);

        if (Input.ScrollDelta != 0)
        {
            // Up the hierarchy until a handler uses it: a list that cannot move that way hands the wheel to the
            // list around it, and a handler that only listens does not swallow it.
            p.Reset();
            p.ScrollDelta = new Vector2(0, Input.ScrollDelta);
            for (var t = current?.Transform; t != null && !p.Used; t = t.Parent)
                ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.ScrollHandler);
            p.ScrollDelta = Vector2.Zero;
        }

        var sel = CurrentSelected;
        if (sel != null) ExecuteEvents.Execute(sel, new BaseEventData(), ExecuteEvents.UpdateSelectedHandler);
    }

    void Press(PointerEventData p, SceneObject? current)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (selectable != CurrentSelected) SetSelectedGameObject(selectable);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float now = Time.UnscaledTime;
        if (pressed != null && pressed == p.PointerPress && now - p.ClickTime < 0.3f) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = current;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDragHandler);
    }

    void Drag(PointerEventData p)
    {
        if (p.PointerDrag == null || !p.PointerDrag.IsAlive()) return;
        if (!p.Dragging)
        {
            bool past = !p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!past) return;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            p.EligibleForClick = false;
            if (p.PointerPress != p.PointerDrag && p.PointerPress != null)
            {
                ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    void Release(PointerEventData p, SceneObject? current)
    {
        if (p.PointerPress != null) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (p.PointerPress != null && p.PointerPress == upHandler && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        else if (p.Dragging && p.PointerDrag != null)
            ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.DropHandler);
        if (p.Dragging && p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    void ExitAll()
    {
        var p = _pointer;
        foreach (var h in p.Hovered.ToArray()) ExecuteEvents.Execute(h, p, ExecuteEvents.PointerExitHandler);
        p.Hovered.Clear();
        p.PointerEnter = null;
    }

    void HandleEnterExit(PointerEventData p, SceneObject? target)
    {
        if (p.PointerEnter != null && !p.PointerEnter.IsAlive()) { p.Hovered.RemoveAll(h => !h.IsAlive()); p.PointerEnter = null; }
        if (target == null) { ExitAll(); return; }
        if (p.PointerEnter == target) return;
        var common = CommonRoot(p.PointerEnter, target);
        if (p.PointerEnter != null)
        {
            for (var t = p.PointerEnter.Transform; t != null && t.SceneObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerExitHandler);
                p.Hovered.Remove(t.SceneObject);
            }
        }
        p.PointerEnter = target;
        for (var t = target.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, p, ExecuteEvents.PointerEnterHandler);
            if (!p.Hovered.Contains(t.SceneObject)) p.Hovered.Add(t.SceneObject);
        }
    }

    static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (x == y) return x.SceneObject;
        return null;
    }
}
