using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Set-ups of the game's cameras.</summary>
public static class GameCameras
{
    /// <summary>World width of the shooter's playfield.</summary>
    public const float PlayfieldWorldWidth = 6f;

    /// <summary>
    /// Screen width in pixels of the playfield: the screen's width, unless a 1.6 portrait rectangle of that
    /// width would leave less than 80 pixels above it; then (height - 80) / 1.6.
    /// </summary>
    public static float PlayfieldScreenWidth(int screenWidth, int screenHeight)
    {
        float w = screenWidth, h = 1.6f * screenWidth;
        if (!(h < screenHeight - 80)) w = (screenHeight - 80) / 1.6f;
        return w;
    }

    /// <summary>
    /// The game 2D camera: orthographic, looking along +z from z = -10, with world x = 0 at the screen's (and the
    /// playfield's) horizontal centre, world y = 0 at the vertical centre, and the playfield 6 world units wide.
    /// </summary>
    public static void SetupGame2D(Camera camera, float playfieldWorldWidth = PlayfieldWorldWidth)
    {
        camera.Orthographic = true;
        float pxPerUnit = PlayfieldScreenWidth(Screen.Width, Screen.Height) / playfieldWorldWidth;
        camera.OrthographicSize = Screen.Height / (2f * pxPerUnit);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>A perspective camera at a distance on -z looking at the origin (the 3D decorations).</summary>
    public static void SetupPerspective(Camera camera, float fieldOfView = 60f, float distance = 10f)
    {
        camera.Orthographic = false;
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = new Vector3(0, 0, -distance);
        camera.Transform.LocalEulerAngles = Vector3.Zero;
    }
}
