using System.Numerics;

namespace Nebrix.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (fractions of the parent rect), a pivot (fraction
/// of its own rect), the pivot's offset from the anchor reference point, and the size beyond the anchors' span.
/// The local position is derived from these, so a parent's resize moves and stretches its children.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    float _z;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Touch(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Touch(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Touch(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Touch(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Touch(); } }

    /// <summary>The parent's rectangle in the parent's local space (empty at the origin for a non-UI parent).</summary>
    public Rect ParentRect => _parent is RectTransform p ? p.Rect : default;

    (Vector2 Min, Vector2 Max) AnchorPoints()
    {
        var pr = ParentRect;
        return (pr.Min + pr.Size * _anchorMin, pr.Min + pr.Size * _anchorMax);
    }

    /// <summary>This node's rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get { var (a, b) = AnchorPoints(); return b - a + _sizeDelta; }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var (a, b) = AnchorPoints();
            var p = a + (b - a) * _pivot + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            var (a, b) = AnchorPoints();
            _anchoredPosition = new Vector2(value.X, value.Y) - (a + (b - a) * _pivot);
            _z = value.Z;
            Touch();
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Touch();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            Touch();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var (a, b) = AnchorPoints();
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - (b.X - a.X); else d.Y = size - (b.Y - a.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        Touch();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    internal override void CopyPoseTo(Transform other)
    {
        base.CopyPoseTo(other);
        if (other is RectTransform o)
        {
            o._anchorMin = _anchorMin; o._anchorMax = _anchorMax; o._pivot = _pivot;
            o._anchoredPosition = _anchoredPosition; o._sizeDelta = _sizeDelta; o._z = _z;
        }
    }
}
