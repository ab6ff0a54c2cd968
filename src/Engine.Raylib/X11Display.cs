using System.Runtime.InteropServices;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// A connection to the X display, made before the window's own. Raylib goes on drawing when its window
/// could not reach the display, and dies in the first drawing call; this says so instead. An X server
/// may also drop a connection made at once after another one closed (a window closed and the next one
/// opened): the first try takes that, is tried again, and the window's connection comes after it.
/// </summary>
public static partial class X11Display
{
    const string Lib = "libX11.so.6";

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Tries over about 2.6 s of pauses: a refused connection comes back at once.</summary>
    const int Tries = 12;

    /// <summary>The display a window would use (DISPLAY), or null where windows do not go through X.</summary>
    public static string? Name =>
        OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? name : null;

    /// <summary>
    /// Opens a connection to the display named by DISPLAY, trying again when it is refused; 0 where there
    /// is no X display to use or no X library (the window then opens as it would without this).
    /// </summary>
    /// <exception cref="InvalidOperationException">The display named cannot be reached.</exception>
    public static nint Connect()
    {
        if (Name is not { } name || !NativeLibrary.TryLoad(Lib, out _)) return 0;
        var pause = TimeSpan.FromMilliseconds(10);
        for (int i = 0; ; i++)
        {
            nint display = XOpenDisplay(name);
            if (display != 0) return display;
            if (i + 1 == Tries) break;
            Thread.Sleep(pause);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.TicksPerMillisecond * 400));
        }
        throw new InvalidOperationException("the display " + name + " cannot be opened (tried " + Tries + " times)");
    }

    /// <summary>Closes a connection from <see cref="Connect"/>; 0 is left alone.</summary>
    public static void Close(nint display)
    {
        if (display != 0) XCloseDisplay(display);
    }
}
