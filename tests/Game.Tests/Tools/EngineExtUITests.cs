/*
 * Checks the EngineExt helpers that work on UI and rendering components: button greying, slider
 * listeners, scroll centring, animation and bounds queries, material values, text and canvas size.
 * The tests build small objects in code, call a helper and read the components back. In the scroll
 * tests, time passes only through Frame on the host, and TimerStepper hands those frames on to
 * TimerManager. Their expected positions rest on one layout, a 400 x 400 view with its content
 * hung from the top left.
 */
using System.Numerics;
using Nebrix.Engine;
using EngineExt = global::Tools.EngineExt;

namespace Game.Tests.Tools;

public class ButtonLookTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The image and text colours differ, and the image is half transparent, so a restore that
    /// mixes them up or loses the alpha shows.
    /// </summary>
    static (Button button, Image image, Text text, Outline outline) MakeButton()
    {
        var obj = new SceneObject("btn", null, rect: true);
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var button = obj.AddComponent<Button>();
        var label = new SceneObject("label", obj.Transform, rect: true);
        var text = label.AddComponent<Text>();
        text.Color = new Color(1, 1, 0, 1);
        var outline = label.AddComponent<Outline>();
        label.SetActive(false); // inactive children are greyed too
        return (button, image, text, outline);
    }

    [Fact]
    public void Disable_greys_out_and_enable_restores()
    {
        var (button, image, text, outline) = MakeButton();
        EngineExt.DisableButton(button, false);
        Assert.False(button.Interactable);
        // Greying turns red, green and blue to 0 but keeps the alpha: 0.5 on the image, 1 on the
        // text.
        Assert.Equal(new Color(0, 0, 0, 0.5f), image.Color);
        Assert.Equal(Color.Black, text.Color);
        Assert.False(outline.Enabled);

        EngineExt.DisableButton(button, false); // already disabled: stores nothing
        // Had the second disable saved the colours again, it would have stored the greyed ones,
        // and this call would bring back black.
        EngineExt.EnableButton(button, false);
        Assert.True(button.Interactable);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(new Color(1, 1, 0, 1), text.Color);
        Assert.True(outline.Enabled);
    }

    [Fact]
    public void Ignoring_text_leaves_texts_and_outlines()
    {
        var (button, image, text, outline) = MakeButton();
        // With the flag set, the image is greyed while texts and outlines keep their look. The
        // matching enable gets the same flag.
        EngineExt.DisableButton(button, true);
        Assert.Equal(new Color(0, 0, 0, 0.5f), image.Color);
        Assert.Equal(new Color(1, 1, 0, 1), text.Color);
        Assert.True(outline.Enabled);
        EngineExt.EnableButton(button, true);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    [Fact]
    public void Enable_without_a_saved_colour_gives_white()
    {
        var obj = new SceneObject("fresh", null, rect: true);
        var image = obj.AddComponent<Image>();
        image.Color = Color.Red;
        var button = obj.AddComponent<Button>();
        // Switching the button off directly skips DisableButton, so no colour was saved. Enabling
        // then gives white, not the red that the image had.
        button.Interactable = false;
        EngineExt.EnableButton(button, true);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void Slider_listener_replaces_the_earlier_ones()
    {
        var slider = new SceneObject("s", null, rect: true).AddComponent<Slider>();
        slider.MaxValue = 100;
        var seen = new List<string>();
        slider.OnValueChanged.AddListener(v => seen.Add("old"));
        EngineExt.SetSliderListener(slider, v => seen.Add("new " + v));
        slider.Value = 40;
        // A single entry shows both that the earlier listener was removed and that the new one ran
        // once for the change.
        Assert.Equal(new[] { "new 40" }, seen);
    }
}

public class ScrollCentringTests : IDisposable
{
    /// <summary>
    /// Updates TimerManager from the host's frames. Without it, timers would not advance when a
    /// test calls Frame, and waiting for a delayed callback would be pointless.
    /// </summary>
    sealed class TimerStepper : Behaviour
    {
        protected override void Update() => TimerManager.Instance.Update();
    }

    readonly HeadlessHost _host = new();

    public ScrollCentringTests()
    {
        // The constructor runs before each test, so the stepper is in the scene, with one short
        // frame behind it, before a view is built.
        new SceneObject("timers").AddComponent<TimerStepper>();
        _host.Frame(1, 0.01f);
    }

    public void Dispose() { }

    /// <summary>A 400 x 400 view whose content (pivot and anchors at its top-left) holds one item.</summary>
    static (ScrollRect scroll, Transform item) MakeView(bool vertical, float contentSize, Vector2 itemPos)
    {
        // The content starts at the view's top left, so an item at y = -700 in content 1400 high
        // lies exactly halfway. Clamped movement without inertia keeps the content from drifting
        // after a position has been set.
        var view = new SceneObject("view", null, rect: true);
        view.RectTransform!.SizeDelta = new Vector2(400, 400);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
        var content = new SceneObject("content", view.Transform, rect: true).RectTransform!;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = vertical ? new Vector2(400, contentSize) : new Vector2(contentSize, 400);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var row = new SceneObject("row", content, rect: true).RectTransform!;
        row.AnchorMin = row.AnchorMax = new Vector2(0, 1);
        row.LocalPosition = new Vector3(itemPos.X, itemPos.Y, 0);
        return (scroll, row);
    }

    [Fact]
    public void Vertical_centring_at_once_calls_back_at_once()
    {
        var (scroll, item) = MakeView(true, 1400, new Vector2(0, -700));
        bool called = false;
        EngineExt.SetChildToCenter(item, scroll, 0, () => called = true);
        Assert.True(called);
        // The view is centred when it starts 700 - 200 = 500 down a range of 1400 - 400 = 1000.
        // With a duration of 0, this and the callback happen inside the call, before any frame.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Vertical_centring_tweens_then_calls_back()
    {
        var (scroll, item) = MakeView(true, 1400, new Vector2(0, -700));
        _host.Frame(1, 0.01f);
        float start = scroll.VerticalNormalizedPosition;
        int calls = 0;
        EngineExt.SetChildToCenter(item, scroll, 0.3f, () => calls++);
        Assert.Equal(0, calls);
        _host.Frame(1, 0.1f);
        // After 0.1 of the 0.3 seconds the view must have left its start and not yet reached 0.5;
        // vertical positions fall while scrolling down.
        float mid = scroll.VerticalNormalizedPosition;
        Assert.True(mid < start && mid > 0.5f, mid.ToString());
        // Three more frames bring the total to 0.4 seconds, past the end of the tween. The count
        // of 1 also rules out a callback repeated on the later frames.
        _host.Frame(3, 0.1f);
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Vertical_view_already_at_target_calls_back_after_the_tween_time()
    {
        var (scroll, item) = MakeView(true, 1400, new Vector2(0, -700));
        // Puts the view on its target first, so the next call has no distance to cover. A null
        // callback is accepted.
        EngineExt.SetChildToCenter(item, scroll, 0, null);
        int calls = 0;
        EngineExt.SetChildToCenter(item, scroll, 0.3f, () => calls++);
        Assert.Equal(0, calls);
        // After 0.2 seconds the callback is still due, and after 0.4 it has run once: a vertical
        // view waits out the full time even with nothing to move.
        _host.Frame(2, 0.1f);
        Assert.Equal(0, calls);
        _host.Frame(2, 0.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Horizontal_view_already_at_target_calls_back_at_once()
    {
        var (scroll, item) = MakeView(false, 1400, new Vector2(700, 0));
        EngineExt.SetChildToCenter(item, scroll, 0, null);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        bool called = false;
        // Unlike the vertical case, a horizontal view already in place calls back inside the call,
        // despite the 0.3 seconds. Code that relies on the delay must allow for this difference.
        EngineExt.SetChildToCenter(item, scroll, 0.3f, () => called = true);
        Assert.True(called);
    }

    /// <summary>
    /// The sizes cover content equal to the 400 view, where the scroll range is exactly zero, and
    /// content smaller than it.
    /// </summary>
    [Theory]
    [InlineData(true, 400)]
    [InlineData(true, 250)]
    [InlineData(false, 400)]
    [InlineData(false, 100)]
    public void Content_that_fits_scrolls_to_the_start(bool vertical, float size)
    {
        var (scroll, item) = MakeView(vertical, size, vertical ? new Vector2(0, -100) : new Vector2(100, 0));
        // The content is first pushed 37 units off its start, so a call that did nothing would
        // fail the final check.
        scroll.Content!.AnchoredPosition = vertical ? new Vector2(0, -37) : new Vector2(37, 0);
        bool called = false;
        EngineExt.SetChildToCenter(item, scroll, 0, () => called = true);
        Assert.True(called);
        var content = scroll.Content!;
        // Dividing by a zero scroll range would give NaN, so that is ruled out before the distance
        // is compared.
        Assert.False(float.IsNaN(content.AnchoredPosition.X) || float.IsNaN(content.AnchoredPosition.Y));
        Assert.True(Vector2.Distance(Vector2.Zero, content.AnchoredPosition) < 1e-3f, content.AnchoredPosition.ToString());
    }

    [Fact]
    public void A_view_that_scrolls_neither_way_is_not_supported()
    {
        var (scroll, item) = MakeView(true, 1400, new Vector2(0, -700));
        // MakeView already left horizontal scrolling off, so now neither direction is on. The call
        // logs an error and drops the callback, so a caller waiting for it would wait for good.
        scroll.Vertical = false;
        using var log = Log.Capture();
        bool called = false;
        EngineExt.SetChildToCenter(item, scroll, 0, () => called = true);
        Assert.False(called);
        Assert.True(log.Contains(LogLevel.Error, "not supported"));
    }
}

public class AnimationAndRendererQueryTests
{
    readonly HeadlessHost _host = new();

    [Fact]
    public void Animator_and_legacy_clip_queries()
    {
        var clip = new AnimationClip("UIShow", 0.4f);
        var controller = new AnimatorController();
        controller.AddLayer("base").AddState("UIShow", clip);
        var obj = new SceneObject("screen");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        Assert.True(EngineExt.IsAnimatorHasState(animator, "UIShow"));
        Assert.False(EngineExt.IsAnimatorHasState(animator, "UIHide"));
        Assert.Equal(0.4f, EngineExt.GetAnimationLength(animator, "UIShow"));
        // A missing state gives -1, not 0 or an exception, so test for it before using the result
        // as a duration.
        Assert.Equal(-1f, EngineExt.GetAnimationLength(animator, "UIHide"));

        var legacy = obj.AddComponent<LegacyAnimation>();
        legacy.AddClip(clip);
        // The clip was added without a separate name, so it is looked up by its own, "UIShow".
        Assert.True(EngineExt.IsAnimationHasState(legacy, "UIShow"));
        Assert.False(EngineExt.IsAnimationHasState(legacy, "other"));
    }

    [Fact]
    public void Bounds_always_hold_the_origin_and_a_missing_renderer_is_logged()
    {
        var obj = new SceneObject("ship");
        obj.Transform.Position = new Vector3(5, 5, 0);
        // The sprite is 4 pixels wide at 4 pixels a unit, hence 1 unit, with its pivot in the
        // middle: half a unit either side of the position 5.
        var sprite = new Sprite("dot", new Texture("dot", 4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        var box = EngineExt.GetBounds(obj, false);
        // The sprite covers (4.5..5.5, 4.5..5.5); the box grows from the origin to take it in.
        Assert.Equal(Vector3.Zero, box.Min);
        Assert.Equal(5.5f, box.Max.X, 4);
        Assert.Equal(5.5f, box.Max.Y, 4);

        using var log = Log.Capture();
        EngineExt.GetBounds(new SceneObject("empty"), true);
        Assert.True(log.Contains(LogLevel.Error, "GetBounds no renderer empty"));
    }

    [Fact]
    public void Vector_property_parts_are_replaced_on_the_renderer_only()
    {
        var shared = new Material("fx");
        shared.SetVector("_param", new Vector4(1, 2, 3, 4));
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The two flags pick which half of the vector is replaced. True for the first pair writes
        // 9 and 8, false for the second leaves 3 and 4, and the arguments 7 and 6 go unused.
        EngineExt.SetMaterialPropertyBlock(a, "_param", 9, 8, 7, 6, true, false);
        Assert.Equal(new Vector4(9, 8, 3, 4), a.Material.GetVector("_param"));
        // Both renderers were given the same material, so an edit to the shared one would show up
        // here on b.
        Assert.Equal(new Vector4(1, 2, 3, 4), b.SharedMaterial.GetVector("_param"));
    }
}

public class TextAndCanvasQueryTests
{
    readonly HeadlessHost _host = new();

    [Fact]
    public void Word_count_is_the_laid_out_characters_less_one()
    {
        var obj = new SceneObject("label", null, rect: true);
        obj.RectTransform!.SizeDelta = new Vector2(500, 100);
        var text = obj.AddComponent<Text>();
        text.Font = Font.CreateFixed("fixed", 0.5f);
        text.FontSize = 20;
        text.Value = "abcd";
        // Four characters give 3, so the result is not the string length and must not be used as
        // one.
        Assert.Equal(3, EngineExt.GetTextWordCount(text));
    }

    [Fact]
    public void Canvas_size_is_the_first_canvas_size()
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        // UpdateRect sizes the canvas at once, without waiting for a frame. The check against zero
        // below keeps two unset sizes from passing as equal.
        canvas.AddComponent<Canvas>().UpdateRect();
        Assert.Equal(canvas.RectTransform!.SizeDelta, global::Tools.Editor.GetCanvasSize());
        Assert.NotEqual(Vector2.Zero, global::Tools.Editor.GetCanvasSize());
    }
}
