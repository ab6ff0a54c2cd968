/*
 * Times physics steps in which thousands of small circles drift past a ship with two trigger
 * circles, an inner one for hits and a wider one for grazes. Bullets are moved by hand before each
 * step, outside the timed part, and wrap around so that they keep passing the ship. Two Counter
 * behaviours tally the trigger events, and the totals are printed as evidence that the steps found
 * contacts.
 */
using System.Diagnostics;
using System.Numerics;
using Nebrix.Engine;

namespace Nebrix.Bench.Engine;

/// <summary>10,000 moving bullet circles against the ship's hit and graze circles, one physics step at a time.</summary>
public sealed class TriggerBench : IBenchmark
{
    public string Name => "engine.physics.triggers";

    sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Enters, Stays;
        public void OnTriggerEnter2D(Collider2D other) => Enters++;
        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    public void Run()
    {
        const int bullets = 10_000, steps = 1000, warm = 300;
        var host = new HeadlessHost(randomSeed: 3);
        host.World.LayerNames[8] = "2dPlayer";
        host.World.LayerNames[9] = "2dEnemyBullet";
        // Bullets ignore each other. Otherwise 10,000 of them would form about 50 million possible
        // pairs, and the figure would no longer be about bullets against the ship.
        Physics2D.IgnoreLayerCollision(9, 9);
        var root = new SceneObject("bullets");
        var tr = new Transform[bullets];
        var vel = new Vector2[bullets];
        for (int i = 0; i < bullets; i++)
        {
            var o = new SceneObject("b", root.Transform) { Layer = 9 };
            o.Transform.LocalPosition = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-5f, 5f), 0);
            o.AddComponent<CircleCollider2D>().Radius = 0.05f;
            tr[i] = o.Transform;
            float a = Rand.Range(0f, MathF.PI * 2);
            // The speed is 0.03 units per step. Bullet and hit circle touch within 0.05 + 0.1 =
            // 0.15, so a bullet crossing the middle covers 0.3 and overlaps for about ten steps,
            // giving stay events as well as enters.
            vel[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.03f;
        }
        var ship = new SceneObject("ship") { Layer = 8 };
        var hit = ship.AddComponent<CircleCollider2D>(); hit.Radius = 0.1f; hit.IsTrigger = true;
        var grazeObj = new SceneObject("graze", ship.Transform) { Layer = 8 };
        var graze = grazeObj.AddComponent<CircleCollider2D>(); graze.Radius = 0.8f; graze.IsTrigger = true;
        var c1 = ship.AddComponent<Counter>(); var c2 = grazeObj.AddComponent<Counter>();
        host.Frame(); // starts

        void Move()
        {
            for (int i = 0; i < bullets; i++)
            {
                var p = tr[i].LocalPosition;
                float x = p.X + vel[i].X, y = p.Y + vel[i].Y;
                if (x < -3) x += 6; else if (x > 3) x -= 6;
                if (y < -5) y += 10; else if (y > 5) y -= 10;
                tr[i].LocalPosition = new Vector3(x, y, 0);
            }
        }

        for (int s = 0; s < warm; s++) { Move(); Physics2D.Simulate(); }
        long alloc = 0;
        var times = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            Move();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Physics2D.Simulate();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The counter is read again before the time is stored, so only the step's own
            // allocations on this thread are added.
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            times[s] = ms;
        }
        double mean = times.Average();
        Array.Sort(times);
        // With 1000 sorted times these are the entries at index 500 and 990.
        Console.WriteLine($"bullets {bullets}, steps {steps}: {mean:F3} ms per physics step (median {times[steps / 2]:F3}, 99th {times[steps * 99 / 100]:F3}), goal < 1.5 ms");
        Console.WriteLine($"allocated per step once warm: {alloc / (double)steps:F1} bytes (goal 0)");
        // The counters also ran during the 300 warm-up steps, so the totals cover more than the
        // timed steps.
        Console.WriteLine($"events: hit enter {c1.Enters} stay {c1.Stays}, graze enter {c2.Enters} stay {c2.Stays}");
    }
}
