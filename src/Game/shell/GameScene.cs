using System.Numerics;

namespace Nebrix.Shell;

/// <summary>
/// Builds the game's one scene in code: the persistent root "always" with the canvas and its layers, the
/// three cameras, the 2D and 3D game roots and the UI input node, then the root component on "always".
/// Also holds what the project settings would: the physics layer names.
/// </summary>
public static class GameScene
{
    /// <summary>Canvas children in draw order (the pool holder is added after them on first need).</summary>
    public static readonly string[] s_canvasLayers = { "game", "bg", "ui", "top", "widget" };

    /// <summary>Half the height in world units that the UI camera shows: the canvas spans its view.</summary>
    public const float UICameraSize = 5f;

    /// <summary>Physics layer of the canvas and of sprites drawn by the UI camera.</summary>
    public const string LayerUI = "UI";

    /// <summary>Layer of what lies under the 3D root: only the 3D camera draws it.</summary>
    public const string Layer3D = "3d";

    /// <summary>Layer names by index: the default, the UI, the shooter's layers and the 3D decorations.</summary>
    public static readonly string[] s_layerNames =
    {
        "Default", LayerUI, Consts.s_layer_2dPlayer, Consts.s_layer_2dEnemy,
        Consts.s_layer_2dPlayerBullet, Consts.s_layer_2dEnemyBullet, Consts.s_layer_game2d, Layer3D,
    };

    /// <summary>The lattice ball behind the login screen and the curtain: radius and point size in world units.</summary>
    public const float SphereRadius = 2f, SpherePointSize = 0.1f;

    /// <summary>
    /// Builds the scene in the current world and returns its root component; the options (what the game takes
    /// from the process: clock, device, quitting, development servers) hold from here on, none: the machine's.
    /// </summary>
    public static APP Build(GameOptions? options = null)
    {
        GameOptions.Use(options ?? new GameOptions());
        var world = World.Current;
        for (int i = 0; i < s_layerNames.Length; i++) world.LayerNames[i] = s_layerNames[i];
        int uiMask = 1 << world.NameToLayer(LayerUI);
        int mask3d = 1 << world.NameToLayer(Layer3D);

        var always = new SceneObject("always");
        var t = always.Transform;

        var uiCamObj = new SceneObject("uicamera", t);
        var uiCam = uiCamObj.AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = UICameraSize;
        uiCam.Depth = 1;
        uiCam.CullingMask = uiMask;
        uiCam.Transform.Position = new Vector3(0, 0, -10);

        var game = new SceneObject("Main Camera", t).AddComponent<Camera>();
        GameCameras.SetupGame2D(game);
        game.Depth = 0;
        game.ClearsColor = true;
        game.CullingMask = ~(uiMask | mask3d);

        var cam3dObj = new SceneObject("camera3d", t);
        var cam3d = cam3dObj.AddComponent<Camera>();
        GameCameras.SetupPerspective(cam3d);
        cam3d.Depth = -1;
        cam3d.CullingMask = mask3d;
        // Only the login screen and the scene-switch curtain switch the 3D view on.
        cam3dObj.SetActive(false);

        var canvasObj = new SceneObject("Canvas", t, rect: true) { Layer = world.NameToLayer(LayerUI) };
        var canvas = canvasObj.AddComponent<Canvas>();
        // Seen through the UI camera, the canvas spans its view: 10 world units of height.
        canvas.RenderCamera = uiCam;
        canvasObj.AddComponent<GraphicRaycaster>();
        foreach (var name in s_canvasLayers)
        {
            var layer = new SceneObject(name, canvasObj.Transform, rect: true) { Layer = canvasObj.Layer };
            layer.RectTransform!.Stretch();
        }
        canvas.UpdateRect();

        var game3d = new SceneObject("game3d", t) { Layer = world.NameToLayer(Layer3D) };
        // Made off: its points are built when the login screen first shows it.
        var sphereObj = new SceneObject("pointMesh_sphere", game3d.Transform) { Layer = game3d.Layer };
        sphereObj.SetActive(false);
        var sphere = sphereObj.AddComponent<PointMesh_sphere>();
        // The default lattice (radius 1, 4 points a unit), scaled up to fill the middle of the 3D view.
        sphere.m_radius_small = SpherePointSize / SphereRadius;
        sphereObj.Transform.LocalScale = new Vector3(SphereRadius);
        new SceneObject("game2d", t);
        new SceneObject("EventSystem", t).AddComponent<EventSystem>();

        return always.AddComponent<APP>();
    }
}
