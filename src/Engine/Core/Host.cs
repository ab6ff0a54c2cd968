using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Draws a world once per frame.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>
/// Runs a world: owns its clock and steps its frames. The headless host serves tests; the window host draws.
/// Only one host is current at a time (time, input and the current world are process-wide).
/// </summary>
public abstract class Host
{
    public World World { get; }
    public IClock Clock { get; }
    public IRenderer? Renderer { get; set; }

    protected Host(IClock clock, int? randomSeed)
    {
        Clock = clock;
        World = new World();
        World.Current = World;
        Time.Reset(clock);
        Input.Reset();
        if (randomSeed.HasValue) Rand.Reseed(randomSeed.Value);
    }

    /// <summary>Runs one frame of dt seconds of real time.</summary>
    protected void RunFrame(float dt)
    {
        World.Frame(dt, Renderer == null ? null : () => Renderer.Render(World));
    }
}

/// <summary>
/// A host without window or sound: frames are stepped on demand with a manual clock, pointer and keys are
/// injected in virtual-screen points (origin bottom-left).
/// </summary>
public sealed class HeadlessHost : Host
{
    readonly ManualClock? _manual;

    public HeadlessHost(int randomSeed = 1, int screenWidth = Screen.DesignWidth, int screenHeight = Screen.DesignHeight, IClock? clock = null)
        : base(clock ?? new ManualClock(), randomSeed)
    {
        _manual = Clock as ManualClock;
        Screen.SetSize(screenWidth, screenHeight);
    }

    /// <summary>Runs n frames of dt seconds each (default 1/60 s), advancing the manual clock.</summary>
    public void Frame(int n = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            _manual?.Advance(dt);
            RunFrame(dt);
        }
    }

    /// <summary>Runs n frames of exactly one fixed step each.</summary>
    public void Step(int n = 1) => Frame(n, Time.FixedDeltaTime);

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frame(n, dt);
    }

    public void Press(Vector2 point)
    {
        var f = Input.Next;
        f.Position = point; f.Down = true; f.Held = true;
    }

    public void Drag(Vector2 point)
    {
        var f = Input.Next;
        f.Position = point; f.Held = true;
    }

    public void Release(Vector2 point)
    {
        var f = Input.Next;
        f.Position = point; f.Up = true; f.Held = false;
    }

    /// <summary>Press and release on the same point over two frames.</summary>
    public void Click(Vector2 point)
    {
        Press(point); Frame();
        Release(point); Frame();
    }

    public void Back() => Input.Next.Back = true;
    public void Type(string text) => Input.Next.Text.Append(text);
    public void Key(Key key) => Input.Next.Keys.Add(key);
    /// <summary>Turns the wheel by delta steps where the pointer is (positive away from the player: content moves down).</summary>
    public void Scroll(float delta) => Input.Next.Scroll += delta;

    /// <summary>Moves the pointer to the point without pressing and turns the wheel there.</summary>
    public void Scroll(Vector2 point, float delta)
    {
        Input.Next.Position = point;
        Input.Next.Scroll += delta;
    }
}
