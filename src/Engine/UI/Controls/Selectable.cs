/*
 * Gives controls their pointer, selection and disabled states, and builds a button, a toggle and a
 * slider on them. Event handlers set flags, CurrentState ranks those flags into one state, and
 * ApplyState paints that state's colour when it changes. Toggles report to their group when they
 * go on, and the group switches the others off. A slider sends value changes through one setter
 * that clamps, redraws and then notifies.
 */
using System.Numerics;

namespace Nebrix.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint }

/// <summary>Tint colours per state, multiplied into the target graphic.</summary>
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f, 1);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f, 1);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier = 1f;
}

/// <summary>
/// Base of the controls: an interactable flag (also off under a canvas group that is not interactable), the
/// pointer states, and a colour tint of a target graphic per state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    bool _interactable = true;
    protected bool IsPointerInside, IsPointerDown, HasSelection;
    /// <summary>
    /// Matches no real state, so the first ApplyState is not skipped as unchanged.
    /// </summary>
    SelectionState _applied = (SelectionState)(-1);

    public Transition Transition = Transition.ColorTint;
    public ColorBlock Colors = new();
    public Graphic? TargetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ApplyState(); }
    }

    /// <summary>Interactable and not blocked by a canvas group.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState
    {
        get
        {
            // The order is the priority: a control that is hovered, selected and held down shows
            // Pressed, and a blocked one shows Disabled whatever its flags say.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(force: true);

    protected internal override void OnDisable()
    {
        // The exit, up and deselect events may not arrive while the control is off, so the flags
        // are cleared here and it comes back without a stale highlight.
        IsPointerDown = IsPointerInside = HasSelection = false;
        ApplyState(force: true);
    }

    // The tint follows canvas groups, which change without telling.
    protected internal override void LateUpdate() => ApplyState();

    protected void ApplyState(bool force = false)
    {
        // An inactive control is painted with the Normal colour, not the Disabled one.
        var s = IsActiveAndEnabled ? CurrentState : SelectionState.Normal;
        // Cheap enough to call each frame. New Colors or another TargetGraphic therefore show only
        // at the next state change or forced call.
        if (!force && s == _applied) return;
        _applied = s;
        if (Transition != Transition.ColorTint || !TargetGraphic.IsAlive()) return;
        var c = s switch
        {
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Selected => Colors.SelectedColor,
            SelectionState.Disabled => Colors.DisabledColor,
            _ => Colors.NormalColor,
        };
        float k = Colors.ColorMultiplier;
        // The multiplier also scales alpha, and each channel is capped at 1: with 1.5, a channel
        // of 0.96 becomes 1 and an alpha of 0.5 becomes 0.75.
        TargetGraphic!.TintColor = new Color(Math.Min(1, c.R * k), Math.Min(1, c.G * k), Math.Min(1, c.B * k), Math.Min(1, c.A * k));
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A press on a blocked control leaves no flag behind, so it does not turn Pressed if the
        // block is lifted while the pointer is held.
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyState();
    }

    /// <summary>
    /// Clears the flag without testing IsInteractable, so a control disabled during a press does
    /// not stay pressed. The event system also sends this when another object takes over the drag.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) { IsPointerDown = false; ApplyState(); }
    public virtual void OnPointerEnter(PointerEventData e) { IsPointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData e) { IsPointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData e) { HasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData e) { HasSelection = false; ApplyState(); }

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(SceneObject);
}

/// <summary>A control that calls its click listeners when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        // Tested again because the control may have been disabled between the press and the click.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    // Buttons do not keep the selection highlight after a click.
    public override void OnSelect(BaseEventData e) { }
}

/// <summary>An on/off control; in a group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn = true;
    ToggleGroup? _group;

    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? Graphic;
    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leaves the old group before joining the new one, so the toggle is not listed in
            // both. An inactive toggle is only stored here and registers in OnEnable.
            _group?.Unregister(this);
            _group = value;
            if (value != null && IsActiveAndEnabled) value.Register(this);
            if (value != null && _isOn && IsActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the check mark is brought in line in case
        // Graphic was assigned later.
        if (_isOn == value) { UpdateGraphic(); return; }
        // Keeps one toggle of the group on: clicking the only one that is on does nothing unless
        // AllowSwitchOff is set. Calls without notification may still switch it off.
        if (!value && _group != null && _group.IsActiveAndEnabled && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && notify) return;
        _isOn = value;
        // The others go off before this toggle's own event, so its listeners find the group
        // already settled.
        if (value && _group != null && _group.IsActiveAndEnabled) _group.NotifyOn(this);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// The group's way in: it skips the AllowSwitchOff rule, which would otherwise refuse to turn
    /// off the last one, and still tells the listeners.
    /// </summary>
    internal void ForceOff() { if (!_isOn) return; _isOn = false; UpdateGraphic(); OnValueChanged.Invoke(false); }

    void UpdateGraphic() { if (Graphic.IsAlive()) Graphic!.Enabled = _isOn; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // When several toggles of a group start switched on, each one enabled turns off those
        // before it, so the last one stays on.
        if (_isOn && _group != null) _group.NotifyOn(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the notifying setter, so the group can refuse the change.
        IsOn = !_isOn;
    }
}

/// <summary>
/// Holds the toggles that are enabled, since each registers in OnEnable and leaves in OnDisable.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    /// <summary>
    /// True when no other active member is on; it does not check that t itself is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => _toggles.All(x => x == t || !x.IsOn || !x.IsActiveAndEnabled);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy because a listener called by ForceOff may enable, disable or regroup
        // toggles, and changing the list during the loop would throw.
        foreach (var t in _toggles.ToArray()) if (t != on && t.IsOn) t.ForceOff();
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn && t.IsActiveAndEnabled);
    /// <summary>
    /// Evaluated lazily over the live list, so copy the result before doing anything that registers
    /// or removes toggles.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn && t.IsActiveAndEnabled);

    public void SetAllTogglesOff()
    {
        // Ignores AllowSwitchOff, so the group can end up with none on.
        foreach (var t in _toggles.ToArray()) if (t.IsOn) t.ForceOff();
    }
}

/// <summary>A value between a minimum and a maximum set by dragging a handle or pressing on the bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _value, _min, _max = 1;
    bool _whole;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Moving a limit clamps the value again and may raise OnValueChanged: with a value of 0, a new
    /// minimum of 5 makes it 5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum works
        // too: from 10 to 0, a value of 7.5 gives 0.25.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float v)
    {
        // Sorted first because Math.Clamp throws when its lower limit is above the upper one.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // The value is stored and drawn before the event, so a listener that reads the slider sees
        // the new state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Places the parts through their anchors, as fractions of their parents, so they follow a
    /// resize without another call. Direction and the rects are plain fields; call this after
    /// changing them.
    /// </summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed; the other axis stays
            // fully stretched.
            if (Reversed) amin = amin.With(Axis, 1 - n); else amax = amax.With(Axis, n);
            if (FillRect.AnchorMin != amin) FillRect.AnchorMin = amin;
            if (FillRect.AnchorMax != amax) FillRect.AnchorMax = amax;
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            float a = Reversed ? 1 - n : n;
            // Both anchors share one point along the axis, so the handle keeps its own length
            // there and stretches across the bar.
            var amin = Vector2.Zero.With(Axis, a); var amax = Vector2.One.With(Axis, a);
            if (HandleRect.AnchorMin != amin) HandleRect.AnchorMin = amin;
            if (HandleRect.AnchorMax != amax) HandleRect.AnchorMax = amax;
        }
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    void UpdateDrag(PointerEventData e)
    {
        // The handle's anchors are fractions of its parent, so the pointer has to be measured in
        // that same rect for the handle to land under it.
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;
        if (area == null) return;
        var cam = e.PressEventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, cam, out var local)) return;
        var r = area.Rect;
        float size = r.Size.Comp(Axis);
        if (size <= 0) return;
        // With an area starting at -100 and 200 long, a local position of 50 gives 0.75. Positions
        // beyond the bar stop at its ends.
        float t = Math.Clamp((local.Comp(Axis) - r.Min.Comp(Axis)) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns silently when the control is blocked, so the test is repeated
        // before the value jumps to the pressed point.
        if (IsInteractable()) UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e) { if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e); }
    /// <summary>
    /// The event system turns the threshold on at each press and then calls this, so the handle
    /// follows from the first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
}
