using System.Diagnostics;
using System.Numerics;
using Nebrix.Engine;

namespace Nebrix.Bench.Shooter;

/// <summary>
/// 10,000 live bullets of one pattern, stepped by the pattern clock through their emitter's standard walk.
/// Goal: under 1 ms per fixed step on one core, no allocation per step once warm.
/// </summary>
public sealed class BulletStepBench : IBenchmark
{
    public string Name => "shooter-bullet-step";

    const int Bullets = 10_000;

    public void Run()
    {
        var host = new HeadlessHost();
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
        mgr.StartUpdate(true, 0);

        var rnd = new Random(7);
        var field = NebrixCoord.GetWorldRect();
        var one = new List<BulletComponent>(1);
        for (int i = 0; i < Bullets; i++)
        {
            var b = p.m_bulletFactory.Alloc()!;
            var at = new Vector3(field.X + field.Width * (0.3f + 0.4f * (float)rnd.NextDouble()), field.Y + field.Height * (0.3f + 0.4f * (float)rnd.NextDouble()), 0);
            b.Init(p, at, (float)rnd.NextDouble() * 360);
            one.Clear();
            one.Add(b);
            p.AddBullets(one);
        }

        for (int i = 0; i < 300; i++) mgr.OnFixUpdate(); // warm: JIT, tiered compilation

        const int steps = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) mgr.OnFixUpdate();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int live = p.GetBullets().Count;
        double ms = sw.Elapsed.TotalMilliseconds / steps;
        Console.WriteLine($"{live} live bullets of one pattern: {ms:F3} ms per pattern step (goal < 1 ms), {allocated / (double)steps:F1} bytes allocated per step (goal 0)");

        // The same inside whole frames of one fixed step each (clock hook, behaviours, engine loop).
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        host.Step(500);
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"  in whole frames of one fixed step: {sw.Elapsed.TotalMilliseconds / 500:F3} ms per frame, {allocated / 500.0:F1} bytes allocated per frame");
    }
}
