using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Bench.Engine;

/// <summary>
/// 10,000 moving sprites of the bullet atlas drawn every frame in a window (needs a display: xvfb-run).
/// BENCH_SPRITES sets the count, BENCH_SCALE the sprites' scale, BENCH_POINT point sampling (fill rate dominates
/// under a software GL).
/// </summary>
public sealed class SpriteWindowBench : IBenchmark
{
    public string Name => "engine.render.sprites-window";

    sealed class Mover : Behaviour
    {
        public Transform[] Items = Array.Empty<Transform>();
        public Vector2[] Velocity = Array.Empty<Vector2>();
        protected override void Update()
        {
            float dt = Time.DeltaTime;
            for (int i = 0; i < Items.Length; i++)
            {
                var p = Items[i].LocalPosition;
                float x = p.X + Velocity[i].X * dt, y = p.Y + Velocity[i].Y * dt;
                if (x < -3) x += 6; else if (x > 3) x -= 6;
                if (y < -5.5f) y += 11; else if (y > 5.5f) y -= 11;
                Items[i].LocalPosition = new Vector3(x, y, 0);
            }
        }
    }

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: run under xvfb-run"); return; }
        int sprites = int.TryParse(Environment.GetEnvironmentVariable("BENCH_SPRITES"), out int n) ? n : 10_000; const int warm = 60, frames = 300;
        RaylibServices.Install();
        using var host = new RaylibHost("sprite bench") { Unthrottled = true, ShowFrameRate = false };
        host.Open(450, 800, visible: false);
        var atlas = SpriteAtlas.LoadBuiltIn("bullet")!;
        var all = atlas.Sprites.Values.Where(s => s.PixelRect.Width <= 48).ToArray();
        if (Environment.GetEnvironmentVariable("BENCH_POINT") != null) atlas.Texture.Smooth = false;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        GameCameras.SetupGame2D(cam);
        var root = new SceneObject("bullets");
        var mover = root.AddComponent<Mover>();
        mover.Items = new Transform[sprites];
        mover.Velocity = new Vector2[sprites];
        Rand.Reseed(9);
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("b", root.Transform);
            o.Transform.LocalPosition = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-5.5f, 5.5f), 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, Rand.Range(0f, 360f));
            if (float.TryParse(Environment.GetEnvironmentVariable("BENCH_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out float k))
                o.Transform.LocalScale = new Vector3(k, k, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = all[i % all.Length];
            mover.Items[i] = o.Transform;
            float a = Rand.Range(0f, MathF.PI * 2);
            mover.Velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        host.RunFrames(warm);
        var list = new DrawList();
        var build = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) RenderPipeline.Shared.Build(host.World, list);
        double buildMs = build.Elapsed.TotalMilliseconds / 20;
        var rw = Stopwatch.StartNew();
        for (int i = 0; i < 30; i++) host.RaylibRenderer.Render(host.World);
        host.ReadPixels(out _, out _);
        double renderMs = rw.Elapsed.TotalMilliseconds / 30;
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"sprites {sprites}: {frames / seconds:F1} frames per second over {frames} frames (goal 60 or better), quads per frame {host.RaylibRenderer.QuadCount}");
        Console.WriteLine($"draw list build (sprite pass) {buildMs:F2} ms, build and execute into the render texture {renderMs:F2} ms per frame");
    }
}
