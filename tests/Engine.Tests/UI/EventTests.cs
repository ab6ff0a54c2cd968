/*
 * Drives a pointer over a UIScene and checks which objects react. A test builds its controls,
 * feeds input through s.Host at points that s.Screen converts from offsets to the canvas centre,
 * then reads recorder logs, click counts or control state. Press, Drag, Release and Scroll are
 * each followed by s.Frame() so that the event system processes them, while the effects of Click
 * are checked with no further frame. The raycast theory uses no input and asks UIRaycaster
 * directly.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class EventTests
{
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public Vector2 DragSum;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Sums the movement of each drag event but logs the word once, so the expected list does
        /// not depend on how many frames a drag takes.
        /// </summary>
        public void OnDrag(PointerEventData e) { DragSum += e.Delta; if (!Log.Contains("drag")) Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add("scroll " + e.ScrollDelta.Y);
    }

    /// <summary>
    /// Has no click or drag handler, so on a button it watches the press without taking the click
    /// from the button or the drag from a ScrollRect higher up.
    /// </summary>
    sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    /// <summary>Three overlapping boxes on the "ui" layer: a big back, a front over its centre, a small side box.</summary>
    static (UIScene S, Image Back, Image Front, Image Side) Boxes()
    {
        // On both axes back spans -200 to 200, front -50 to 50 and side 125 to 175. front is
        // created after back and so lies above it; side is a child of back and lies above its
        // parent.
        var s = new UIScene();
        var back = UIScene.Img("back", s.Layer("ui"), 0, 0, 400, 400);
        var front = UIScene.Img("front", s.Layer("ui"), 0, 0, 100, 100);
        var side = UIScene.Img("side", back.Transform, 150, 150, 50, 50);
        return (s, back, front, side);
    }

    public enum Setup { Plain, FrontNotTarget, FrontDisabled, Dimmer, DimmerUnderGroupPassThrough, MaskedSideOutside, SideUnderMask, RaycasterOff, TopLayerAlphaZero }

    [Theory]
    [InlineData(Setup.Plain, 0, 0, "front")]
    [InlineData(Setup.Plain, 150, 150, "side")]
    [InlineData(Setup.Plain, 190, -190, "back")]
    [InlineData(Setup.Plain, 300, 0, null)]
    [InlineData(Setup.FrontNotTarget, 0, 0, "back")]
    [InlineData(Setup.FrontDisabled, 0, 0, "back")]
    [InlineData(Setup.Dimmer, 0, 0, "dimmer")]
    [InlineData(Setup.Dimmer, 300, 600, "dimmer")]
    [InlineData(Setup.DimmerUnderGroupPassThrough, 0, 0, "front")]
    [InlineData(Setup.MaskedSideOutside, 170, 170, "back")]
    [InlineData(Setup.SideUnderMask, 150, 150, "side")]
    [InlineData(Setup.RaycasterOff, 0, 0, null)]
    [InlineData(Setup.TopLayerAlphaZero, 0, 0, "catcher")]
    public void RaycastFindsTheTopmostTarget(Setup setup, float x, float y, string? expected)
    {
        var (s, back, front, side) = Boxes();
        switch (setup)
        {
            case Setup.FrontNotTarget: front.RaycastTarget = false; break;
            case Setup.FrontDisabled: front.SceneObject.SetActive(false); break;
            case Setup.Dimmer:
            case Setup.DimmerUnderGroupPassThrough:
            {
                // The top layer lies above ui and the stretched dimmer fills it, so the dimmer is
                // hit even at (300, 600), where none of the boxes reach.
                var dim = UIScene.Stretch(UIScene.Node("dimmer", s.Layer("top")));
                dim.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
                // With BlocksRaycasts off on the layer's group, the dimmer below it is passed over
                // and the ray goes on to front.
                if (setup == Setup.DimmerUnderGroupPassThrough) s.Layer("top").SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            }
            case Setup.MaskedSideOutside:
            case Setup.SideUnderMask:
            {
                // a 20 x 20 mask around the side box's lower left quarter
                var mask = UIScene.Node("mask", back.Transform, 145, 145, 20, 20);
                // The mask spans 135 to 155. Point 150 is inside both mask and side, so side is
                // hit; 170 is inside side but outside the mask, so the ray falls through to back.
                mask.SceneObject.AddComponent<RectMask>();
                // Passing true keeps the box in its place under the new parent; if it shifted, the
                // tested points would no longer mean the same.
                side.Transform.SetParent(mask, true);
                break;
            }
            case Setup.RaycasterOff: s.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case Setup.TopLayerAlphaZero:
                // A fully transparent image still catches the pointer, so alpha plays no part in
                // the hit test.
                UIScene.Stretch(UIScene.Node("catcher", s.Layer("widget"))).SceneObject.AddComponent<Image>().Color = Color.Clear;
                break;
        }
        var hit = UIRaycaster.Raycast(s.Host.World, s.Screen(x, y));
        // A miss leaves SceneObject null, which matches the null in the expected column.
        Assert.Equal(expected, hit.SceneObject?.Name);
    }

    [Fact]
    public void ClickGoesToTheNearestHandlerUpTheHierarchy()
    {
        var s = new UIScene();
        var panel = UIScene.Img("panel", s.Layer("ui"), 0, 0, 300, 300);
        var rec = panel.SceneObject.AddComponent<Recorder>();
        // The label covers the centre and is hit first, but it has no handlers, so the events go
        // up to the panel.
        var label = UIScene.Img("label", panel.Transform, 0, 0, 50, 50);
        s.Frame();
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.Log);
        // 500 lies beyond the panel's right edge at 150, so moving there must end the hover.
        s.Host.Drag(s.Screen(500, 0)); s.Frame();
        Assert.Equal("exit", rec.Log[^1]);
        _ = label;
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractable()
    {
        var s = new UIScene();
        var img = UIScene.Img("btn", s.Layer("ui"), 0, 0, 200, 80);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        // A named function, because RemoveListener needs a delegate equal to the one added, and
        // two separately written lambdas would not be equal.
        void OnClick() => clicks++;
        button.OnClick.AddListener(OnClick);
        s.Frame();
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.DisabledColor, img.TintColor);
        button.Interactable = true;
        // The button's own flag is true again here, so the click that follows can be blocked only
        // by the group above it.
        var group = s.Layer("ui").SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(1, clicks);
        group.Interactable = true;
        button.OnClick.RemoveListener(OnClick);
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(1, clicks);
        button.OnClick.AddListener(OnClick);
        // A click made while the event system is off is lost and not held back: after switching it
        // on, one click takes the count from 1 to 2.
        s.Events.Enabled = false;
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(1, clicks);
        s.Events.Enabled = true;
        s.Frame();
        s.Host.Click(s.Screen(0, 0));
        Assert.Equal(2, clicks);
        // release outside the button: no click
        s.Host.Press(s.Screen(0, 0)); s.Frame();
        // The button is 200 x 80, with edges at 100 and 40 from its centre, so (300, 300) is well
        // outside.
        s.Host.Release(s.Screen(300, 300)); s.Frame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void DragThatStartsOnAButtonCancelsItsClickAndScrollsTheView()
    {
        var s = new UIScene();
        var view = UIScene.Img("view", s.Layer("ui"), 0, 0, 400, 400);
        view.SceneObject.AddComponent<RectMask>();
        var content = UIScene.Node("content", view.Transform, 0, 0, 400, 1200);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1); content.Pivot = new Vector2(0.5f, 1);
        // With anchor and pivot at the top centre, position zero puts the content's top edge on
        // the view's, at y = 200. The content is 1200 high in a view of 400, which leaves 800 to
        // scroll.
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false; scroll.Movement = ScrollRect.MovementType.Clamped;
        var btnRect = UIScene.Node("btn", content, 0, -100, 300, 100);
        // Hung from the content's top edge, the button has its centre at 200 - 100 = 100, the
        // point pressed below.
        btnRect.AnchorMin = btnRect.AnchorMax = new Vector2(0.5f, 1);
        btnRect.SceneObject.AddComponent<Image>();
        var btn = btnRect.SceneObject.AddComponent<Button>();
        int clicks = 0;
        btn.OnClick.AddListener(() => clicks++);
        var rec = btn.SceneObject.AddComponent<PressRecorder>();
        s.Frame();

        var start = s.Screen(0, 100);
        s.Host.Press(start); s.Frame();
        // Moves up 10 pixels per frame, 50 in all, with a frame after each step so that the drag
        // arrives as a series of small movements.
        for (int i = 1; i <= 5; i++) { s.Host.Drag(start + new Vector2(0, 10 * i)); s.Frame(); }
        s.Host.Release(start + new Vector2(0, 50)); s.Frame();
        Assert.Equal(0, clicks);
        // The pointer may leave the button on the way, so exits are filtered out. The button still
        // gets its up, although the click is cancelled.
        Assert.Equal(new[] { "enter", "down", "up" }, rec.Log.Where(l => l != "exit"));
        // Less than the full 50 is accepted, because movement made before the drag begins is not
        // part of the drag deltas.
        Assert.True(content.AnchoredPosition.Y > 40, "content follows the drag: " + content.AnchoredPosition.Y);

        // a press that stays within the threshold still clicks
        var at = btnRect.Position;
        // The content has scrolled, so the button's screen point is worked out again from its
        // present position.
        var p2 = RectTransformUtility.WorldToScreenPoint(s.Camera, at);
        s.Host.Press(p2); s.Frame();
        s.Host.Drag(p2 + new Vector2(0, 3)); s.Frame();
        s.Host.Release(p2 + new Vector2(0, 3)); s.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragEventsBeginPastTheThresholdAndEndOnRelease()
    {
        var s = new UIScene();
        var img = UIScene.Img("pad", s.Layer("ui"), 0, 0, 600, 600);
        var rec = img.SceneObject.AddComponent<Recorder>();
        s.Frame();
        var p = s.Screen(0, 0);
        s.Host.Press(p); s.Frame();
        // 4 pixels stay under the threshold, yet this becomes the position from which the first
        // drag delta is measured.
        s.Host.Drag(p + new Vector2(4, 0)); s.Frame();
        Assert.DoesNotContain("begin", rec.Log);
        s.Host.Drag(p + new Vector2(30, 0)); s.Frame();
        s.Host.Drag(p + new Vector2(60, 0)); s.Frame();
        s.Host.Release(p + new Vector2(60, 0)); s.Frame();
        // Up comes before end, and there is no click after a drag.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end" }, rec.Log);
        // The two deltas are 30 - 4 = 26 and 60 - 30 = 30, together 56.
        Assert.Equal(56f, rec.DragSum.X, 2); // from the last position before the drag began
        s.Host.Scroll(2); s.Frame();
        Assert.Equal("scroll 2", rec.Log[^1]);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var s = new UIScene();
        var group = s.Layer("ui").SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var img = UIScene.Img("t" + i, s.Layer("ui"), -200 + 200 * i, 0, 100, 100);
            var mark = UIScene.Img("mark", img.Transform, 0, 0, 50, 50);
            var t = img.SceneObject.AddComponent<Toggle>();
            t.Graphic = mark;
            // Set before the toggle joins the group, so that the group starts out with just the
            // first one on.
            t.IsOn = i == 0;
            t.Group = group;
            toggles.Add(t);
        }
        var changes = new List<string>();
        // k is a fresh copy on each turn; capturing i itself would make all three listeners report
        // 3. Adding them after the setup keeps its changes out of the list.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(v => changes.Add(k + ":" + v)); }
        s.Frame();
        s.Host.Click(s.Screen(200, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The old toggle reports off before the new one reports on, and toggle 1, which did not
        // change, stays silent.
        Assert.Equal(new[] { "0:False", "2:True" }, changes);
        Assert.False(toggles[0].Graphic!.Enabled);
        // Clicking the toggle that is already on must not turn it off, or the group would have
        // none on.
        s.Host.Click(s.Screen(200, 0));
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void SliderFollowsThePointerInWholeNumbers()
    {
        var s = new UIScene();
        var bg = UIScene.Img("slider", s.Layer("ui"), 0, 0, 400, 40);
        var fillArea = UIScene.Stretch(UIScene.Node("fillArea", bg.Transform));
        // Stretched over its parent, the fill gets its size from its anchors, and the slider moves
        // AnchorMax.X to show the value.
        var fill = UIScene.Stretch(UIScene.Node("fill", fillArea));
        fill.SceneObject.AddComponent<Image>();
        var slider = bg.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        s.Frame();
        // The track runs from -200 to 200, so -100 is (-100 + 200) / 400 = 0.25 of the way, or 2.5
        // on a scale of 0 to 10.
        s.Host.Press(s.Screen(-100, 0)); s.Frame();
        Assert.Equal(2.5f, 0.25f * 10);
        Assert.Equal(2f, slider.Value); // 2.5 rounds to even
        s.Host.Drag(s.Screen(100, 0)); s.Frame();
        s.Host.Release(s.Screen(100, 0)); s.Frame();
        // At 100 the share is 0.75, or 7.5, which rounds to the even number 8.
        Assert.Equal(8f, slider.Value);
        // The fill follows the rounded value, 8 / 10, and not the pointer's 0.75.
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);
        Assert.Equal(new[] { 2f, 8f }, values);
        // A value set from code is held to the range too, so 99 ends up as MaxValue.
        slider.Value = 99;
        Assert.Equal(10f, slider.Value);
    }
}
