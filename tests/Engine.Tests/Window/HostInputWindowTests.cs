using System.Runtime.InteropServices;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;
using Raylib_cs;

namespace Engine.Tests.Window;

/// <summary>
/// The window host reads the X server's own events: the wheel, keys tapped faster than a frame, a letter outside
/// ASCII. Events are made with the X test extension, as a device would send them.
/// </summary>
[Collection("Window")]
public class HostInputWindowTests
{
    static class X
    {
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr d, bool discard);
        [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(IntPtr d, nuint keysym);
        [DllImport("libX11.so.6")] public static extern int XDisplayKeycodes(IntPtr d, out int min, out int max);
        [DllImport("libX11.so.6")] public static extern IntPtr XGetKeyboardMapping(IntPtr d, byte first, int count, out int perCode);
        [DllImport("libX11.so.6")] public static extern int XFree(IntPtr p);
        [DllImport("libX11.so.6")] public static extern int XChangeKeyboardMapping(IntPtr d, int first, int perCode, nuint[] syms, int count);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, bool press, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, nuint delay);
        [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
    }

    sealed class Recorder : Behaviour
    {
        public float Scroll;
        public string Typed = "";
        public readonly List<Key> Keys = new();
        public bool Back;
        protected internal override void Update()
        {
            Scroll += Input.ScrollDelta;
            Typed += Input.TypedText;
            Keys.AddRange(Input.KeysDown);
            Back |= Input.BackDown;
        }
    }

    /// <summary>A keycode with no symbol on it, to carry a letter the keyboard map lacks.</summary>
    static int FreeKeycode(IntPtr d)
    {
        X.XDisplayKeycodes(d, out int min, out int max);
        var map = X.XGetKeyboardMapping(d, (byte)min, max - min + 1, out int per);
        try
        {
            for (int k = max; k >= min; k--)
                if (Marshal.ReadIntPtr(map, (k - min) * per * IntPtr.Size) == IntPtr.Zero) return k;
            return -1;
        }
        finally { X.XFree(map); }
    }

    /// <summary>Needs an X display and the X test extension's client library; skipped without them.</summary>
    sealed class XTestFactAttribute : FactAttribute
    {
        public XTestFactAttribute()
        {
            if (!RaylibHost.DisplayAvailable || !OperatingSystem.IsLinux()) Skip = "no X display (run under xvfb-run)";
            else if (!NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "no X test extension library (libXtst)";
        }
    }

    [XTestFact]
    public void WheelQuickTapsAndAnAccentedLetterReachTheFrame()
    {
        // Tried again when refused: the server may drop a connection made just after the last test's window closed.
        var d = X11Display.Connect();
        Assert.NotEqual(IntPtr.Zero, d);
        int spare = FreeKeycode(d);
        Assert.True(spare > 0, "no free keycode");
        using var host = new RaylibHost("input test", 200, 200) { Unthrottled = true, ShowFrameRate = false };
        host.Open(200, 200);
        var rec = new SceneObject("recorder").AddComponent<Recorder>();
        void frames(int n = 3) { X.XSync(d, false); host.RunFrames(n, 1f / 60f); }
        // Press and release in one go: both land within one frame, as a quick tap can.
        void tap(uint keycode) { X.XTestFakeKeyEvent(d, keycode, true, 0); X.XTestFakeKeyEvent(d, keycode, false, 0); frames(); }
        try
        {
            // Into the window from outside it, so the host hears the pointer arrive.
            var pos = Raylib.GetWindowPosition();
            X.XTestFakeMotionEvent(d, -1, (int)pos.X - 20, (int)pos.Y - 20, 0);
            frames();
            X.XTestFakeMotionEvent(d, -1, (int)pos.X + 100, (int)pos.Y + 100, 0);
            frames();
            X.XTestFakeButtonEvent(d, 5, true, 0); X.XTestFakeButtonEvent(d, 5, false, 0);
            frames();
            Assert.Equal(-1f, rec.Scroll);

            tap(X.XKeysymToKeycode(d, 'a'));
            tap(X.XKeysymToKeycode(d, 0xff51)); // Left
            tap(X.XKeysymToKeycode(d, 0xff08)); // BackSpace
            X.XChangeKeyboardMapping(d, spare, 1, new nuint[] { 0xe4 }, 1); // adiaeresis
            frames();
            tap((uint)spare);
            tap(X.XKeysymToKeycode(d, 0xff1b)); // Escape
            Assert.Equal("aä", rec.Typed);
            Assert.Equal(new[] { Key.Left, Key.Backspace }, rec.Keys);
            Assert.True(rec.Back);
        }
        finally
        {
            X.XChangeKeyboardMapping(d, spare, 1, new nuint[] { 0 }, 1);
            X.XSync(d, false);
            X11Display.Close(d);
        }
    }
}
