/*
 * Moves a content rect's anchored position in answer to drags, wheel turns and leftover momentum.
 * The event system calls the drag and wheel handlers during its Update; LateUpdate then samples a
 * velocity while a drag runs, or spends it once the drag is over, and reports a changed scroll
 * position. CalculateOffset is the shared test of the ends: it returns the correction that an
 * intended move would need, and each movement type uses that correction in its own way. Its
 * callers check Content and ViewRect for null first.
 */
using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// A content rect moved inside a viewport by dragging and the wheel, vertically and/or horizontally, with inertia
/// after a release and clamping (or an elastic pull back) at the ends. Normalized positions run 0..1: vertical 1 is
/// the top of the content, horizontal 0 its left end.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType Movement = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds passed to SmoothDamp: a larger value brings overpulled content
    /// back more slowly.
    /// </summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel step (about a tenth of a typical list's height).</summary>
    public float ScrollSensitivity = 100f;
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// In anchored units per second. A value set through Velocity starts a glide at the next
    /// LateUpdate if Inertia is on and no drag is running.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStartLocal, _contentStart, _prevPosition;
    /// <summary>
    /// False until LateUpdate has stored a position for the current drag, so the first velocity
    /// sample is not measured from where an earlier drag ended.
    /// </summary>
    bool _hasPrev;
    /// <summary>
    /// NaN means no position has been recorded yet; the first one is stored without raising
    /// OnValueChanged.
    /// </summary>
    Vector2 _lastNotified = new(float.NaN, float.NaN);

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool Dragging => _dragging;

    RectTransform? ViewRect => Viewport ?? SceneObject.RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    (Rect View, Rect Content) Bounds()
    {
        // Callers have already ruled out a null ViewRect. The content is measured in the
        // viewport's local space, so the edges of the two rects can be compared directly.
        var view = ViewRect!;
        var vb = view.Rect;
        var cb = Content == null ? vb : RectTransformUtility.CalculateRelativeRectTransformBounds(view, Content);
        return (vb, cb);
    }

    /// <summary>How far the content must move so that it covers the view (per axis, for a moved content).</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        var (v, c) = Bounds();
        var cmin = c.Min + delta; var cmax = c.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float left = v.XMin - cmin.X, right = v.XMax - cmax.X;
            // The slack of 0.001 keeps rounding errors from counting as an overrun, which would
            // start the correction again each frame.
            if (left < -0.001f) offset.X = left;
            else if (right > 0.001f) offset.X = right;
            if (c.Width <= v.Width) offset.X = v.XMin - cmin.X; // short content stays at its left edge
        }
        if (Vertical)
        {
            // With a view from 0 to 100 and content from -300 to 100, a delta of -20 puts the
            // content's top at 80, so top is 20 and the content has to go back up by 20.
            float top = v.YMax - cmax.Y, bottom = v.YMin - cmin.Y;
            if (top > 0.001f) offset.Y = top;
            else if (bottom < -0.001f) offset.Y = bottom;
            if (c.Height <= v.Height) offset.Y = v.YMax - cmax.Y; // short content stays at its top
        }
        return offset;
    }

    void SetContentAnchoredPosition(Vector2 pos)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        // An axis that is switched off keeps its present coordinate, whatever the caller worked
        // out for it.
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        if (pos != cur) Content.AnchoredPosition = pos;
    }

    /// <summary>
    /// Turns the distance pulled past an end into the smaller distance shown. The result approaches
    /// viewSize but does not reach it: a pull of 100 in a view of 200 gives (1 - 1 / 1.275) * 200,
    /// about 43. The sign follows the pull.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Runs at the press, before any drag begins, so touching gliding content stops it.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || ViewRect == null) return;
        // The pointer is measured in the viewport, which stays put while the content moves;
        // measured in the content, each move would change the next reading.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out _pointerStartLocal);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null || ViewRect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out var local)) return;
        // The content's parent may be scaled against the viewport: move in the parent's units.
        var delta = local - _pointerStartLocal;
        var parent = Content.Parent;
        if (parent != null && parent != ViewRect)
        {
            // Both points go through the same two transforms and are then subtracted, so only
            // scale and rotation affect the delta and the offset between the origins cancels out.
            var a = parent.InverseTransformPoint(ViewRect.TransformPoint(_pointerStartLocal.ToVector3())).XY();
            var b = parent.InverseTransformPoint(ViewRect.TransformPoint(local.ToVector3())).XY();
            delta = b - a;
        }
        // Worked out from the start of the drag rather than from the last frame, so clamping loses
        // nothing: the content follows again once the pointer comes back.
        var pos = _contentStart + delta;
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (Movement == MovementType.Elastic)
        {
            var vs = ViewRect.Rect.Size;
            // Adding the offset put the content exactly at its end; this lets it past again by the
            // damped share of the pull.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, vs.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, vs.Y);
        }
        SetContentAnchoredPosition(pos);
    }

    /// <summary>
    /// The velocity is kept, and LateUpdate turns it into the glide or the pull back.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>
    /// The wheel moves the content by whole steps and stops at its ends. A view whose content cannot move on the
    /// wheel's axis leaves the event unused, so it goes on to a scroll view further up.
    /// </summary>
    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || ViewRect == null) return;
        var (v, c) = Bounds();
        // Half a unit of overflow does not count as scrollable, so a rounding difference does not
        // take the wheel from an outer list.
        bool canV = Vertical && c.Height > v.Height + 0.5f, canH = Horizontal && c.Width > v.Width + 0.5f;
        // Turning the wheel towards the player (negative) brings in what lies below, or on the right of a row.
        var d = Vector2.Zero;
        // A step of -1 gives d.Y = 1 and raises the content by ScrollSensitivity. Content that can
        // only move sideways takes the same wheel on its X axis.
        if (canV) d.Y = -e.ScrollDelta.Y;
        else if (canH) d.X = e.ScrollDelta.Y;
        if (canH) d.X -= e.ScrollDelta.X;
        if (d == Vector2.Zero) return;
        // Used even while a drag blocks the move below, so the list around this one does not
        // scroll during that drag.
        e.Use();
        // A drag in progress owns the content.
        if (_dragging) return;
        var pos = Content.AnchoredPosition + d * ScrollSensitivity;
        // Elastic content is held at its ends here too; only dragging and gliding can take it past
        // them.
        if (Movement != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || ViewRect == null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var pos = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = _velocity.Comp(axis), p = pos.Comp(axis), off = offset.Comp(axis);
                // Past an end the spring replaces the glide on this axis and takes over its
                // velocity, so a fast fling runs on a little before it returns. This works with
                // Inertia off as well.
                if (Movement == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of the frame rate: at 0.135, half a
                    // second leaves about 0.37 of the speed. Speeds below 1 are cut to zero so
                    // that the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                pos = pos.With(axis, p);
                _velocity = _velocity.With(axis, v);
            }
            if (Movement == MovementType.Clamped)
            {
                // Tests the new position before it is written, so clamped content is not shown
                // past its end; the speed on the axis that hit is dropped.
                var o = CalculateOffset(pos - Content.AnchoredPosition);
                pos += o;
                if (o.X != 0) _velocity.X = 0;
                if (o.Y != 0) _velocity.Y = 0;
            }
            SetContentAnchoredPosition(pos);
        }
        if (_dragging && Inertia && dt > 0)
        {
            var pos = Content.AnchoredPosition;
            if (_hasPrev)
            {
                var newV = (pos - _prevPosition) / dt;
                // Blends in a tenfold share of the frame time, about 0.17 at 60 frames per second.
                // One jerky frame therefore counts little, while holding the pointer still before
                // release lets the speed fade.
                _velocity = Vector2.Lerp(_velocity, newV, MathF.Min(1, dt * 10));
            }
            _prevPosition = pos;
            _hasPrev = true;
        }
        var n = NormalizedPosition;
        if (n != _lastNotified && !(float.IsNaN(n.X) && float.IsNaN(_lastNotified.X)))
        {
            bool first = float.IsNaN(_lastNotified.X);
            _lastNotified = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring, updating velocity for the next
    /// call.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x, which keeps the step stable for long frames.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it lands there and
        // stops instead of swinging back.
        if ((target - current > 0) == (output > target)) { output = target; velocity = 0; }
        return output;
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    float GetNormalized(int axis)
    {
        if (Content == null || ViewRect == null) return 0;
        var (v, c) = Bounds();
        float cs = c.Size.Comp(axis), vs = v.Size.Comp(axis);
        float vmin = v.Min.Comp(axis), cmin = c.Min.Comp(axis);
        // Content that fits has no scroll range to divide by, so the answer is only 0 or 1.
        if (cs <= vs)
        {
            if (axis == 0) return vmin > cmin ? 1 : 0;
            return vmin > cmin ? 1 : 0;
        }
        // With a view from 0 to 100 and content from -300 to 100 this is 300 / 300 = 1, the top.
        // Overpulled content gives values outside 0 to 1.
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || ViewRect == null) return;
        value = Math.Clamp(value, 0, 1);
        var (v, c) = Bounds();
        float cs = c.Size.Comp(axis), vs = v.Size.Comp(axis);
        float hidden = cs - vs;
        // In the same example a value of 0.5 wants the lower edge at -150, so the content moves by
        // 150.
        float wantMin = v.Min.Comp(axis) - value * hidden;
        float delta = wantMin - c.Min.Comp(axis);
        if (MathF.Abs(delta) < 0.001f) return;
        // Delta is in viewport units; the content moves in its parent's units.
        var parent = Content.Parent;
        if (parent != null && parent != ViewRect)
        {
            var d3 = Vector3.Zero; d3 = axis == 0 ? new Vector3(delta, 0, 0) : new Vector3(0, delta, 0);
            var a = parent.InverseTransformPoint(ViewRect.TransformPoint(Vector3.Zero));
            var b = parent.InverseTransformPoint(ViewRect.TransformPoint(d3));
            delta = axis == 0 ? b.X - a.X : b.Y - a.Y;
        }
        var pos = Content.AnchoredPosition;
        Content.AnchoredPosition = pos.With(axis, pos.Comp(axis) + delta);
        // Stops a running glide on this axis from carrying the content away from the position just
        // set.
        _velocity = _velocity.With(axis, 0);
    }
}
