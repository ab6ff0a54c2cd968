/*
 * Measures sprite drawing through a real window in two parts that each open their own host. The
 * first fills a scene with atlas sprites and reports frames per second and the time of a draw list
 * build. The second gives the engine and a plain raylib loop the same squares, start positions,
 * velocities and time step, times them in alternating rounds and prints the ratio of their
 * medians. In both parts a single Mover shifts all the items from arrays, so there is one Update
 * call per frame and not one per sprite.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Bench.Engine;

/// <summary>
/// 10,000 moving sprites drawn every frame in a window (needs a display: xvfb-run): sprites of the bullet
/// atlas, then 16 px single-colour squares point sampled at 1:1 against raylib's own texture call.
/// BENCH_SPRITES sets the count, BENCH_SCALE the atlas sprites' scale, BENCH_POINT point sampling for the
/// atlas (fill rate dominates under a software GL), BENCH_SHOTS a folder for a picture of each side's squares.
/// </summary>
public sealed class SpriteWindowBench : IBenchmark
{
    public string Name => "engine.render.sprites-window";

    sealed class Mover : Behaviour
    {
        public Transform[] Items = Array.Empty<Transform>();
        public Vector2[] Velocity = Array.Empty<Vector2>();
        /// <summary>Half the area the items wrap around in.</summary>
        public Vector2 Half = new(3, 5.5f);
        protected override void Update()
        {
            float dt = Time.DeltaTime;
            for (int i = 0; i < Items.Length; i++)
            {
                var p = Items[i].LocalPosition;
                float x = p.X + Velocity[i].X * dt, y = p.Y + Velocity[i].Y * dt;
                // Wrapping shifts by the full width and so keeps the overshoot: with Half.X = 3, x
                // = 3.01 becomes -2.99. One shift is enough as long as a step is shorter than the
                // area.
                if (x < -Half.X) x += 2 * Half.X; else if (x > Half.X) x -= 2 * Half.X;
                if (y < -Half.Y) y += 2 * Half.Y; else if (y > Half.Y) y -= 2 * Half.Y;
                Items[i].LocalPosition = new Vector3(x, y, 0);
            }
        }
    }

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: run under xvfb-run"); return; }
        // An unset or unreadable BENCH_SPRITES fails to parse and gives the default count.
        int sprites = int.TryParse(Environment.GetEnvironmentVariable("BENCH_SPRITES"), out int n) ? n : 10_000;
        RaylibServices.Install();
        Atlas(sprites);
        Squares(sprites);
    }

    /// <summary>
    /// Only sizes the two arrays. The caller must fill each slot before the first frame, because
    /// Update reads Items[i] without a null check.
    /// </summary>
    static Mover AddMover(SceneObject root, int sprites)
    {
        var mover = root.AddComponent<Mover>();
        mover.Items = new Transform[sprites];
        mover.Velocity = new Vector2[sprites];
        return mover;
    }

    /// <summary>Sprites of the bullet atlas, turned and moving, at the virtual screen's scale in the window.</summary>
    static void Atlas(int sprites)
    {
        const int warm = 60, frames = 300;
        using var host = new RaylibHost("sprite bench") { Unthrottled = true, ShowFrameRate = false };
        host.Open(450, 800, visible: false);
        var atlas = SpriteAtlas.LoadBuiltIn("bullet")!;
        // At least one sprite must pass this width limit, since the loop below picks them with i %
        // all.Length.
        var all = atlas.Sprites.Values.Where(s => s.PixelRect.Width <= 48).ToArray();
        if (Environment.GetEnvironmentVariable("BENCH_POINT") != null) atlas.Texture.Smooth = false;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        GameCameras.SetupGame2D(cam);
        var root = new SceneObject("bullets");
        var mover = AddMover(root, sprites);
        // The fixed seed gives the same layout and directions in each run, so results can be
        // compared between runs.
        Rand.Reseed(9);
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("b", root.Transform);
            o.Transform.LocalPosition = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-5.5f, 5.5f), 0);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, Rand.Range(0f, 360f));
            // Parsed with the invariant culture, so "0.5" reads the same on any machine. Without a
            // readable value the scale is left as it is.
            if (float.TryParse(Environment.GetEnvironmentVariable("BENCH_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out float k))
                o.Transform.LocalScale = new Vector3(k, k, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = all[i % all.Length];
            mover.Items[i] = o.Transform;
            float a = Rand.Range(0f, MathF.PI * 2);
            // A unit vector at a random angle, so each sprite moves at one unit per second.
            mover.Velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        host.RunFrames(warm);
        var list = new DrawList();
        var build = Stopwatch.StartNew();
        // These builds run outside the host's frames. No Update comes between them, so the sprites
        // stand still and the figure holds no time for moving them.
        for (int i = 0; i < 20; i++) RenderPipeline.Shared.Build(host.World, list);
        double buildMs = build.Elapsed.TotalMilliseconds / 20;
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"atlas sprites {sprites}: {frames / seconds:F1} frames per second over {frames} frames (goal 60 or better), quads per frame {host.RaylibRenderer.QuadCount}");
        Console.WriteLine($"  draw list build (sprite pass) {buildMs:F2} ms per frame");
    }

    /// <summary>
    /// 16 px squares of one colour each from a white texture, point sampled at 1:1 (virtual screen and window
    /// alike): the engine's whole frame against the same squares moved in C# and drawn with raylib's own
    /// texture call in the same window, in alternating rounds.
    /// </summary>
    static void Squares(int sprites)
    {
        const int W = 450, H = 800, Px = 16, PxPerUnit = 100, rounds = 8, frames = 60;
        using var host = new RaylibHost("square bench", W, H) { Unthrottled = true, ShowFrameRate = false };
        host.Open(W, H, visible: false);
        var white = Texture.Solid("square", Px, Px, Color.White);
        white.Smooth = false;
        var sprite = new Sprite("square", white, new Rect(0, 0, Px, Px), new Vector2(0.5f, 0.5f), PxPerUnit);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the window's height in world units: 800 / (2 * 100) = 4. The view is then 8 units
        // or 800 pixels high, which makes one texture pixel one window pixel.
        cam.OrthographicSize = H / (2f * PxPerUnit);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var root = new SceneObject("squares");
        var mover = AddMover(root, sprites);
        var colors = new Raylib_cs.Color[sprites];
        Rand.Reseed(9);
        // Half the window in world units, 2.25 by 4. Both sides wrap at these limits, and they
        // have to stay equal for the two to draw the same picture.
        float halfW = W / 2f / PxPerUnit, halfH = H / 2f / PxPerUnit;
        // Every square stays on screen, so both sides draw all of them.
        mover.Half = new Vector2(halfW, halfH);
        for (int i = 0; i < sprites; i++)
        {
            var o = new SceneObject("s", root.Transform);
            // Whole pixels to start with, so both sides sample alike.
            o.Transform.LocalPosition = new Vector3(MathF.Round(Rand.Range(-halfW, halfW) * PxPerUnit) / PxPerUnit, MathF.Round(Rand.Range(-halfH, halfH) * PxPerUnit) / PxPerUnit, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Channels start at 0.2, so no square is black like the background the raylib side
            // clears to.
            r.Color = new Color(Rand.Range(0.2f, 1f), Rand.Range(0.2f, 1f), Rand.Range(0.2f, 1f), 1);
            colors[i] = RaylibRenderer.ToRaylib(r.Color);
            mover.Items[i] = o.Transform;
            float a = Rand.Range(0f, MathF.PI * 2);
            mover.Velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        // The same squares for raylib: top-left corners in window pixels, moved by the same rule.
        var image = Raylib_cs.Raylib.GenImageColor(Px, Px, Raylib_cs.Color.White);
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        // The texture has its own copy of the pixels by now, so the image can be released at once.
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Point);
        var pos = new Vector2[sprites];
        // Copied before the first engine frame runs, while the Mover has not yet shifted anything,
        // so both sides start from the same positions.
        for (int i = 0; i < sprites; i++) { var p = mover.Items[i].LocalPosition; pos[i] = new Vector2(p.X, p.Y); }
        // One whole frame of the raylib side: move, clear, draw, present. It reads the Mover's
        // velocities but keeps its own positions, so running one side does not move the other's
        // squares.
        void RaylibFrame(float dt)
        {
            for (int i = 0; i < sprites; i++)
            {
                float x = pos[i].X + mover.Velocity[i].X * dt, y = pos[i].Y + mover.Velocity[i].Y * dt;
                // Must stay the same rule as in Mover.Update, or the two sides drift apart and no
                // longer draw the same work.
                if (x < -halfW) x += 2 * halfW; else if (x > halfW) x -= 2 * halfW;
                if (y < -halfH) y += 2 * halfH; else if (y > halfH) y -= 2 * halfH;
                pos[i] = new Vector2(x, y);
            }
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            // Turns a centre in world units into a top-left corner in pixels. Window y grows
            // downwards, so y is subtracted: the centre (0, 0) gives (225 - 8, 400 - 8) = (217,
            // 392).
            for (int i = 0; i < sprites; i++)
                Raylib_cs.Raylib.DrawTextureV(tex, new Vector2(W / 2f + pos[i].X * PxPerUnit - Px / 2f, H / 2f - pos[i].Y * PxPerUnit - Px / 2f), colors[i]);
            Raylib_cs.Raylib.EndDrawing();
        }

        // One untimed round for each side, so first-use costs such as compilation do not fall into
        // the first timed round.
        host.RunFrames(frames, 1f / 60);
        for (int i = 0; i < frames; i++) RaylibFrame(1f / 60);
        var engine = new List<double>();
        var plain = new List<double>();
        // Alternating short rounds spread any slow change in the machine's speed over both sides.
        // Each side ends with 8 * 60 = 480 samples.
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrames(1, 1f / 60);
                engine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                RaylibFrame(1f / 60);
                plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        if (Environment.GetEnvironmentVariable("BENCH_SHOTS") is { Length: > 0 } shots)
        {
            // Both pictures are taken after the timing and with a step of 0, so neither the
            // capture nor the file writing touches the samples. Both sides have run 60 + 480
            // frames by then, which makes the pictures comparable.
            host.RunFrames(1, 0);
            RaylibHost.SavePng(Path.Combine(shots, "squares-engine.png"), host.RaylibRenderer.CaptureWindow(true, out int ew, out int eh), ew, eh);
            RaylibFrame(0);
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.ExportImage(img, Path.Combine(shots, "squares-raylib.png"));
            Raylib_cs.Raylib.UnloadImage(img);
        }
        Raylib_cs.Raylib.UnloadTexture(tex);
        // Medians keep a few frames held up by the system from deciding the ratio.
        double me = Median(engine), mr = Median(plain);
        Console.WriteLine($"squares {sprites} of {Px} px, point sampled at 1:1 in a {W}x{H} window, {rounds} alternating rounds of {frames} frames, {host.RaylibRenderer.QuadCount} quads drawn by the engine:");
        Console.WriteLine($"  engine {me:F2} ms per frame (median; update {host.UpdateMs:F2}, draw list {host.RaylibRenderer.BuildMs:F2}, execute {host.RaylibRenderer.ExecuteMs:F2}, present {host.RaylibRenderer.PresentMs:F2} in the last frame)");
        Console.WriteLine($"  raylib's DrawTextureV from C# {mr:F2} ms per frame (median)");
        Console.WriteLine($"  ratio engine / raylib {me / mr:F2}x (goal within 1.1)");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper middle
    /// value, index 240 of 480, and the list must not be empty.
    /// </summary>
    static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
