/*
 * Draws through a real window and reads the pixels back, to check quad placement, clipping and
 * texture upload. Each test gives the host's renderer a pipeline with a single pass, runs two
 * frames, then compares chosen pixels from ReadPixels. The pass is called while frames run, so it
 * must be set before RunFrames.
 */
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Window;

/// <summary>
/// Test classes that name this collection run one after another and never beside other collections,
/// so their windows do not overlap in time.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

[Collection("Window")]
public class RendererTests
{
    [Nebrix.Tests.WindowFact]
    public void QuadsLandBottomLeftOriginAndClipsCut()
    {
        using var host = new RaylibHost("renderer test", 200, 100) { Unthrottled = true, ShowFrameRate = false };
        var pipeline = new RenderPipeline();
        pipeline.AddPass(0, "test", (world, list) =>
        {
            list.ClearColor = Color.Black;
            list.AddQuad(null, new Rect(0, 0, 50, 50), new Rect(0, 0, 1, 1), Color.Red);
            // The scissor keeps x from 100 to 120, while the green quad reaches 200; x 110
            // therefore survives and x 150 does not.
            list.PushScissor(new Rect(100, 0, 20, 100));
            list.AddQuad(null, new Rect(100, 0, 100, 100), new Rect(0, 0, 1, 1), Color.Green);
            list.PopScissor();
        });
        host.RaylibRenderer.Pipeline = pipeline;
        host.RunFrames(2, 1f / 60f);
        var px = host.ReadPixels(out int w, out int h);
        (byte R, byte G, byte B) At(int x, int yFromBottom)
        {
            // Rows are stored from the top, four bytes a pixel, so the height is flipped: At(10,
            // 10) in a 200 x 100 image reads row 89, index (89 x 200 + 10) x 4 = 71240.
            int i = ((h - 1 - yFromBottom) * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        Assert.Equal((255, 0, 0), At(10, 10));       // red quad at the bottom-left
        Assert.Equal((0, 0, 0), At(10, 90));         // nothing at the top-left
        Assert.Equal((0, 255, 0), At(110, 50));      // inside the clip
        Assert.Equal((0, 0, 0), At(150, 50));        // clipped away
    }

    [Nebrix.Tests.WindowFact]
    public void A_decoded_texture_lets_its_copy_go_once_uploaded_and_a_later_change_still_reaches_the_screen()
    {
        using var host = new RaylibHost("upload test", 64, 64) { Unthrottled = true, ShowFrameRate = false };
        // A 2x2 picture, opaque blue, drawn over the whole screen with point sampling.
        string file = Path.Combine(Path.GetTempPath(), "nebrix-upload-" + Guid.NewGuid().ToString("N") + ".png");
        // The picture goes through a PNG file because the test needs a texture made by Decode,
        // which can obtain its pixels again from the encoded bytes.
        RaylibHost.SavePng(file, Texture.Solid("blue", 2, 2, Color.Blue).Pixels, 2, 2);
        var tex = Texture.Decode("blue", File.ReadAllBytes(file))!;
        File.Delete(file);
        tex.Smooth = false;
        var pipeline = new RenderPipeline();
        pipeline.AddPass(0, "test", (world, list) =>
        {
            list.ClearColor = Color.Black;
            list.AddQuad(tex, new Rect(0, 0, 64, 64), new Rect(0, 0, 1, 1), Color.White);
        });
        host.RaylibRenderer.Pipeline = pipeline;
        host.RunFrames(2, 1f / 60f);
        // Once uploaded, the decoded copy is released.
        Assert.False(tex.HoldsPixels);
        var px = host.ReadPixels(out _, out _);
        Assert.Equal((0, 0, 255), (px[0], px[1], px[2]));

        // Asking for the pixels decodes them again; a change to them is uploaded like any other.
        for (int i = 0; i < tex.Pixels.Length; i += 4) { tex.Pixels[i] = 255; tex.Pixels[i + 2] = 0; }
        // Writing into the array does not announce itself; this call is what gets the new pixels
        // uploaded.
        tex.MarkChanged();
        host.RunFrames(2, 1f / 60f);
        // The edited pixels are kept this time, since decoding the file again would bring back
        // blue.
        Assert.True(tex.HoldsPixels);
        px = host.ReadPixels(out _, out _);
        Assert.Equal((255, 0, 0), (px[0], px[1], px[2]));
    }
}
