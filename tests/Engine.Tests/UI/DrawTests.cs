/*
 * Checks what the UI hands to the renderer and how object trees are copied. The draw tests build a
 * UIScene, run a frame and read the commands left in s.Renderer.Last, while the image test calls
 * GetMesh directly and needs no frame. The template tests load and instantiate trees by name; the
 * build test resets the static s_builds counter and the built templates before it counts. The
 * clone test copies a dialog and checks where its references and click listeners lead.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class DrawTests
{
    [Fact]
    public void CanvasLayersDrawInOrderWithMasksAndGroupAlpha()
    {
        var s = new UIScene();
        // created in reverse so that only the layer order decides
        foreach (var layer in new[] { "widget", "top", "ui", "bg", "game" })
            UIScene.Img("img_" + layer, s.Layer(layer), 0, 0, 50, 50);
        // The mask node comes after img_ui in the same layer, so its ScissorPush follows that
        // image, and the scissor pair encloses just what the mask's children draw.
        var maskRt = UIScene.Node("mask", s.Layer("ui"), 0, 0, 100, 100);
        maskRt.SceneObject.AddComponent<RectMask>();
        UIScene.Img("inside", maskRt, 0, 0, 50, 50);
        UIScene.Img("outside", maskRt, 500, 0, 50, 50); // fully clipped: culled
        // The group sits on the top layer, so its alpha of 0.5 reaches img_top; img_widget is on
        // another layer and keeps 1.
        var group = s.Layer("top").SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        s.Frame();
        var cmds = s.Renderer.Last.Commands;
        // Quads are listed by their source object's name and other commands by their kind, so one
        // list checks both the draw order and the scissor nesting.
        var names = cmds.Select(c => c.Kind == DrawKind.Quad ? c.Source!.Name : c.Kind.ToString()).ToList();
        Assert.Equal(new[] { "img_game", "img_bg", "img_ui", "ScissorPush", "inside", "ScissorPop", "img_top", "img_widget" }, names);
        Assert.Equal(0.5f, cmds[names.IndexOf("img_top")].Color.A, 3);
        Assert.Equal(1f, cmds[names.IndexOf("img_widget")].Color.A, 3);
        var clip = cmds[names.IndexOf("ScissorPush")].Clip;
        Assert.Equal(100f, clip.Width, 1);
        // The mask is 100 wide and high and centred on (375, 667), so its lower corner is 375 - 50
        // = 325 and 667 - 50 = 617.
        Assert.Equal(new Vector2(325, 617), clip.Min);
    }

    [Fact]
    public void TextBecomesATextCommandWithGlyphsOnScreen()
    {
        var s = new UIScene();
        var t = UIScene.Node("label", s.Layer("ui"), 0, 0, 300, 60).SceneObject.AddComponent<Text>();
        t.FontSize = 20; t.Alignment = TextAnchor.MiddleCenter;
        t.Value = "a <color=#ff0000>b</color>c";
        t.Color = new Color(0, 1, 0, 1);
        var outline = t.SceneObject.AddComponent<Outline>();
        // Off for the first frame, so that the payload holds a single pass of glyphs; it is
        // switched on later to count the copies.
        outline.Enabled = false;
        s.Frame();
        var cmd = Assert.Single(s.Renderer.Last.Commands, c => c.Kind == DrawKind.Text);
        var data = Assert.IsType<TextDrawData>(cmd.Payload);
        // The markup is stripped and the space makes no glyph, so the four characters of "a bc"
        // leave three glyphs, with a at index 0 and b at index 1.
        Assert.Equal("abc", data.ToString());
        var g = data.Glyphs.ToArray();
        Assert.Equal(20f, g[0].Size, 2);
        Assert.Equal(new Color(0, 1, 0, 1), g[0].Color);
        // The colour tag overrides the component's green for b, while a, outside the tag, keeps
        // it.
        Assert.Equal(1f, g[1].Color.R);
        // At size 20 one advance is 10, so b starts 2 x 10 = 20 to the right of a: the space takes
        // up room though it has no glyph.
        Assert.Equal(20f, g[1].Position.X - g[0].Position.X, 2); // "a " is two advances
        Assert.Contains('b', data.Font.GetUsedCodepoints(0).Select(c => (char)c));
        outline.Enabled = true;
        s.Frame();
        // The payload is fetched again because the one read before belongs to the earlier frame.
        // Five passes over three glyphs give 5 x 3 = 15.
        data = (TextDrawData)s.Renderer.Last.Commands.Single(c => c.Kind == DrawKind.Text).Payload!;
        Assert.Equal(15, data.Count); // four outline copies and the text
    }

    // Text payloads are handed out again frame after frame: within one frame each text keeps its own glyphs,
    // whatever the previous frame's texts were.
    [Fact]
    public void EveryTextOfAFrameKeepsItsOwnGlyphsFrameAfterFrame()
    {
        var s = new UIScene();
        var labels = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIScene.Node("label" + i, s.Layer("ui"), 0, i * 70, 300, 60).SceneObject.AddComponent<Text>();
            t.FontSize = 20;
            return t;
        }).ToArray();
        // Reads the strings back from the last frame's payloads in draw order, so it must run
        // after s.Frame().
        string[] Drawn() => s.Renderer.Last.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Payload!.ToString()!).ToArray();
        // The lengths change from round to round (2, 6, 1, then 8, 0, 2, then 1, 2, 8), so a
        // payload reused without being refilled would show up as leftover or missing letters.
        foreach (var texts in new[] { new[] { "ab", "cdefgh", "i" }, new[] { "jklmnopq", "", "rs" }, new[] { "t", "uv", "wxyz0123" } })
        {
            for (int i = 0; i < labels.Length; i++) labels[i].Value = texts[i];
            s.Frame();
            // An empty text makes no draw command, so the second round expects two strings,
            // "jklmnopq" and "rs".
            Assert.Equal(texts.Where(t => t.Length > 0), Drawn());
        }
    }

    [Fact]
    public void ImageFillsAndSlices()
    {
        var s = new UIScene();
        var tex = new Texture("t", 30, 30);
        // A border of 10 on four sides cuts the 30 x 30 sprite into a 3 x 3 grid: 9 quads when
        // sliced, 8 once the centre is left out.
        var sprite = new Sprite("s", tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var img = UIScene.Img("img", s.Layer("ui"), 0, 0, 200, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        Assert.Equal(9, img.GetMesh().Quads.Count);
        img.FillCenter = false;
        Assert.Equal(8, img.GetMesh().Quads.Count);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        // A quarter of the 200 wide rect is 50. The texture range shrinks by the same share, so
        // the picture is cut off and not squeezed.
        var q = Assert.Single(img.GetMesh().Quads);
        Assert.Equal(50f, q.P2.X - q.P0.X, 3);
        Assert.Equal(0.25f, q.UV2.X - q.UV0.X, 3);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        var quads = img.GetMesh().Quads;
        // Adds up the triangle P0, P1, P2 of each quad. This equals the filled area as long as the
        // fourth corner of a radial piece adds none of its own.
        float area = quads.Sum(x => TriangleArea(x.P0, x.P1, x.P2));
        Assert.Equal(100 * 100f, area, 0); // half of 200 x 100
        img.FillAmount = 0;
        Assert.Empty(img.GetMesh().Quads);
        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        // Simple ignores the fill amount, which is still 0 here. The square sprite is fitted to
        // the shorter side of 200 x 100 and so is 100 wide.
        q = Assert.Single(img.GetMesh().Quads);
        Assert.Equal(100f, q.P2.X - q.P0.X, 3);
        img.SetNativeSize();
        Assert.Equal(new Vector2(30, 30), img.RectTransform!.Size);
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding of the corners
    /// irrelevant. For (0,0), (4,0), (0,3) it gives 12 / 2 = 6.
    /// </summary>
    static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
}

public class TemplateTests
{
    /// <summary>
    /// Counts runs of BuildTemplated. It is static because the builder is, so a test must set it to
    /// 0 before relying on it.
    /// </summary>
    static int s_builds;

    [Template("test/templated")]
    static SceneObject BuildTemplated(Transform parent)
    {
        s_builds++;
        var root = new SceneObject("Templated", parent, rect: true);
        var p = new SceneObject("p", root.Transform, rect: true);
        new SceneObject("text", p.Transform, rect: true).AddComponent<Text>().Value = "hi";
        root.AddComponent<Probe>();
        return root;
    }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Stays 0 on the loaded template, which is inactive, and becomes 1 on an active clone.
        /// </summary>
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void TemplatesBuildOnceAndCloneActive()
    {
        var s = new UIScene();
        s_builds = 0;
        // Drops trees built earlier, so that the next Load has to run the builder; otherwise the
        // count could stay at 0.
        Templates.ClearBuilt();
        var t = Templates.Load("test/templated");
        Assert.NotNull(t);
        Assert.False(t!.ActiveInHierarchy);
        Assert.Equal(0, t.GetComponent<Probe>()!.Awakes);
        var a = Templates.Instantiate("test/templated", s.Layer("ui"))!;
        // The leading slash makes no difference: both spellings reach one built template, so the
        // builder has still run just once.
        var b = Templates.Instantiate("/test/templated", s.Layer("ui"))!;
        Assert.Equal(1, s_builds);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(1, a.GetComponent<Probe>()!.Awakes);
        Assert.Equal("hi", b.Transform.Find("p/text")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Templated", a.Name);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void MissingTemplatesLogAndGiveNull()
    {
        var s = new UIScene();
        using var log = Log.Capture();
        Assert.Null(Templates.Instantiate("ui/NoSuchScreen", s.Layer("ui")));
        Assert.True(log.Contains(LogLevel.Error, "no template ui/NoSuchScreen"));
        // A builder that throws does not break the caller: Load returns null and the error is
        // logged under the template's name.
        Templates.Register("test/throws", _ => throw new InvalidOperationException("boom"));
        Assert.Null(Templates.Load("test/throws"));
        Assert.True(log.Contains(LogLevel.Error, "template test/throws failed"));
        Templates.Register("test/registered", p => new SceneObject("R", p, rect: true));
        Assert.Equal("R", Templates.Instantiate("test/registered", null)!.Name);
    }
}

public class CloneTests
{
    /// <summary>
    /// Serves as a listener target both inside and outside the copied tree, so the two click counts
    /// show which listener survived.
    /// </summary>
    sealed class Owner : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void ClonedControlsPointIntoTheCopyAndDropInnerListeners()
    {
        var s = new UIScene();
        var outside = new SceneObject("outside").AddComponent<Owner>();
        var root = UIScene.Node("dialog", s.Layer("ui"), 0, 0, 400, 400);
        var inner = root.SceneObject.AddComponent<Owner>();
        var view = UIScene.Img("view", root, 0, 0, 300, 300);
        var content = UIScene.Node("content", view.Transform, 0, 0, 300, 900);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var btn = UIScene.Img("btn", content, 0, 0, 100, 50).SceneObject.AddComponent<Button>();
        btn.OnClick.AddListener(inner.Count);
        btn.OnClick.AddListener(outside.Count);
        var label = UIScene.Node("label", btn.Transform).SceneObject.AddComponent<Text>();
        label.Value = "ok";

        var copy = SceneObject.Instantiate(root.SceneObject, s.Layer("ui"));
        var cScroll = copy.Transform.Find("view")!.SceneObject.GetComponent<ScrollRect>()!;
        // Copying redirects references that lead into the tree. If Content still pointed at the
        // source, scrolling the copy would move the source dialog.
        Assert.Same(copy.Transform.Find("view/content"), cScroll.Content);
        var cBtn = copy.Transform.Find("view/content/btn")!.SceneObject.GetComponent<Button>()!;
        Assert.Equal(1, cBtn.OnClick.ListenerCount); // the listener on the copied owner is dropped
        cBtn.OnClick.Invoke();
        Assert.Equal(1, outside.Clicks);
        Assert.Equal(0, inner.Clicks);
        Assert.Equal("ok", copy.Transform.FindComponent<Text>("view/content/btn/label")!.Value);

        using var log = Log.Capture();
        Assert.Null(copy.Transform.FindComponent<Text>("view/nothing"));
        Assert.True(log.Contains(LogLevel.Error, "missing child view/nothing under always/Canvas/ui/dialog"));
        // The view exists but carries no Text, so SetText fails on the component, where
        // FindComponent above failed on the path. Both log the full path from the root.
        Assert.False(copy.Transform.SetText("view", "x"));
        Assert.True(log.Contains(LogLevel.Error, "missing Text on always/Canvas/ui/dialog/view"));
    }
}
