/*
 * Steps a headless host through a scene of moving objects and prints the mean milliseconds and
 * allocated bytes per frame. The warm-up steps run on the same host before the counters are read,
 * so one-time start work and compilation stay out of both figures.
 */
using System.Diagnostics;
using System.Numerics;
using Nebrix.Engine;

namespace Nebrix.Bench.Core;

/// <summary>20,000 active objects with one behaviour each: one frame with one fixed step. Goal: under 2 ms, no allocation.</summary>
public sealed class SceneStepBench : IBenchmark
{
    public string Name => "engine-scene-step";

    sealed class Mover : Behaviour
    {
        public float Speed = 1;
        protected override void Update() => Transform.LocalPosition += new Vector3(Speed * Time.DeltaTime, 0, 0);
        protected override void FixedUpdate() => Speed = -Speed;
    }

    public void Run()
    {
        const int objects = 20_000;
        var host = new HeadlessHost();
        for (int i = 0; i < objects; i++) new SceneObject("o" + i).AddComponent<Mover>();
        host.Step(200); // warm: Starts, JIT, tiered compilation

        const int frames = 2000;
        // Counts this thread only, and is read before the Stopwatch is made; that one small
        // object, spread over 2000 frames, still prints as 0.0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{objects} behaviours, one Update and one FixedUpdate each: {ms:F3} ms per frame (goal < 2 ms), {allocated / (double)frames:F1} bytes allocated per frame (goal 0)");
    }
}
