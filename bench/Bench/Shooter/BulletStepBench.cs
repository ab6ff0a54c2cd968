using System.Diagnostics;
using System.Numerics;
using Nebrix.Engine;

namespace Nebrix.Bench.Shooter;

/// <summary>
/// 1,000, 10,000 and 50,000 live bullets of one pattern in the game room, stepped by the pattern clock
/// through their emitter's standard walk: the pattern step alone, and whole fixed steps (the pattern step,
/// behaviours and the trigger physics over every bullet's collider). Goal: under 0.35 us per bullet for the
/// whole fixed step at 10k and 50k, and no allocation per step once warm. BENCH_BULLETS picks other counts
/// ("1000,20000").
/// </summary>
public sealed class BulletStepBench : IBenchmark
{
    public string Name => "shooter-bullet-step";

    public void Run()
    {
        var counts = (Environment.GetEnvironmentVariable("BENCH_BULLETS") ?? "1000,10000,50000")
            .Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        foreach (int n in counts) RunOne(n);
    }

    static void RunOne(int bullets)
    {
        var host = new HeadlessHost();
        // The room alone is measured: without the login screen the game never looks for a server, so one that
        // happens to listen on this machine cannot feed packets (and their allocations) into the steps.
        Templates.Register("ui/UILogin", _ => null);
        GameConfig.Manager.Instance.LoadAll();
        GameScene.Build();
        host.Frame();
        NebrixCoord.OnScreenChange();
        NebrixLogic.Instance.EnterRoom();
        host.Frame();

        var p = NebrixPattern.s_createNebrix(Emitter_type.point_multi, Bullet_type.single);
        p.m_name = "bench";
        // The emitter's window opens long after the run, so the step is the walk over the bullets alone.
        p.m_emitterData!.m_startTime_s = 170;
        p.m_bulletData!.m_speed = new FloatAnim
        {
            m_curve = new AnimCurve(new AnimKey(0, 0.006f, 0, -0.004f), new AnimKey(0.5f, 0.004f), new AnimKey(1, 0.005f)),
        };
        p.m_bulletData.m_totalUpdateTime = 60;
        var mgr = NebrixManager.Instance;
        mgr.AllNebrix = new List<NebrixPattern> { p };
        p.m_bulletFactory.Warmup();
        NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPlaying;
        // Pickups come on their own clock and their cache grows until the first ones drift off: no part of
        // the bullet step, and they would count their first copies in the measured window.
        if (ItemBehaviour.Instance is { } items) items.Enabled = false;
        mgr.StartUpdate(true, 0);

        var rnd = new Random(7);
        var field = NebrixCoord.GetWorldRect();
        var one = new List<BulletComponent>(1);
        for (int i = 0; i < bullets; i++)
        {
            var b = p.m_bulletFactory.Alloc()!;
            var at = new Vector3(field.X + field.Width * (0.3f + 0.4f * (float)rnd.NextDouble()), field.Y + field.Height * (0.3f + 0.4f * (float)rnd.NextDouble()), 0);
            b.Init(p, at, (float)rnd.NextDouble() * 360);
            one.Clear();
            one.Add(b);
            p.AddBullets(one);
        }

        // Warm both measured paths (JIT, tiered compilation, buffers growing to the scene's size) before
        // either window opens, so neither counts the other's first-time work.
        for (int i = 0; i < 200; i++) mgr.OnFixUpdate();
        host.Step(200);

        int steps = System.Math.Max(100, 20_000_000 / bullets / 10);
        // Each step is timed on its own and the median reported beside the mean: on a shared machine a few
        // steps lose the CPU, which moves the mean far more than the work does.
        var times = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mgr.OnFixUpdate();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int live = p.GetBullets().Count;
        var (median, mean) = Summary(times);
        Console.WriteLine($"{live} bullets: pattern step median {median:F3} ms ({median * 1000 / live:F3} us per bullet; mean {mean * 1000 / live:F3}), {allocated / (double)steps:F1} bytes per step");

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        live = p.GetBullets().Count;
        (median, mean) = Summary(times);
        Console.WriteLine($"  whole fixed step (frames of one step): median {median:F3} ms ({median * 1000 / live:F3} us per bullet, goal < 0.35 at 10k and 50k; mean {mean * 1000 / live:F3}), {allocated / (double)steps:F1} bytes per frame (goal 0)");
        mgr.AllNebrix = new List<NebrixPattern>();
    }

    static (double Median, double Mean) Summary(double[] times)
    {
        double mean = times.Average();
        Array.Sort(times);
        return (times[times.Length / 2], mean);
    }
}
