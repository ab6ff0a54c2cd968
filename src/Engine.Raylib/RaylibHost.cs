using System.Numerics;
using System.Text;
using Nebrix.Engine;
using Raylib_cs;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// The window host: a resizable window showing the virtual screen (750 x 1334 by default) letterboxed,
/// the mouse as the one finger (origin bottom-left), Escape as the back key, 60 frames per second.
/// </summary>
public sealed class RaylibHost : Host, IDisposable
{
    readonly RaylibRenderer _renderer = new();
    bool _open;

    /// <summary>Draws the frame rate in the virtual screen's corner.</summary>
    public bool ShowFrameRate { get => _renderer.ShowFrameRate; set => _renderer.ShowFrameRate = value; }
    /// <summary>Frames as fast as possible instead of 60 per second (smoke tests).</summary>
    public bool Unthrottled { get; set; }
    public string Title { get; }
    public RaylibRenderer RaylibRenderer => _renderer;

    /// <summary>Run once after the window opened (the audio device hooks in here).</summary>
    public static event Action<RaylibHost>? Opened;
    /// <summary>Run once before the window closes.</summary>
    public static event Action<RaylibHost>? Closing;

    public RaylibHost(string title, int screenWidth = Screen.DesignWidth, int screenHeight = Screen.DesignHeight, int? randomSeed = null)
        : base(new SystemClock(), randomSeed)
    {
        Title = title;
        Screen.SetSize(screenWidth, screenHeight);
        Renderer = _renderer;
    }

    /// <summary>How much of Raylib's own logging reaches the console.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    /// <summary>Opens the window at a size that fits the virtual screen on a typical desktop.</summary>
    public void Open(int windowWidth = 450, int windowHeight = 800, bool visible = true)
    {
        if (_open) return;
        RaylibServices.Install();
        Raylib.SetTraceLogLevel(TraceLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (!Unthrottled) flags |= ConfigFlags.VSyncHint;
        if (!visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // The window connects while this connection is held: a display that cannot be reached is an exception here,
        // not a crash in Raylib.
        nint display = X11Display.Connect();
        try { Raylib.InitWindow(windowWidth, windowHeight, Title); }
        finally { X11Display.Close(display); }
        // Raylib keeps the flags of an earlier window in this process: one opened hidden would hide this one, and a
        // hidden window hears no pointer or keys.
        if (visible && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(225, 400);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Unthrottled ? 0 : Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60);
        _open = true;
        Opened?.Invoke(this);
    }

    /// <summary>Runs until the window is closed.</summary>
    public void Run()
    {
        Open();
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested) Tick(Raylib.GetFrameTime());
        Dispose();
    }

    /// <summary>Runs a number of frames of real time (tests and smoke runs).</summary>
    public void RunFrames(int frames, float? fixedDt = null)
    {
        Open();
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++) Tick(fixedDt ?? Raylib.GetFrameTime());
    }

    void Tick(float dt)
    {
        // The first frame has no previous one to measure; a stall (window drag) must not flood the fixed steps.
        dt = System.Math.Clamp(dt, 0f, 0.25f);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ReadInput();
        RunFrame(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        Present();
        double frame = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        UpdateMs = System.Math.Max(0, frame - _renderer.BuildMs - _renderer.ExecuteMs);
        FrameMs = frame + _renderer.PresentMs;
        if (!_firstShown)
        {
            _firstShown = true;
            StartupClock.Reached("first frame", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"update {UpdateMs:F0}, draw list {_renderer.BuildMs:F0}, execute {_renderer.ExecuteMs:F0}, present {_renderer.PresentMs:F0} ms"));
        }
    }

    bool _firstShown;

    /// <summary>Milliseconds of the last frame: all of it, and its part outside drawing (input, scripts, physics).</summary>
    public double FrameMs { get; private set; }
    public double UpdateMs { get; private set; }

    /// <summary>Where the virtual screen sits in the window: scale and offset of the letterbox.</summary>
    public (float Scale, Vector2 Offset) Letterbox() => RaylibRenderer.Letterbox(Screen.Width, Screen.Height);

    void ReadInput()
    {
        var f = Input.Next;
        var (scale, offset) = Letterbox();
        var m = Raylib.GetMousePosition();
        var local = (m - offset) / scale;
        f.Position = new Vector2(local.X, Screen.Height - local.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) f.Down = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) f.Up = true;
        f.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.Scroll += Raylib.GetMouseWheelMove();

        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (Rune.IsValid(ch)) f.Text.Append(char.ConvertFromUtf32(ch));
        // Presses come from the queue, so a key let go within the same frame still counts; held keys repeat.
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (k == KeyboardKey.Escape) f.Back = true;
            else if (s_editKeys.TryGetValue(k, out var key)) f.Keys.Add(key);
            else if (ctrl && k == KeyboardKey.V)
            {
                Input.Clipboard = Raylib.GetClipboardText_() ?? "";
                f.Keys.Add(Key.Paste);
            }
            else if (ctrl && k == KeyboardKey.A) f.Keys.Add(Key.SelectAll);
        }
        foreach (var (rk, key) in s_editKeys)
            if (Raylib.IsKeyPressedRepeat(rk)) f.Keys.Add(key);
    }

    static readonly Dictionary<KeyboardKey, Key> s_editKeys = new()
    {
        [KeyboardKey.Backspace] = Key.Backspace, [KeyboardKey.Delete] = Key.Delete, [KeyboardKey.Insert] = Key.Insert,
        [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.KpEnter] = Key.Enter, [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right, [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home, [KeyboardKey.End] = Key.End, [KeyboardKey.Tab] = Key.Tab,
    };

    void Present() => _renderer.Present();

    /// <summary>Saves the virtual screen (the render texture) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var img = _renderer.ReadBack();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    /// <summary>Writes RGBA rows from the top as a PNG (window captures).</summary>
    public static unsafe void SavePng(string path, byte[] rgba, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(img, path);
        }
    }

    /// <summary>The virtual screen's pixels, RGBA rows from the top.</summary>
    public unsafe byte[] ReadPixels(out int width, out int height)
    {
        var img = _renderer.ReadBack();
        width = img.Width; height = img.Height;
        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(img);
        return bytes;
    }

    public void Dispose()
    {
        if (!_open) return;
        Closing?.Invoke(this);
        _renderer.ReleaseAll();
        _open = false;
        Raylib.CloseWindow();
    }

    /// <summary>Whether a window can open here (a display is present).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
