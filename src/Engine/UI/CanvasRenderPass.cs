/*
 * Draws the canvas trees of a world and, in a second class, answers which graphics lie under a
 * screen point. Both collect the root canvases afresh on each call and walk a tree parent first,
 * then children in order, passing canvas-group state down by value. The two walks must keep the
 * same order, or the pointer would hit something other than what is seen on top. Drawing fits and
 * lays out each canvas just before walking it, while raycasting does neither and uses the
 * rectangles as they stand. Each class reuses its own static lists, so a call must finish before
 * the next one to that class starts.
 */
using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Draws every active root canvas in order: each fitted to the screen and laid out, then its tree walked in
/// hierarchy order (children in order: later siblings above earlier ones), canvas groups fading, masks clipping.
/// </summary>
public static class CanvasRenderPass
{
    /// <summary>Runs before the canvases are drawn each frame (graphics that rebuild their meshes per frame).</summary>
    public static event Action? WillRenderCanvases;

    static readonly List<Canvas> s_canvases = new();
    static UIDrawContext? s_ctx;

    public static void Build(World world, DrawList list)
    {
        if (WillRenderCanvases != null)
        {
            // A handler that throws also ends the hook for this frame, as the handlers after it
            // are not called; the canvases are still drawn.
            try { WillRenderCanvases(); } catch (Exception e) { Log.Error("before-canvas hook failed: " + e); }
        }
        // Collected after the hook, so a canvas that a handler enables or disables is already
        // accounted for in this frame.
        Canvas.GetRootCanvases(world, s_canvases);
        foreach (var canvas in s_canvases)
        {
            canvas.UpdateRect();
            var rt = canvas.RectTransform;
            if (rt == null) continue;
            LayoutRebuilder.Rebuild(rt);
            if (s_ctx == null) s_ctx = new UIDrawContext(list, canvas); else s_ctx.Reset(list, canvas);
            Walk(s_ctx, canvas.Transform, 1f);
        }
    }

    static void Walk(UIDrawContext ctx, Transform t, float alpha)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || so.IsDestroyed) return;
        var comps = so.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Nested groups multiply: 0.5 inside 0.5 draws at 0.25, while a group that ignores its
            // parents starts again at its own 0.5.
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m && m.IsActiveAndEnabled && mask == null) mask = m;
        }
        bool pushed = false;
        if (mask != null && so.RectTransform != null)
        {
            // Pushed before the object's own graphics and popped after the last step, so it clips
            // them, the children and whatever is drawn after the children.
            ctx.List.PushScissor(ctx.ScreenRect(so.RectTransform));
            pushed = true;
        }
        ctx.Alpha = alpha;
        bool hideOwn = mask is Mask { ShowMaskGraphic: false };
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled && !hideOwn)
            {
                // Catching here keeps one failing graphic from skipping the rest of the tree and
                // the PopScissor that must match the push above.
                try { gr.Draw(ctx); }
                catch (Exception e) { Log.Error("draw failed on " + so.GetPath() + ": " + e); }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(ctx, children[i], alpha);
        // The children left their own alpha in the shared context, so this object's value is put
        // back.
        ctx.Alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IDrawAfterChildren d && comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try { d.DrawAfterChildren(ctx); }
                catch (Exception e) { Log.Error("draw failed on " + so.GetPath() + ": " + e); }
            }
        if (pushed) ctx.List.PopScissor();
    }
}

/// <summary>
/// Finds the graphics under a screen point, topmost first (reverse draw order), skipping graphics that are not
/// raycast targets, are under a canvas group that lets rays through, or lie outside an enclosing mask.
/// </summary>
public static class UIRaycaster
{
    static readonly List<Canvas> s_canvases = new();
    static readonly List<RaycastResult> s_hits = new();

    public static void RaycastAll(World world, Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = s_canvases;
        Canvas.GetRootCanvases(world, canvases);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var ray = canvas.GetComponent<GraphicRaycaster>();
            // A canvas without a raycaster is still tested; only one that is switched off is
            // skipped.
            if (ray != null && !ray.Enabled) continue;
            var hits = s_hits;
            hits.Clear();
            int depth = 0;
            Walk(canvas, canvas.RenderCamera.IsAlive() ? canvas.RenderCamera : null, canvas.Transform, screen, true, hits, ref depth);
            // Hits arrive in draw order and are added backwards; with the canvases also taken last
            // to first, the topmost hit lands at index 0, which Raycast relies on.
            for (int i = hits.Count - 1; i >= 0; i--) results.Add(hits[i]);
        }
    }

    /// <summary>The topmost graphic under the point, or an empty result.</summary>
    public static RaycastResult Raycast(World world, Vector2 screen)
    {
        var list = new List<RaycastResult>();
        RaycastAll(world, screen, list);
        return list.Count > 0 ? list[0] : default;
    }

    static void Walk(Canvas canvas, Camera? cam, Transform t, Vector2 screen, bool blocks, List<RaycastResult> hits, ref int depth)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy || so.IsDestroyed) return;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            else if (c is RectMask m && m.IsActiveAndEnabled && so.RectTransform != null
                     && !RectTransformUtility.RectangleContainsScreenPoint(so.RectTransform, screen, cam)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            // Counted before the tests, so graphics that are not hit take a number too: if only
            // the third is hit, its Depth is 3.
            depth++;
            if (!blocks || !gr.RaycastTarget) continue;
            if (!gr.Raycast(screen, cam)) continue;
            hits.Add(new RaycastResult { SceneObject = so, Graphic = gr, Canvas = canvas, Depth = depth, ScreenPosition = screen });
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, cam, children[i], screen, blocks, hits, ref depth);
    }
}
