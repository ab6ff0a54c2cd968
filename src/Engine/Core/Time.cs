namespace Nebrix.Engine;

/// <summary>Frame and game time, set by the world each frame and fixed step.</summary>
public static class Time
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    static float s_deltaTime;
    internal static bool s_inFixedStep;

    /// <summary>Seconds of game time of this frame (inside a fixed step: the fixed step).</summary>
    public static float DeltaTime => s_inFixedStep ? FixedDeltaTime : s_deltaTime;
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Seconds of real time of this frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time since start (scaled); inside a fixed step, the fixed-step clock.</summary>
    public static float GameTime => s_inFixedStep ? FixedTime : s_gameTime;
    internal static float s_gameTime;
    public static float FixedTime { get; internal set; }
    /// <summary>Real seconds since start, from the host's clock (advances between frames too).</summary>
    public static float RealTime => (float)((Clock?.Now ?? 0) - s_realStart);
    public static float UnscaledTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static bool InFixedStep => s_inFixedStep;
    public static int TargetFrameRate { get; set; } = 60;

    internal static IClock? Clock;
    static double s_realStart;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        s_realStart = clock.Now;
        s_deltaTime = 0; s_gameTime = 0; FixedTime = 0; UnscaledTime = 0; UnscaledDeltaTime = 0;
        FrameCount = 0; TimeScale = 1f; FixedDeltaTime = DefaultFixedDeltaTime; s_inFixedStep = false;
    }

    internal static void BeginFrame(float unscaledDt)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        UnscaledTime += unscaledDt;
        s_deltaTime = unscaledDt * TimeScale;
        s_gameTime += s_deltaTime;
    }
}

/// <summary>A source of real time in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told (headless runs and tests).</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The shared seedable random source of the game.</summary>
public static class Rand
{
    static System.Random s_random = new();

    public static void Reseed(int randomSeed) => s_random = new System.Random(randomSeed);

    /// <summary>Integer in [min, max); max itself when min >= max.</summary>
    public static int Range(int min, int max) => min >= max ? min : s_random.Next(min, max);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);
    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)s_random.NextDouble();
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2), r = MathF.Sqrt(Value);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
