using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// One camera's projection from world points to virtual-screen pixels (origin bottom-left), worked out once
/// per frame. Orthographic views are affine, so a whole object goes through one matrix; perspective views
/// divide each point by its distance.
/// </summary>
public sealed class RenderView
{
    Matrix4x4 _worldToView, _viewToScreen;
    float _tanX, _tanY, _near, _w, _h;

    public Camera? Camera { get; private set; }
    public bool Orthographic { get; private set; } = true;
    /// <summary>Screen pixels per world unit along y (orthographic); perspective: at distance 1.</summary>
    public float PixelsPerUnit { get; private set; }
    public Vector3 CameraPosition { get; private set; }

    public void Setup(Camera camera)
    {
        Camera = camera;
        _w = Screen.Width; _h = Screen.Height;
        _worldToView = camera.Transform.WorldToLocalMatrix;
        CameraPosition = camera.Transform.Position;
        Orthographic = camera.Orthographic;
        _near = MathF.Max(1e-4f, camera.NearClip);
        if (Orthographic)
        {
            float halfH = MathF.Max(1e-6f, camera.OrthographicSize), halfW = halfH * _w / _h;
            PixelsPerUnit = _h / (2 * halfH);
            _viewToScreen = Matrix4x4.CreateScale(_w / (2 * halfW), _h / (2 * halfH), 1) * Matrix4x4.CreateTranslation(_w / 2, _h / 2, 0);
        }
        else
        {
            _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            _tanX = _tanY * _w / _h;
            PixelsPerUnit = _h / (2 * _tanY);
        }
    }

    /// <summary>An orthographic view of given size centred on the origin (tests, off-screen use).</summary>
    public void SetupOrthographic(float orthographicSize, Vector3 center)
    {
        Camera = null; Orthographic = true;
        _w = Screen.Width; _h = Screen.Height;
        _worldToView = Matrix4x4.CreateTranslation(-center);
        CameraPosition = center;
        float halfH = orthographicSize, halfW = halfH * _w / _h;
        PixelsPerUnit = _h / (2 * halfH);
        _viewToScreen = Matrix4x4.CreateScale(_w / (2 * halfW), _h / (2 * halfH), 1) * Matrix4x4.CreateTranslation(_w / 2, _h / 2, 0);
    }

    /// <summary>Object-to-screen matrix for an orthographic view.</summary>
    public Matrix4x4 ObjectToScreen(in Matrix4x4 localToWorld) => localToWorld * _worldToView * _viewToScreen;

    /// <summary>Distance along the view axis (perspective sorting and culling).</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world, _worldToView).Z;

    /// <summary>Screen point of a world point; false when it lies behind a perspective camera.</summary>
    public bool Project(Vector3 world, out Vector2 screen)
    {
        var v = Vector3.Transform(world, _worldToView);
        if (Orthographic)
        {
            var s = Vector3.Transform(v, _viewToScreen);
            screen = new Vector2(s.X, s.Y);
            return true;
        }
        if (v.Z < _near) { screen = default; return false; }
        screen = new Vector2((v.X / (v.Z * _tanX) * 0.5f + 0.5f) * _w, (v.Y / (v.Z * _tanY) * 0.5f + 0.5f) * _h);
        return true;
    }

    /// <summary>Screen pixels per world unit at a world point (1 for points behind the camera).</summary>
    public float ScaleAt(Vector3 world)
    {
        if (Orthographic) return PixelsPerUnit;
        float z = Depth(world);
        return z < _near ? 0 : PixelsPerUnit / z;
    }
}
