using System.Numerics;

namespace Nebrix.Engine;

public enum Key { None, Backspace, Delete, Enter, Left, Right, Up, Down, Home, End, Tab, Escape, Paste, Copy, SelectAll, Insert }

/// <summary>
/// This frame's input: one pointer (the mouse or a finger) in screen points with the origin bottom-left,
/// the back key, typed characters and editing keys. Hosts fill it before each frame.
/// </summary>
public static class Input
{
    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerDown { get; private set; }
    public static bool PointerUp { get; private set; }
    public static bool BackDown { get; private set; }
    public static float ScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public static string TypedText { get; private set; } = "";
    public static IReadOnlyList<Key> KeysDown => s_keys;
    /// <summary>Text the host's clipboard holds when Paste was pressed.</summary>
    public static string Clipboard { get; set; } = "";

    static readonly List<Key> s_keys = new();
    static readonly InputFrame s_next = new();

    public static bool GetKeyDown(Key key) => s_keys.Contains(key);

    /// <summary>Input gathered by the host for the next frame.</summary>
    public static InputFrame Next => s_next;

    internal static void BeginFrame()
    {
        PointerPosition = s_next.Position;
        PointerDown = s_next.Down;
        PointerUp = s_next.Up;
        PointerHeld = s_next.Held;
        BackDown = s_next.Back;
        ScrollDelta = s_next.Scroll;
        TypedText = s_next.Text.Length == 0 ? "" : s_next.Text.ToString();
        s_keys.Clear();
        s_keys.AddRange(s_next.Keys);
        s_next.Consume();
    }

    internal static void Reset()
    {
        s_next.Consume();
        s_next.Held = false;
        BeginFrame();
    }
}

/// <summary>What the host saw since the last frame.</summary>
public sealed class InputFrame
{
    public Vector2 Position;
    public bool Held, Down, Up, Back;
    public float Scroll;
    public readonly System.Text.StringBuilder Text = new();
    public readonly List<Key> Keys = new();

    internal void Consume()
    {
        Down = Up = Back = false;
        Scroll = 0;
        Text.Clear();
        Keys.Clear();
    }
}
