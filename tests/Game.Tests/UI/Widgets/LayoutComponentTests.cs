/*
 * Checks small layout and display components one at a time: padded rectangles, scaling for wide
 * screens, the mascot, start-up visibility, a follower and a filtered option list. Each test
 * builds its own nodes, sets a component up and compares the result, stepping a frame where the
 * component works per frame. The scale for wide screens is static and shared by all scalers, so it
 * is cleared around every test.
 */
using System.Numerics;
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Widgets;

public class LayoutComponentTests : UIFixture
{
    /// <summary>
    /// The first scaler to run fixes the static scale for later ones. Zero makes the next scaler
    /// work it out again; without this a test would get the scale of an earlier test's screen size.
    /// </summary>
    public LayoutComponentTests() => ResolutionAutoScale.s_scale = Vector3.Zero;

    public override void Dispose()
    {
        ResolutionAutoScale.s_scale = Vector3.Zero;
        base.Dispose();
    }

    [Fact]
    public void World_rect_of_an_element_grows_by_the_pad_around_its_pivot()
    {
        var holder = new SceneObject("holder");
        var r = new SceneObject("r", holder.Transform, rect: true).RectTransform!;
        r.SizeDelta = new Vector2(100, 50);
        var w = r.WorldRect(10);
        // The pad is the total growth, half of it on each side: x is -50 - 5 = -55 and the width
        // 100 + 10 = 110, y is -25 - 5 = -30 and the height 50 + 10 = 60.
        Assert.Equal((-55f, -30f, 110f, 60f), (w.X, w.Y, w.Width, w.Height));
        var other = new SceneObject("o", holder.Transform, rect: true).RectTransform!;
        other.SizeDelta = new Vector2(10, 10);
        // At x = 54 the 10 wide element spans 49 to 59 and reaches 1 unit into the first, which
        // ends at 50. At x = 80 it begins at 75, clear of it.
        other.AnchoredPosition = new Vector2(54, 0);
        Assert.True(r.Overlaps(other));
        other.AnchoredPosition = new Vector2(80, 0);
        Assert.False(r.Overlaps(other, true));
    }

    [Theory]
    [InlineData(1125, 2436)]
    [InlineData(750, 1334)]
    public void Screens_not_wider_than_the_design_keep_scale_1(int width, int height)
    {
        Nebrix.Engine.Screen.SetSize(width, height);
        Host.Frame();
        var part = UIKit.Node("part", App.m_trCanvas.Find("ui")!, new Vector2(10, 10));
        // Starting from 2 shows that the scaler really writes 1 and does not merely leave the
        // scale untouched.
        part.LocalScale = new Vector3(2, 2, 2);
        part.SceneObject.AddComponent<ResolutionAutoScale>();
        Host.Frame();
        Assert.Equal(Vector3.One, part.LocalScale);
    }

    [Fact]
    public void A_wide_screen_scales_down_by_the_canvas_height_and_the_first_scaler_fixes_it_for_the_run()
    {
        Nebrix.Engine.Screen.SetSize(1536, 2048);
        Host.Frame();
        var canvas = (RectTransform)App.m_trCanvas;
        // The 1536 by 2048 screen gives a canvas 1000 high, so the scale is (1000 - 110) / (1334 -
        // 110) = 890 / 1224, about 0.727.
        float s = (canvas.Rect.Height - 110) / (1334 - 110);
        var a = UIKit.Node("a", App.m_trCanvas.Find("ui")!, new Vector2(10, 10));
        a.SceneObject.AddComponent<ResolutionAutoScale>();
        Host.Frame();
        Assert.Equal(1000, canvas.Rect.Height, 1);
        Assert.Equal(0.727f, s, 3);
        Assert.Equal(new Vector3(s, s, 1), ResolutionAutoScale.s_scale);
        Assert.Equal(s, a.LocalScale.Y, 4);
        var b = UIKit.Node("b", App.m_trCanvas.Find("ui")!, new Vector2(10, 10));
        // The different offset has no effect, because the first scaler has already set the shared
        // scale.
        b.SceneObject.AddComponent<ResolutionAutoScale>().scaleOffset = 500;
        Host.Frame();
        Assert.Equal(s, b.LocalScale.Y, 4);
    }

    [Fact]
    public void Mascot_speaks_with_its_tongue_out_and_moos_on_each_movein()
    {
        var mascot = WidgetMascot.s_build(App.m_trCanvas.Find("ui")!, "mascot", Vector2.Zero).GetComponent<WidgetMascot>()!;
        var tongue = mascot.Transform.Find("tongue")!.SceneObject;
        Assert.False(tongue.ActiveSelf);
        mascot.StartSpeak();
        Assert.True(tongue.ActiveSelf);
        ClearSounds();
        // The animation event is raised by hand, so the sound does not depend on how far a clip
        // has played.
        mascot.GetComponent<AnimatorHelper>()!.OnEvent("movein:1");
        Assert.Single(Sounds);
        mascot.StopSpeak();
        Assert.False(tongue.ActiveSelf);
        Assert.Equal("", mascot.GetComponent<AnimatorHelper>()!.m_savedAnim);
    }

    [Fact]
    public void Start_up_visibility_and_a_world_follower()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.SetActive(false);
        var holder = new SceneObject("holder");
        // The holder is inactive while the arrays are filled, because the helper does its work
        // when its object first becomes active. The null entries must be skipped.
        holder.SetActive(false);
        var helper = holder.AddComponent<AwakeHelper>();
        helper.m_allInitHide = new SceneObject?[] { a, null };
        helper.m_allInitShow = new SceneObject?[] { null, b };
        holder.SetActive(true);
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));

        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3, 4, 0);
        var follower = new SceneObject("follower").AddComponent<AutoFollow>();
        // Init moves the follower at once, without a frame; later moves of the target are picked
        // up on the next frame.
        follower.Init(target.Transform, false);
        Assert.Equal(new Vector3(3, 4, 0), follower.Transform.Position);
        target.Transform.Position = new Vector3(1, 1, 0);
        Host.Frame();
        Assert.Equal(new Vector3(1, 1, 0), follower.Transform.Position);
    }

    [Fact]
    public void Option_list_keeps_the_names_and_a_sorted_copy()
    {
        // The input is unsorted on purpose: sorting the one list in place would break the first
        // check.
        var p = new PopupWithFilter(new List<string> { "b", "a", "c" });
        Assert.Equal(new[] { "b", "a", "c" }, p.m_fileds);
        Assert.Equal(new[] { "a", "b", "c" }, p.m_fileds_after_filter);
        Assert.Equal("", p.m_filter);
    }
}
