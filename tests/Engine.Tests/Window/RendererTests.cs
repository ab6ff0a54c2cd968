using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Window;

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
            list.PushScissor(new Rect(100, 0, 20, 100));
            list.AddQuad(null, new Rect(100, 0, 100, 100), new Rect(0, 0, 1, 1), Color.Green);
            list.PopScissor();
        });
        host.RaylibRenderer.Pipeline = pipeline;
        host.RunFrames(2, 1f / 60f);
        var px = host.ReadPixels(out int w, out int h);
        (byte R, byte G, byte B) At(int x, int yFromBottom)
        {
            int i = ((h - 1 - yFromBottom) * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        Assert.Equal((255, 0, 0), At(10, 10));       // red quad at the bottom-left
        Assert.Equal((0, 0, 0), At(10, 90));         // nothing at the top-left
        Assert.Equal((0, 255, 0), At(110, 50));      // inside the clip
        Assert.Equal((0, 0, 0), At(150, 50));        // clipped away
    }
}
