/*
 * Renders thousands of sprites from two atlases, a mesh and a material quad in a hidden window,
 * then reads the framebuffer back and judges the result by single pixels. Opaque picks a sprite
 * from each atlas whose centre can carry a tint, and the test stacks the two and swaps their
 * sorting order between two reads. Scene objects must exist before RunFrames, and pixels are read
 * only after it. The xUnit collection keeps this class from running in parallel with other tests
 * of the same collection.
 */
using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Render;

/// <summary>Sprites, meshes and materials drawn in a real window (under a virtual display in CI).</summary>
[Collection("Window")]
public class SpriteWindowTests
{
    static string ResultsFolder() => Nebrix.Tests.TestResultsFolder.Path;

    /// <summary>A sprite whose middle texel is opaque with red and blue both strong, so tints tell them apart.</summary>
    static Sprite Opaque(SpriteAtlas atlas)
    {
        // Largest sprites are tried first, and the first one with a uniform 5 x 5 block around its
        // centre is returned.
        foreach (var s in atlas.Sprites.Values.OrderByDescending(s => s.PixelRect.Width * s.PixelRect.Height))
        {
            int x = (int)(s.PixelRect.X + s.PixelRect.Width / 2), y = (int)(s.PixelRect.Y + s.PixelRect.Height / 2);
            // Pixels are four bytes each in row order, with red at offset 0, blue at 2 and alpha
            // at 3.
            int i = (y * s.Texture.Width + x) * 4;
            var p = s.Texture.Pixels;
            bool flat = true;
            for (int dy = -2; dy <= 2 && flat; dy++)
                for (int dx = -2; dx <= 2 && flat; dx++)
                {
                    int j = ((y + dy) * s.Texture.Width + x + dx) * 4;
                    // Both channels must exceed 90 because a tint multiplies them: a pure red tint
                    // keeps the red and zeroes the blue, so whichever sprite is on top shows in
                    // the pixel.
                    flat = p[j + 3] == 255 && p[j] > 90 && p[j + 2] > 90;
                }
            if (flat && p[i + 3] == 255) return s;
        }
        throw new InvalidOperationException("no opaque sprite in " + atlas.Name);
    }

    [Nebrix.Tests.WindowFact]
    public void ThousandsOfSpritesOfTwoAtlasesInOrder()
    {
        RaylibServices.Install();
        using var host = new RaylibHost("sprites", 375, 667) { Unthrottled = true, ShowFrameRate = false };
        host.Open(375, 667, visible: false);
        var bullets = SpriteAtlas.LoadBuiltIn("bullet")!;
        var ui = SpriteAtlas.LoadBuiltIn("nebrix")!;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        GameCameras.SetupGame2D(cam);
        cam.ClearsColor = true;
        cam.BackgroundColor = Color.Black;

        // A field of 3000 small sprites, the two atlases interleaved in the hierarchy, one sorting order each.
        var field = new SceneObject("field");
        var bs = bullets.Sprites.Values.ToArray(); var us = ui.Sprites.Values.ToArray();
        // A fixed seed gives the same field on each run.
        Rand.Reseed(5);
        for (int i = 0; i < 3000; i++)
        {
            var o = new SceneObject("s" + i, field.Transform);
            o.Transform.Position = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-5.3f, 5.3f), 0);
            o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, Rand.Range(0f, 360f));
            var r = o.AddComponent<SpriteRenderer>();
            bool fromBullets = i % 2 == 0;
            r.Sprite = fromBullets ? bs[i % bs.Length] : us[i % us.Length];
            r.SortingOrder = fromBullets ? 10 : 0;
        }

        // Two large sprites, one of each atlas, on the same spot; the higher order must be on top.
        var a = Opaque(bullets); var b = Opaque(ui);
        // Sliced mode with an explicit Size makes both sprites cover the same 1.5 unit square,
        // whatever the size of their source rectangles.
        SpriteRenderer Big(string name, Sprite s, Color tint, int order)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = s; r.Color = tint; r.SortingOrder = order;
            r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(1.5f, 1.5f);
            return r;
        }
        // Orders 100 and 101 lie above the field, which goes no higher than 10.
        var red = Big("red", a, new Color(1, 0, 0), 100);
        var blue = Big("blue", b, new Color(0, 0, 1), 101);

        // A mesh and a material quad in the bottom-left corner exercise their handlers.
        var meshObj = new SceneObject("mesh");
        meshObj.Transform.Position = new Vector3(-2.5f, -4.5f, 0);
        var mr = meshObj.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Quad(0.8f); mr.Color = Color.Green; mr.SortingOrder = 200;
        var matObj = new SceneObject("mat");
        matObj.Transform.Position = new Vector3(2.5f, -4.5f, 0);
        var sr = matObj.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.FromTexture(Texture.Solid("w", 8, 8, Color.White), 10);
        sr.SortingOrder = 200;
        var mat = new Material("corners", Shader.Find("uifourcorner"));
        // The sprite's own texture is white, so a pixel with little blue shows that the corner
        // colours were applied.
        foreach (var k in new[] { "_Color_tl", "_Color_tr", "_Color_bl", "_Color_br" }) mat.SetColor(k, Color.Yellow);
        sr.SharedMaterial = mat;

        host.RunFrames(3, 1f / 60f);
        // At captures px, w and h as variables, so assigning them again after the next frame makes
        // it read the new picture.
        var px = host.ReadPixels(out int w, out int h);
        (int R, int G, int B) At(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            // Screen y counts up from the bottom while pixel rows count down from the top: with h
            // = 667, screen y 0 is row 666.
            int x = (int)s.X, y = h - 1 - (int)s.Y;
            int i = (y * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        var top = At(Vector3.Zero);
        Assert.True(top.B > 60 && top.R < 20, $"blue (order 101) should cover red: {top}");
        // 99 puts blue under red's 100 yet still above the field, and a single frame must be
        // enough to show the new order.
        blue.SortingOrder = 99;
        host.RunFrames(1, 1f / 60f);
        px = host.ReadPixels(out w, out h);
        top = At(Vector3.Zero);
        Assert.True(top.R > 60 && top.B < 20, $"red (order 100) should now cover blue: {top}");
        var mesh = At(new Vector3(-2.5f, -4.5f, 0));
        Assert.True(mesh.G > 200 && mesh.R < 30, "mesh quad drawn green: " + mesh);
        var corner = At(new Vector3(2.5f, -4.5f, 0));
        Assert.True(corner.R > 200 && corner.G > 200 && corner.B < 40, "material quad drawn through its shader: " + corner);

        // Reached only when the assertions above hold, so the picture shows the final state with
        // red on top.
        Directory.CreateDirectory(ResultsFolder());
        host.SaveScreenshot(Path.Combine(ResultsFolder(), "sprites-two-atlases.png"));
    }
}
