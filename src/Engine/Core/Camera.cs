using System.Numerics;

namespace Nebrix.Engine;

/// <summary>The virtual screen: its size in pixels (design 750 x 1334, portrait); points have their origin bottom-left.</summary>
public static class Screen
{
    public const int DesignWidth = 750;
    public const int DesignHeight = 1334;

    public static int Width { get; internal set; } = DesignWidth;
    public static int Height { get; internal set; } = DesignHeight;
    public static float Dpi => 96f;

    /// <summary>Changes the virtual screen size (hosts and tests).</summary>
    public static void SetSize(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
    }
}

/// <summary>
/// A camera looking along its local +z axis. Orthographic: the view spans 2 x OrthographicSize world units of
/// height; perspective: FieldOfView degrees of height. Screen points are pixels of the virtual screen, origin bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool Orthographic = true;
    public float OrthographicSize = 5f;
    public float FieldOfView = 60f;
    public float NearClip = 0.3f, FarClip = 1000f;
    public Color BackgroundColor = Color.Black;
    public bool ClearsColor;
    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth;
    /// <summary>Bit per layer the camera draws.</summary>
    public int CullingMask = -1;

    public float Aspect => (float)Screen.Width / Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float halfH, halfW;
        if (Orthographic) { halfH = OrthographicSize; halfW = halfH * Aspect; }
        else
        {
            float d = local.Z == 0 ? 1e-6f : local.Z;
            halfH = d * MathF.Tan(FieldOfView * MathF.PI / 360f);
            halfW = halfH * Aspect;
        }
        float sx = (local.X / halfW * 0.5f + 0.5f) * Screen.Width;
        float sy = (local.Y / halfH * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(sx, sy, local.Z);
    }

    /// <summary>The world point under a screen point; z is the distance along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float halfH, halfW;
        if (Orthographic) { halfH = OrthographicSize; halfW = halfH * Aspect; }
        else { halfH = screen.Z * MathF.Tan(FieldOfView * MathF.PI / 360f); halfW = halfH * Aspect; }
        float lx = (screen.X / Screen.Width - 0.5f) * 2f * halfW;
        float ly = (screen.Y / Screen.Height - 0.5f) * 2f * halfH;
        return Transform.TransformPoint(new Vector3(lx, ly, screen.Z));
    }

    /// <summary>Viewport point (0..1 on both axes) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.Width, s.Y / Screen.Height, s.Z);
    }
}
