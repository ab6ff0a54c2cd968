/*
 * Turns the sizes that components offer into rect sizes across a UI tree. LayoutRebuilder drives
 * the work in four walks: each ILayoutElement computes its figures children first, then each
 * ILayoutController applies sizes parent first, and width is finished before height begins.
 * Controllers read the figures back through LayoutUtility, so its answers are current only once
 * the calculating walk for that axis has run. ContentSizeFitter is one such controller, while
 * LayoutElement holds fixed figures that can outrank computed ones. An axis index of 0 means width
 * and 1 means height throughout.
 */
using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Sizes an element offers to a layout group (negative: no opinion).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Runs after the widths of the tree have been set, so an implementation may derive its height
    /// from the rect's current width, as GridLayoutGroup does.
    /// </summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Sets the sizes and places of rects: groups (their children) and fitters (their own rect).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own rect (a size fitter); it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

public interface ILayoutIgnorer { bool IgnoreLayout { get; } }

public sealed class RectOffset
{
    public int Left, Right, Top, Bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes an element offers to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Negative counts as unset and is skipped by LayoutUtility; 0 is a real value and does
    /// override a lower-priority element.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so by default these values override those of a
    /// group on the same object.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Reads an element's layout sizes: the highest-priority element on the object with an opinion wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.MinHeight, 0);
    /// <summary>
    /// The minimum acts as a floor: with a minimum of 80 and a preferred size of 50, or none at
    /// all, the result is 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, e => e.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.FlexibleHeight, 0);

    /// <summary>
    /// Resolves each property on its own, so the minimum may come from one component and the
    /// preferred size from another. If a group of priority 0 offers 200 and a LayoutElement of
    /// priority 1 offers 120, the result is 120; at equal priority the larger value, 200, would
    /// win. With no offer the fallback is returned.
    /// </summary>
    static float Get(RectTransform rect, Func<ILayoutElement, float> prop, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            if (c is ILayoutIgnorer { IgnoreLayout: true }) continue;
            float v = prop(e);
            // Skipped before priorities are compared, so an element without an opinion can't hide
            // a lower-priority one that has a value.
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority) { bestPriority = e.LayoutPriority; best = v; }
            else if (e.LayoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// One enabled ignorer is enough to take the object out, whatever its other components offer.
    /// LayoutGroup asks this while collecting its children.
    /// </summary>
    internal static bool Ignores(RectTransform rect)
    {
        foreach (var c in rect.SceneObject.Components)
            if (c is ILayoutIgnorer { IgnoreLayout: true } && (c is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }
}

/// <summary>
/// Runs the layout of a tree: sizes are gathered from the leaves up and set from the root down, first across,
/// then down (so heights can follow the widths set by the groups).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the rect's tree at once (after building a list, before measuring it).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (rect == null) { Log.Error("ForceRebuildLayoutImmediate without a rect"); return; }
        Rebuild(rect);
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!HasControllers(root)) return;
        Calc(root, 0);
        Set(root, 0);
        Calc(root, 1);
        Set(root, 1);
    }

    /// <summary>
    /// Stops at the first controller found and doesn't descend into inactive objects. A disabled
    /// controller counts too, because Set makes the enabled check later.
    /// </summary>
    static bool HasControllers(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return false;
        foreach (var c in t.SceneObject.Components) if (c is ILayoutController) return true;
        foreach (var child in t.Children) if (HasControllers(child)) return true;
        return false;
    }

    static void Calc(Transform t, int axis)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || so.IsDestroyed) return;
        // Children go first because a group's totals are built from the figures its children have
        // just computed.
        foreach (var child in t.Children) Calc(child, axis);
        foreach (var c in so.Components)
        {
            if (c is not ILayoutElement e || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            // A failure is logged and contained to one component, so the rest of the tree still
            // gets its layout.
            try { if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical(); }
            catch (Exception ex) { Log.Error("layout failed on " + so.GetPath() + ": " + ex); }
        }
    }

    static void Set(Transform t, int axis)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || so.IsDestroyed) return;
        // Fitters act in pass 0 and groups in pass 1, so a group on the same object divides up the
        // size the fitter has just set, not the previous one.
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in so.Components)
            {
                if (c is not ILayoutController lc || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                if ((pass == 0) != (c is ILayoutSelfController)) continue;
                try { if (axis == 0) lc.SetLayoutHorizontal(); else lc.SetLayoutVertical(); }
                catch (Exception ex) { Log.Error("layout failed on " + so.GetPath() + ": " + ex); }
            }
        // Children come last, since their own controllers work from the size this object's group
        // has given them.
        foreach (var child in t.Children) Set(child, axis);
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    /// <summary>
    /// Reads what the components on its own object offer, such as the totals a group stored during
    /// Calc. A column of three 30-high children with spacing 5 and no padding prefers 100, so
    /// PreferredSize makes the rect 100 high.
    /// </summary>
    void Fit(int axis, FitMode mode)
    {
        var rt = SceneObject.RectTransform;
        if (rt == null || mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Writes only on a real change, since assigning the size calls Touch even for an equal
        // value. The anchors stay: over an anchor span of 300, a size of 200 is stored as a size
        // delta of -100.
        if (MathF.Abs(rt.Size.Comp(axis) - size) > 0.001f) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }
}

internal static class VecAxis
{
    public static float Comp(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    /// <summary>
    /// Returns a changed copy, so the caller must assign the result back to the property.
    /// </summary>
    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
