using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The playfield: a portrait rectangle of aspect 1.6 standing on the bottom edge of the screen, centred,
/// as wide as the screen unless that leaves less than 80 pixels above it. Converts normalized playfield
/// points ((0, 0) bottom-left to (1, 1) top-right) to world points of the game camera and back.
/// </summary>
public class NebrixCoord
{
    public static float S_ASPECT = 1.6f;
    /// <summary>Pixels kept free above the playfield at least.</summary>
    const float TopMargin = 80;

    /// <summary>The playfield in screen pixels, origin bottom-left; zero until first computed.</summary>
    public static Rect s_rect_screen;
    /// <summary>The playfield in world units of the game camera; x, y are its bottom-left corner.</summary>
    public static Rect s_rect_world;

    /// <summary>A camera that stands in when the scene has no root (tools and tests).</summary>
    public static Camera? s_cameraOverride;

    static NebrixCoord() => GameState.Register(() =>
    {
        s_cameraOverride = null;
        s_rect_screen = default;
        s_rect_world = default;
    });

    /// <summary>Recomputes both rectangles from the screen size the root keeps (else the engine's screen).</summary>
    public static void OnScreenChange()
    {
        var size = Consts.s_setting.m_screenSize;
        float W = size.X > 0 ? size.X : Screen.Width;
        float H = size.Y > 0 ? size.Y : Screen.Height;
        float w = W, h = S_ASPECT * W;
        if (!(h < H - TopMargin))
        {
            h = H - TopMargin;
            w = (H - TopMargin) / S_ASPECT;
        }
        s_rect_screen = new Rect(Screen.Width / 2f - w / 2, 0, w, h);
        var cam = getGameCamera();
        if (cam == null)
        {
            Log.Error("OnScreenChange no game camera");
            s_rect_world = default;
            return;
        }
        var p0 = toWorld(cam, s_rect_screen.XMin, s_rect_screen.YMin);
        var p1 = toWorld(cam, s_rect_screen.XMax, s_rect_screen.YMax);
        s_rect_world = new Rect(p0.X, p0.Y, MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
    }

    public static Camera? getGameCamera()
    {
        if (s_cameraOverride.IsAlive()) return s_cameraOverride;
        var app = AppRoot.Current;
        return app != null && app.m_gameCamera.IsAlive() ? app.m_gameCamera : null;
    }

    public static Rect GetWorldRect() => s_rect_world;

    /// <summary>World length of one normalized unit along x: the playfield's world width.</summary>
    public static float GetWorldLen1() => s_rect_world.Width;

    /// <summary>Normalized point to world point; z is ignored and the result's z is 0.</summary>
    public static Vector3 Nebrix2game(Vector3 pos)
    {
        var r = s_rect_screen;
        double x = r.XMin + (double)pos.X * (r.XMax - r.XMin);
        double y = r.YMin + (double)pos.Y * (r.YMax - r.YMin);
        var cam = getGameCamera();
        if (cam == null) return Vector3.Zero;
        var w = toWorld(cam, (float)x, (float)y);
        return new Vector3(w.X, w.Y, 0);
    }

    public static Vector3 Nebrix2game(float x, float y) => Nebrix2game(new Vector3(x, y, 0));

    /// <summary>World point to normalized point; (0, 0, 0) before the playfield is known.</summary>
    public static Vector3 Game2Nebrix(Vector3 pos)
    {
        var cam = getGameCamera();
        var r = s_rect_screen;
        if (cam == null || !(r.Width > 0) || !(r.Height > 0)) return Vector3.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(pos.X, pos.Y, 0));
        double u = (s.X - (double)r.XMin) / (r.XMax - r.XMin);
        double v = (s.Y - (double)r.YMin) / (r.YMax - r.YMin);
        return new Vector3((float)u, (float)v, 0);
    }

    public static void SetPos(Transform tr, Vector3 pos) { }

    /// <summary>Template of one corner mark of the debug area: a 50 by 50 image.</summary>
    public const string DebugCornerTemplate = "prefab/debug/areaCorner";

    /// <summary>
    /// Developer aid: recomputes the playfield and marks its four corners ("l_b", "l_t", "r_b", "r_t") with
    /// images under a canvas node "debug", logging each corner's screen and world point; nothing when the
    /// marks are already there.
    /// </summary>
    public static void DrawDebugArea()
    {
        var app = AppRoot.Current;
        var canvas = app.IsAlive() ? app!.m_trCanvas : null;
        var uiCam = app.IsAlive() ? app!.m_uiCamera : null;
        if (canvas == null || !uiCam.IsAlive())
        {
            Log.Error("DrawDebugArea must is playing true");
            return;
        }
        OnScreenChange();
        if (canvas.Find("debug") != null) return;
        var debug = new SceneObject("debug", canvas, rect: true).Transform;
        debug.LocalScale = Vector3.One;
        debug.LocalPosition = Vector3.Zero;
        var r = s_rect_screen;
        foreach (var (name, x, y) in new[] { ("l_b", r.XMin, r.YMin), ("l_t", r.XMin, r.YMax), ("r_b", r.XMax, r.YMin), ("r_t", r.XMax, r.YMax) })
        {
            var corner = ResourceManager.Instance.LoadPrefab(DebugCornerTemplate, debug, true);
            if (corner == null) return;
            corner.Name = name;
            corner.Transform.LocalScale = Vector3.One;
            var screen = new Vector3(x, y, 0);
            var world = uiCam!.ScreenToWorldPoint(screen);
            world.Z = 0;
            corner.Transform.Position = world;
            corner.SetActive(true);
            Tools.EngineExt.LogError("calc", name, screen, world);
        }
    }

    [Template(DebugCornerTemplate)]
    static SceneObject BuildDebugCorner(Transform parent) =>
        UIKit.Image("corner", parent, new Vector2(50, 50), null, new Color(1f, 0.2f, 0.2f, 0.8f)).SceneObject;

    static Vector3 toWorld(Camera cam, float sx, float sy) => cam.ScreenToWorldPoint(new Vector3(sx, sy, 0));

    // ---------- off-screen test of the game camera, cached per step ----------

    static Camera? s_affCamera;
    static StepStamp s_affStamp;
    static int s_affW, s_affH;
    static Matrix4x4 s_affCamMatrix;
    static float s_affSize;
    static bool s_affOk;
    // screen = o + x * ax + y * ay for a camera that does not look askew
    static Vector2 s_affO, s_affX, s_affY;

    /// <summary>
    /// Whether the world point lies more than margin pixels outside the screen as the game camera sees it
    /// (left of -margin, below -margin, right of width + margin or above height + margin).
    /// </summary>
    public static bool IsOutside_game2d(Vector3 pos, float margin)
    {
        var cam = getGameCamera();
        if (cam == null) return false;
        Vector2 s;
        if (affineFor(cam)) s = s_affO + pos.X * s_affX + pos.Y * s_affY;
        else
        {
            var p = cam.WorldToScreenPoint(pos);
            s = new Vector2(p.X, p.Y);
        }
        return s.X < -margin || s.Y < -margin || s.X > Screen.Width + margin || s.Y > Screen.Height + margin;
    }

    // The orthographic camera maps world to screen by an affine map; it is rebuilt when the step, the
    // screen or the camera changes.
    static bool affineFor(Camera cam)
    {
        if (!cam.Orthographic) return false;
        if (cam == s_affCamera && s_affStamp.IsCurrent() && s_affW == Screen.Width && s_affH == Screen.Height)
            return s_affOk;
        var m = cam.Transform.LocalToWorldMatrix;
        bool same = cam == s_affCamera && s_affW == Screen.Width && s_affH == Screen.Height && m == s_affCamMatrix && s_affSize == cam.OrthographicSize;
        s_affCamera = cam; s_affStamp = StepStamp.Now(); s_affW = Screen.Width; s_affH = Screen.Height;
        if (same) return s_affOk;
        s_affCamMatrix = m;
        s_affSize = cam.OrthographicSize;
        var o = cam.WorldToScreenPoint(Vector3.Zero);
        var x = cam.WorldToScreenPoint(Vector3.UnitX);
        var y = cam.WorldToScreenPoint(Vector3.UnitY);
        var z = cam.WorldToScreenPoint(Vector3.UnitZ);
        s_affO = new Vector2(o.X, o.Y);
        s_affX = new Vector2(x.X - o.X, x.Y - o.Y);
        s_affY = new Vector2(y.X - o.X, y.Y - o.Y);
        // Depth must not move a point across the screen, or the plane map would be wrong.
        s_affOk = MathF.Abs(z.X - o.X) < 1e-3f && MathF.Abs(z.Y - o.Y) < 1e-3f;
        return s_affOk;
    }
}
