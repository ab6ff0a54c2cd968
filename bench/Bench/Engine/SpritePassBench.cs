/*
 * Fills a headless world with sprites, then times the sprite pass by itself, frame by frame, into
 * a draw list that is reused. Each round moves the sprites first, reads the counters, builds,
 * reads them again and clears the list, so moving and clearing stay outside the figures. The
 * result is a mean, a median and the bytes allocated per frame.
 */
using System.Diagnostics;
using System.Numerics;
using Nebrix.Engine;

namespace Nebrix.Bench.Engine;

/// <summary>The sprite pass alone (no window): 10,000 moving sprites of two textures into the draw list.</summary>
public sealed class SpritePassBench : IBenchmark
{
    public string Name => "engine.render.sprite-pass";

    public void Run()
    {
        const int sprites = 10_000, frames = 200;
        var host = new HeadlessHost(randomSeed: 4);
        var rec = new RecordingRenderer();
        host.Renderer = rec;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        GameCameras.SetupGame2D(cam);
        var ta = Texture.Solid("a", 64, 64, Color.White); var tb = Texture.Solid("b", 64, 64, Color.White);
        var sa = new Sprite("a", ta, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var sb = new Sprite("b", tb, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var root = new SceneObject("root");
        var items = new Transform[sprites];
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("s", root.Transform);
            o.Transform.LocalPosition = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-5f, 5f), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = i % 2 == 0 ? sa : sb;
            // Even items take texture a at order 0 and odd ones texture b at order 1, so texture
            // and sorting order change together.
            r.SortingOrder = i % 2;
            items[i] = o.Transform;
        }
        var list = new DrawList();
        // Changes each position in each frame, so no build sees an unchanged scene. A sprite that
        // has passed x = 3 goes back to -3, which keeps the starting range.
        void Move() { foreach (var t in items) { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X > 3 ? -3 : p.X + 0.01f, p.Y, 0); } }
        for (int i = 0; i < 30; i++) { Move(); RenderPipeline.Shared.Build(host.World, list); }
        // The warm-up leaves its last frame in the list; the measured builds start from an empty one, as a frame does.
        list.Clear();
        long alloc = 0;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            Move();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            SpritePass.Build(host.World, list);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            list.Clear();
        }
        Array.Sort(times);
        // The times are sorted by now, so index 100 of 200 is the upper of the two middle values.
        Console.WriteLine($"sprites {sprites}: sprite pass {times.Average():F2} ms per frame (median {times[frames / 2]:F2}), {alloc / (double)frames:F0} bytes allocated per frame");
    }
}
