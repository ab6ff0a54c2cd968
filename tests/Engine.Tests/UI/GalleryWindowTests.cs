/*
 * Draws a scene of UI controls in a real window and checks the result by its pixels. The static
 * helpers build nodes, images and labels placed from their parent's centre; the test assembles the
 * scene, runs a few frames, saves a screenshot and reads the pixels back. Two local functions then
 * sample that buffer: At gives the colour at a canvas point, and Ink turns a square around a glyph
 * into a bright-or-dark mask. The checks cover the half-filled bar, the scroll view's clipping
 * and, if the font has the glyphs, two CJK characters.
 */
using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.UI;

/// <summary>One of each control in a real window, with the built-in font; pixels checked in the screenshot.</summary>
[Collection("Window")]
public class GalleryWindowTests
{
    static string ScreenshotFolder => Nebrix.Tests.TestResultsFolder.Path;

    static RectTransform Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent, rect: true).RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    static Image Img(string name, Transform parent, float x, float y, float w, float h, Color c)
    {
        var img = Node(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();
        img.Color = c;
        return img;
    }

    /// <summary>
    /// Alignment defaults to the middle centre, so a caption given its parent's size sits in the
    /// middle of it; the input field's text passes MiddleLeft instead.
    /// </summary>
    static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Node(name, parent, x, y, w, h).SceneObject.AddComponent<Text>();
        t.FontSize = size; t.Alignment = align; t.Value = text;
        return t;
    }

    [Nebrix.Tests.WindowFact]
    public void GalleryDrawsEveryControlAndCjkGlyphs()
    {
        FontLibrary.Reset();
        using var host = new RaylibHost("ui gallery") { Unthrottled = true, ShowFrameRate = false };
        var font = FontLibrary.Default;
        Assert.True(font.Faces.Count > 0, "a font file was found");
        // Noted before drawing and used at the end: without both glyphs the caption check would
        // say nothing about the renderer.
        bool cjk = font.Metrics.HasGlyph('中') && font.Metrics.HasGlyph('文');

        var always = new SceneObject("always");
        new SceneObject("EventSystem", always.Transform).AddComponent<EventSystem>();
        var camObj = new SceneObject("uicamera", always.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        var canvasObj = new SceneObject("Canvas", always.Transform, rect: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderCamera = cam;
        canvasObj.AddComponent<GraphicRaycaster>();
        var ui = new SceneObject("ui", canvasObj.Transform, rect: true).RectTransform!;
        ui.Stretch();

        var navy = new Color(0.05f, 0.08f, 0.18f, 1);
        Img("bg", ui, 0, 0, 750, 1334, navy).RectTransform!.Stretch();
        // CJK captions: two different glyphs, big, white on black
        Img("glyphBox", ui, 0, 500, 400, 200, Color.Black);
        Label("zhong", ui, -100, 500, 200, 200, "中", 160).Color = Color.White;
        Label("wen", ui, 100, 500, 200, 200, "文", 160).Color = Color.White;
        // a button with a caption
        var btnImg = Img("button", ui, 0, 300, 360, 90, new Color(0.1f, 0.7f, 0.9f, 1));
        btnImg.SceneObject.AddComponent<Button>();
        var cap = Label("text", btnImg.Transform, 0, 0, 360, 90, "开始游戏 Start", 40);
        cap.Color = Color.White;
        cap.SceneObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.8f);
        // a slider, a toggle, an input field
        var sliderBg = Img("slider", ui, 0, 180, 500, 30, new Color(0.2f, 0.2f, 0.3f, 1));
        var fill = Img("fill", sliderBg.Transform, 0, 0, 0, 0, new Color(1f, 0.7f, 0.1f, 1));
        // The fill is created with size 0 because stretching it hands its size over to its
        // anchors, which the slider then moves.
        fill.RectTransform!.Stretch();
        var slider = sliderBg.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform; slider.Value = 0.6f;
        var toggleBg = Img("toggle", ui, -200, 80, 60, 60, Color.White);
        var check = Img("check", toggleBg.Transform, 0, 0, 40, 40, new Color(0.1f, 0.8f, 0.3f, 1));
        var toggle = toggleBg.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check; toggle.IsOn = true;
        var inputBg = Img("input", ui, 100, 80, 360, 60, new Color(0.15f, 0.15f, 0.25f, 1));
        var inputText = Label("Text", inputBg.Transform, 0, 0, 340, 60, "", 30, TextAnchor.MiddleLeft);
        var input = inputBg.SceneObject.AddComponent<InputField>();
        input.TextComponent = inputText;
        input.Text = "玩家 Player1";
        // a scroll view with rows clipped by its mask
        var view = Img("view", ui, 0, -200, 500, 300, new Color(0.1f, 0.12f, 0.25f, 1));
        view.SceneObject.AddComponent<RectMask>();
        var content = Node("content", view.Transform, 0, 0, 500, 900);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1); content.Pivot = new Vector2(0.5f, 1);
        // Set after the anchors and pivot, so that zero means the content's top edge lies on the
        // top edge of the view.
        content.AnchoredPosition = Vector2.Zero;
        var vlg = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The group sets the rows' width but leaves their height at 80, so with the spacing of 10
        // a new row starts every 90 units.
        vlg.Spacing = 10; vlg.ChildControlWidth = true; vlg.ChildControlHeight = false; vlg.ChildForceExpandHeight = false;
        for (int i = 0; i < 8; i++)
        {
            var row = Img("row" + i, content, 0, 0, 480, 80, i % 2 == 0 ? new Color(0.2f, 0.3f, 0.6f, 1) : new Color(0.3f, 0.2f, 0.5f, 1));
            Label("text", row.Transform, 0, 0, 480, 80, $"<color=#ffcc33>#{i + 1}</color> 第{i + 1}行 row", 30).Color = Color.White;
        }
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false;
        // a radial and a bar progress
        var radial = Img("radial", ui, -250, -500, 150, 150, new Color(0.2f, 0.9f, 1f, 1));
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.7f;
        var bar = Img("bar", ui, 100, -500, 400, 40, Color.Red);
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.5f;

        // The frames must run before the screenshot and the pixel read, which both need a drawn
        // picture.
        host.RunFrames(3, 1f / 60f);
        Directory.CreateDirectory(ScreenshotFolder);
        host.SaveScreenshot(Path.Combine(ScreenshotFolder, "ui_gallery.png"));
        var px = host.ReadPixels(out int w, out int h);
        (int R, int G, int B) At(Vector2 canvasPoint)
        {
            // The screen point has its y counted from the bottom and the pixel rows run from the
            // top, so y is flipped: with h = 1334, screen y 0 becomes row 1333. A pixel takes four
            // bytes, of which the first three are returned. The point must lie inside the window.
            var sp = canvas.CanvasToScreenPoint(canvasPoint);
            int x = (int)sp.X, y = h - 1 - (int)sp.Y;
            int i = (y * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        bool[] Ink(float cx, float cy, float size)
        {
            // Takes one sample per canvas unit, row by row, over a square centred on (cx, cy). For
            // size 160 that is 160 x 160 = 25600 entries.
            int n = (int)size;
            var mask = new bool[n * n];
            for (int yy = 0; yy < n; yy++)
                for (int xx = 0; xx < n; xx++)
                {
                    var c = At(new Vector2(cx - size / 2 + xx, cy - size / 2 + yy));
                    // The three channels add up to at most 765, so more than 384 means brighter
                    // than about half: white glyph strokes count and the black box does not.
                    mask[yy * n + xx] = c.R + c.G + c.B > 384;
                }
            return mask;
        }

        // The bar is centred on 100 and 400 wide, so it runs from -100 to 300 and its filled half
        // ends at 100. Point 0 is in the red half and 250 in the empty one.
        var red = At(new Vector2(0, -500));
        Assert.True(red.R > 200 && red.G < 60, $"bar filled half: {red}");
        var unfilled = At(new Vector2(250, -500));
        Assert.True(unfilled.R < 100, $"bar's unfilled half shows the background: {unfilled}");
        var below = At(new Vector2(0, -380)); // under the scroll view's mask, rows run on but are clipped
        // The view's lower edge is at -200 - 150 = -350, so -380 is 30 below it. Rows start at
        // -50, and unclipped the fourth would cover -320 to -400 with a red of about 76 and a blue
        // of about 127, above both limits; the navy background has about 13 and 46.
        Assert.True(below.R < 40 && below.B < 80, $"rows clipped by the mask: {below}");

        // Ends the test as passed when the font lacks the glyphs; the bar and mask checks have
        // already run by then.
        if (!cjk) { Console.WriteLine("font has no CJK glyphs: CJK caption check not run"); return; }
        // The squares run from -180 to -20 and from 20 to 180, so they do not overlap and both
        // stay on the black box, which spans -200 to 200.
        var a = Ink(-100, 500, 160);
        var b = Ink(100, 500, 160);
        int inkA = a.Count(x => x), inkB = b.Count(x => x);
        // Counts the positions where the two masks disagree. If both characters were drawn as the
        // same placeholder box, this would be close to 0.
        int diff = a.Zip(b).Count(p => p.First != p.Second);
        Assert.True(inkA > 500 && inkB > 500, $"glyphs have ink: {inkA}, {inkB}");
        // The limit grows with the amount of ink: with 4000 bright samples in each glyph, more
        // than 8000 / 4 = 2000 positions must differ.
        Assert.True(diff > (inkA + inkB) / 4, $"two different glyphs, not two boxes: {diff} of {inkA}+{inkB}");
    }
}
