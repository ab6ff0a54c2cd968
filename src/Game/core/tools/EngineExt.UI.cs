using System.Collections;
using System.Numerics;

namespace Tools;

/// <summary>Buttons, sliders, scroll centring, text and animation queries, renderer bounds and properties.</summary>
public static partial class EngineExt
{
    // ---------- buttons and sliders ----------

    /// <summary>Removes every value-changed listener, then adds the callback.</summary>
    public static void SetSliderListener(Slider slider, Action<float> callback)
    {
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(callback);
    }

    /// <summary>Greys a button out: images turn black keeping their alpha, texts opaque black, outlines off.</summary>
    public static void DisableButton(Button button, bool ignoreText) => _common_disableBtn(button, ignoreText);

    /// <summary>Restores a greyed-out button's colours (white where none was saved) and outlines.</summary>
    public static void EnableButton(Button button, bool ignoreText) => _common_enableBtn(button, ignoreText);

    static void _common_disableBtn(Button button, bool ignoreText)
    {
        if (!button.Interactable) return;
        button.Interactable = false;
        foreach (var image in button.GetComponentsInChildren<Image>(true))
        {
            s_savedBtnColor[image.SceneObject] = image.Color;
            image.Color = new Color(0, 0, 0, image.Color.A);
        }
        if (ignoreText) return;
        foreach (var text in button.GetComponentsInChildren<Text>(true))
        {
            s_savedBtnColor[text.SceneObject] = text.Color;
            text.Color = Color.Black;
        }
        foreach (var outline in button.GetComponentsInChildren<Outline>(true)) outline.Enabled = false;
    }

    static void _common_enableBtn(Button button, bool ignoreText)
    {
        if (button.Interactable) return;
        button.Interactable = true;
        foreach (var image in button.GetComponentsInChildren<Image>(true))
            image.Color = s_savedBtnColor.TryGetValue(image.SceneObject, out var c) ? c : Color.White;
        if (ignoreText) return;
        foreach (var text in button.GetComponentsInChildren<Text>(true))
            text.Color = s_savedBtnColor.TryGetValue(text.SceneObject, out var c) ? c : Color.White;
        foreach (var outline in button.GetComponentsInChildren<Outline>(true)) outline.Enabled = true;
    }

    // ---------- scroll centring ----------

    /// <summary>
    /// Scrolls until the item stands in the middle of the viewport, over tweenTime seconds, then runs cb.
    /// Vertical views are centred vertically; else horizontal ones horizontally; else "not supported".
    /// </summary>
    public static void SetChildToCenter(Transform item, ScrollRect scroll, float tweenTime, Action? cb)
    {
        if (scroll.Vertical) _setChildToCenter_v(item, scroll, tweenTime, cb);
        else if (scroll.Horizontal) _setChildToCenter_h(item, scroll, tweenTime, cb);
        else Nebrix.Base.Log.Error("not supported");
    }

    static RectTransform? ViewportOf(ScrollRect scroll) => scroll.Viewport ?? scroll.SceneObject.RectTransform;

    static void _setChildToCenter_v(Transform item, ScrollRect scroll, float tweenTime, Action? cb)
    {
        var viewport = ViewportOf(scroll);
        var content = scroll.Content;
        if (viewport == null || content == null)
        {
            Nebrix.Base.Log.Error("scroll without viewport or content " + GetPath(scroll.SceneObject));
            return;
        }
        float s = SumToContent(item, content, true);
        float target = CenterTarget_v(s, GetRectSize(viewport).Y, GetRectSize(content).Y);
        float current = scroll.VerticalNormalizedPosition;
        if (tweenTime > 0.01f && MathF.Abs(current - target) > 0.01f)
        {
            if (TweenScroll(scroll, true, current, target, tweenTime, cb)) return;
            tweenTime = 0;
        }
        scroll.VerticalNormalizedPosition = target;
        if (cb == null) return;
        if (tweenTime <= 0.01f) cb();
        else TimerManager.Instance.AddTimer(tweenTime, () => { cb(); return 0; }, null);
    }

    static void _setChildToCenter_h(Transform item, ScrollRect scroll, float tweenTime, Action? cb)
    {
        var viewport = ViewportOf(scroll);
        var content = scroll.Content;
        if (viewport == null || content == null)
        {
            Nebrix.Base.Log.Error("scroll without viewport or content " + GetPath(scroll.SceneObject));
            return;
        }
        float s = SumToContent(item, content, false);
        float target = CenterTarget_h(s, GetRectSize(viewport).X, GetRectSize(content).X);
        float current = scroll.HorizontalNormalizedPosition;
        if (tweenTime > 0.01f && MathF.Abs(current - target) > 0.01f && TweenScroll(scroll, false, current, target, tweenTime, cb))
            return;
        scroll.HorizontalNormalizedPosition = target;
        cb?.Invoke();
    }

    /// <summary>Eases the normalized position on the view's own routine; false when the view cannot run one.</summary>
    static bool TweenScroll(ScrollRect scroll, bool vertical, float from, float to, float time, Action? cb)
    {
        if (!scroll.IsActiveAndEnabled) return false;
        scroll.StartCoroutine(ScrollRoutine(scroll, vertical, from, to, time, cb));
        return true;
    }

    static IEnumerator ScrollRoutine(ScrollRect scroll, bool vertical, float from, float to, float time, Action? cb)
    {
        scroll.StopMovement();
        float t = 0;
        while (t < time)
        {
            t += Nebrix.Engine.Time.DeltaTime;
            float f = t >= time ? 1 : t / time;
            float eased = 1 - (1 - f) * (1 - f); // ease out: fast start, gentle landing
            float value = from + (to - from) * eased;
            if (vertical) scroll.VerticalNormalizedPosition = value;
            else scroll.HorizontalNormalizedPosition = value;
            if (t < time) yield return null;
        }
        cb?.Invoke();
    }

    // ---------- texts and animation ----------

    /// <summary>Laid-out character quads less one.</summary>
    public static int GetTextWordCount(Text text)
    {
        var layout = text.GetLayout();
        return layout.Glyphs.Count + layout.Sprites.Count - 1;
    }

    /// <summary>Whether layer 0 of the animator has a state of that name.</summary>
    public static bool IsAnimatorHasState(Animator? animator, string name) => animator != null && animator.HasState(0, name);

    public static bool IsAnimationHasState(LegacyAnimation? animation, string name) => animation?.GetClip(name) != null;

    /// <summary>Length of the first clip of that name in the animator's controller, -1 when none.</summary>
    public static float GetAnimationLength(Animator? animator, string name)
    {
        var controller = animator?.Controller;
        if (controller == null) return -1;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
                if (state.Clip != null && state.Clip.Name == name) return state.Clip.Length;
        return -1;
    }

    // ---------- renderers ----------

    /// <summary>World box of the object's renderers, grown from an empty box at the origin.</summary>
    public static Bounds GetBounds(SceneObject obj, bool includeInactive)
    {
        var renderers = obj.GetComponentsInChildren<Renderer>(includeInactive);
        if (renderers.Count == 0) Nebrix.Base.Log.Error("GetBounds no renderer " + GetPath(obj));
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            box.Encapsulate(b.Min);
            box.Encapsulate(b.Max);
        }
        return box;
    }

    /// <summary>Replaces parts of a 4-vector property of this one renderer (its own material copy).</summary>
    public static void SetMaterialPropertyBlock(Renderer renderer, string name, float x, float y, float z, float w, bool setXY, bool setZW)
    {
        var material = renderer.Material;
        var v = material.GetVector(name);
        if (setXY) { v.X = x; v.Y = y; }
        if (setZW) { v.Z = z; v.W = w; }
        material.SetVector(name, v);
    }
}

public static partial class Editor
{
    /// <summary>Size of the first canvas of the scene; zero when there is none.</summary>
    public static Vector2 GetCanvasSize()
    {
        var canvases = Canvas.GetRootCanvases(World.Current);
        var rect = canvases.Count > 0 ? canvases[0].RectTransform : null;
        return rect?.SizeDelta ?? Vector2.Zero;
    }
}
