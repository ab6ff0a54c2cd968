using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Window;

/// <summary>
/// Drawing straight into the window must show what drawing into the virtual-screen texture and scaling it
/// into the window shows: a busy frame in a letterboxed window of another size, compared pixel by pixel.
/// </summary>
[Collection("Window")]
public class StraightToWindowTests
{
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

    static void BuildBusyFrame()
    {
        // Game camera: a field of rotated bullet sprites of two atlases, a mesh and a shader quad.
        var camObj = new SceneObject("Main Camera");
        var game = camObj.AddComponent<Camera>();
        GameCameras.SetupGame2D(game);
        game.ClearsColor = true;
        game.BackgroundColor = new Color(0.02f, 0.03f, 0.1f, 1);
        var bullets = SpriteAtlas.LoadBuiltIn("bullet")!.Sprites.Values.ToArray();
        var ui = SpriteAtlas.LoadBuiltIn("nebrix")!.Sprites.Values.ToArray();
        var field = new SceneObject("field");
        Rand.Reseed(11);
        for (int i = 0; i < 1500; i++)
        {
            var o = new SceneObject("s" + i, field.Transform);
            // Some run past the virtual screen's edges: the letterbox bars must stay black.
            o.Transform.Position = new Vector3(Rand.Range(-3.6f, 3.6f), Rand.Range(-5.9f, 5.9f), 0);
            float k = Rand.Range(0.3f, 1.2f);
            o.Transform.LocalScale = new Vector3(k, k, 1);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, Rand.Range(0f, 360f));
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = i % 3 == 0 ? ui[i % ui.Length] : bullets[i % bullets.Length];
            r.SortingOrder = i % 3 == 0 ? 0 : 10;
            r.Color = new Color(1, 1, 1, i % 5 == 0 ? 0.5f : 1);
        }
        var meshObj = new SceneObject("mesh");
        meshObj.Transform.Position = new Vector3(-2.2f, -4.2f, 0);
        var mr = meshObj.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Quad(1.2f); mr.Color = Color.Green; mr.SortingOrder = 200;
        // A band with a hole cut by a shader that works in screen pixels.
        var holeObj = new SceneObject("hole");
        holeObj.Transform.Position = new Vector3(0.8f, -3.6f, 0);
        holeObj.Transform.LocalScale = new Vector3(4, 1.6f, 1);
        var hole = holeObj.AddComponent<SpriteRenderer>();
        hole.Sprite = Sprite.FromTexture(Texture.Solid("w", 8, 8, Color.White), 8);
        hole.Color = new Color(0.9f, 0.5f, 0.1f, 1);
        hole.SortingOrder = 300;
        var mat = new Material("uihole", Shader.Find("uihole"));
        mat.SetVector("_param", new Vector4(0.6f, 0.18f, 0.1f, 0.04f));
        hole.SharedMaterial = mat;

        // Canvas: panels, text, a clipped list inside a clipped panel, a hole cut by a screen-space shader.
        var always = new SceneObject("always");
        var uiCamObj = new SceneObject("uicamera", always.Transform);
        uiCamObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var uiCam = uiCamObj.AddComponent<Camera>();
        var canvasObj = new SceneObject("Canvas", always.Transform, rect: true);
        canvasObj.AddComponent<Canvas>().RenderCamera = uiCam;
        var root = new SceneObject("ui", canvasObj.Transform, rect: true).RectTransform!;
        root.Stretch();
        var title = Node("title", root, 0, 560, 700, 90).SceneObject.AddComponent<Text>();
        title.FontSize = 56; title.Alignment = TextAnchor.MiddleCenter; title.Color = Color.White;
        title.Value = "Level 19 <color=#ffcc33>3 / 5</color> 关卡";
        var outer = Img("outer", root, 0, 150, 600, 500, new Color(0.1f, 0.12f, 0.25f, 0.85f));
        outer.SceneObject.AddComponent<RectMask>();
        var inner = Img("inner", outer.Transform, 120, -40, 500, 360, new Color(0.2f, 0.1f, 0.3f, 0.9f));
        inner.SceneObject.AddComponent<RectMask>();
        for (int i = 0; i < 9; i++)
        {
            var row = Img("row" + i, inner.Transform, 40, 200 - i * 70, 520, 60, i % 2 == 0 ? new Color(0.2f, 0.3f, 0.6f, 1) : new Color(0.5f, 0.2f, 0.4f, 1));
            var t = Node("text", row.Transform, 0, 0, 520, 60).SceneObject.AddComponent<Text>();
            t.FontSize = 30; t.Alignment = TextAnchor.MiddleLeft; t.Color = Color.White;
            t.Value = $"#{i + 1} 第{i + 1}行 row of the list";
        }
    }

    [Fact]
    public void A_busy_frame_looks_the_same_drawn_straight_or_through_the_texture()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: straight-to-window test not run"); return; }
        FontLibrary.Reset();
        RaylibServices.Install();
        using var host = new RaylibHost("straight to window") { Unthrottled = true, ShowFrameRate = false };
        // Another aspect than the virtual screen's: bars at the sides, a fractional offset and scale.
        host.Open(501, 703, visible: false);
        BuildBusyFrame();
        host.RunFrames(3, 1f / 60f);

        var straight = host.RaylibRenderer.CaptureWindow(true, out int w, out int h);
        var texture = host.RaylibRenderer.CaptureWindow(false, out int w2, out int h2);
        Assert.Equal((w, h), (w2, h2));
        Assert.Equal((501, 703), (w, h));
        RaylibHost.SavePng(Path.Combine(Nebrix.Tests.TestResultsFolder.Path, "straight-to-window.png"), straight, w, h);
        RaylibHost.SavePng(Path.Combine(Nebrix.Tests.TestResultsFolder.Path, "through-texture.png"), texture, w, h);

        var (mean, far, bars) = Compare(straight, texture, w, h, host.Letterbox());
        Console.WriteLine($"mean difference {mean:F2}, pixels far apart {far:P2}, lit pixels in the bars {bars}");
        Assert.Equal(0, bars);
        Assert.True(mean < 2.5, $"mean difference per channel {mean:F2}");
        Assert.True(far < 0.01, $"pixels more than 64 apart: {far:P2}");
    }

    /// <summary>Mean channel difference; share of pixels that differ by more than 64 in some channel after a
    /// 3x3 blur of both (scaling blurs edges one way, drawing at window size the other); lit bar pixels.</summary>
    static (double Mean, double Far, int Bars) Compare(byte[] a, byte[] b, int w, int h, (float Scale, Vector2 Offset) box)
    {
        double sum = 0; long far = 0, n = 0; int bars = 0;
        int x0 = (int)MathF.Floor(box.Offset.X), x1 = (int)MathF.Ceiling(w - box.Offset.X);
        int y0 = (int)MathF.Floor(box.Offset.Y), y1 = (int)MathF.Ceiling(h - box.Offset.Y);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool inBar = x < x0 || x >= x1 || y < y0 || y >= y1;
                if (inBar) { if (a[i] + a[i + 1] + a[i + 2] > 0) bars++; continue; }
                int worst = 0;
                for (int c = 0; c < 3; c++)
                {
                    sum += Math.Abs(a[i + c] - b[i + c]);
                    if (x > 0 && y > 0 && x < w - 1 && y < h - 1)
                        worst = Math.Max(worst, Math.Abs(Blur(a, w, x, y, c) - Blur(b, w, x, y, c)));
                }
                if (worst > 64) far++;
                n++;
            }
        return (sum / (n * 3), far / (double)n, bars);
    }

    static int Blur(byte[] p, int w, int x, int y, int c)
    {
        int s = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++) s += p[((y + dy) * w + x + dx) * 4 + c];
        return s / 9;
    }
}
