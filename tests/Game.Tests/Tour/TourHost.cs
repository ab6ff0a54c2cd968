using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;
using Raylib_cs;

namespace Game.Tests.Tour;

/// <summary>The host the tour runs on: frames of 1/60 s, a press where a player would press, and the picture if there is one.</summary>
public abstract class TourHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public abstract void Frame();

    /// <summary>Presses and releases the pointer at a virtual-screen point (origin bottom-left) over two frames.</summary>
    public abstract void Press(Vector2 point);

    /// <summary>The virtual screen's pixels (RGBA rows from the top), or null without a window.</summary>
    public virtual byte[]? Pixels(out int width, out int height) { width = height = 0; return null; }

    public abstract void Dispose();
}

public sealed class HeadlessTourHost : TourHost
{
    readonly HeadlessHost _host = new();

    public override void Frame() => _host.Frame(1, Dt);

    public override void Press(Vector2 point) => _host.Click(point);

    public override void Dispose() { }
}

/// <summary>
/// The window host: the pointer is moved there and pressed as the mouse would be. The canvas is drawn only for
/// the frames whose picture is taken; the others run the game and the window's events alone, which keeps the
/// tour's many waiting frames cheap on a software renderer.
/// </summary>
public sealed class WindowTourHost : TourHost
{
    readonly RaylibHost _host;
    readonly IRenderer? _renderer;

    public WindowTourHost()
    {
        _host = new RaylibHost("Nebrix screen tour") { Unthrottled = true, ShowFrameRate = false };
        _host.Open();
        _renderer = _host.Renderer;
        _host.Renderer = null;
    }

    public override void Frame() => _host.RunFrames(1, Dt);

    public override void Press(Vector2 point)
    {
        var (scale, offset) = _host.Letterbox();
        var window = new Vector2(offset.X + point.X * scale, offset.Y + (Screen.Height - point.Y) * scale);
        Raylib.SetMousePosition((int)MathF.Round(window.X), (int)MathF.Round(window.Y));
        Frame();
        var f = Input.Next;
        f.Position = point; f.Down = true; f.Held = true;
        Frame();
        f = Input.Next;
        f.Position = point; f.Up = true;
        Frame();
    }

    public override byte[]? Pixels(out int width, out int height)
    {
        _host.Renderer = _renderer;
        try
        {
            _host.RunFrames(1, Dt);
            return _host.ReadPixels(out width, out height);
        }
        finally { _host.Renderer = null; }
    }

    public override void Dispose() => _host.Dispose();
}
