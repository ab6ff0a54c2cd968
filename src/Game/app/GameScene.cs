using System.Numerics;

/// <summary>
/// Builds the game's one scene in code: the persistent root "always" with the canvas and its layers, the
/// three cameras, the 2D and 3D game roots and the UI input node, then the root component on "always".
/// </summary>
public static class GameScene
{
    /// <summary>Canvas children in draw order (the pool holder is added after them on first need).</summary>
    public static readonly string[] s_canvasLayers = { "game", "bg", "ui", "top", "widget" };

    /// <summary>Height in world units that the UI camera shows: the canvas spans it.</summary>
    public const float UICameraSize = 5f;

    /// <summary>Width of the playfield in world units of the game camera on the design screen.</summary>
    public const float PlayfieldWorldWidth = 6f;

    /// <summary>Builds the scene in the current world and returns its root component.</summary>
    public static APP Build()
    {
        var always = new SceneObject("always");
        var t = always.Transform;

        var canvas = new SceneObject("Canvas", t, rect: true);
        var crt = canvas.RectTransform!;
        crt.SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        // The canvas is as tall as the UI camera's view, so UI magnitudes in world space come out as designed.
        float scale = UICameraSize * 2f / Screen.DesignHeight;
        crt.LocalScale = new Vector3(scale, scale, scale);
        foreach (var name in s_canvasLayers)
        {
            var layer = new SceneObject(name, crt, rect: true);
            layer.RectTransform!.Stretch();
        }

        var ui = new SceneObject("uicamera", t).AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = UICameraSize;
        ui.Depth = 1;
        ui.Transform.LocalPosition = new Vector3(0, 0, -10);

        var game = new SceneObject("Main Camera", t).AddComponent<Camera>();
        game.Orthographic = true;
        // Playfield as wide as the design screen and 6 world units across, centred on x = 0.
        game.OrthographicSize = PlayfieldWorldWidth * 0.5f * Screen.DesignHeight / Screen.DesignWidth;
        game.Depth = 0;
        game.ClearsColor = true;
        game.Transform.LocalPosition = new Vector3(0, 0, -10);

        var cam3dObj = new SceneObject("camera3d", t);
        var cam3d = cam3dObj.AddComponent<Camera>();
        cam3d.Orthographic = false;
        cam3d.FieldOfView = 60f;
        cam3d.Depth = -1;
        cam3d.Transform.LocalPosition = new Vector3(0, 0, -10);
        // Only the login screen and the scene-switch curtain switch the 3D view on.
        cam3dObj.SetActive(false);

        new SceneObject("game3d", t);
        new SceneObject("game2d", t);
        new SceneObject("EventSystem", t);
        // The UI toolkit's canvas, scaler and input dispatcher components join these nodes once it is in.

        return always.AddComponent<APP>();
    }
}
