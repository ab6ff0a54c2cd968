using System.Numerics;

namespace Nebrix.Core;

/// <summary>
/// The sizes the UI lays out in: the design size the layouts are made for, the canvas the root scales it to and
/// the screen it shows on; and whether the message traffic is logged. One per process, kept by the root component.
/// </summary>
public sealed class ScreenSetting
{
    public static readonly ScreenSetting Current = new();

    // The screen measured belongs to that run only.
    static ScreenSetting() => GameState.Register(() => Current.m_screenSize = Vector2.Zero);

    public Vector2 m_designSize = new(750, 1334);
    public Vector2 m_canvasSize;
    public Vector2 m_screenSize;
    public bool m_debugNet = true;
}
