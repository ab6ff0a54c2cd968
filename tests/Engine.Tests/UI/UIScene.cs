/*
 * Builds a small UI world without a window, for tests to add nodes to and step frame by frame. The
 * constructor makes the host, attaches a recording renderer, then creates the camera, canvas and
 * layers. Tests usually take a parent from Layer, add content with Node or Img, call Frame, and
 * read the draw commands from Renderer.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

/// <summary>A headless scene as the game builds it: "always" with the UI camera, the canvas and its layers, the event system.</summary>
sealed class UIScene
{
    public readonly HeadlessHost Host;
    public readonly RecordingRenderer Renderer = new();
    public readonly SceneObject Always;
    public readonly Camera Camera;
    public readonly Canvas Canvas;
    public readonly EventSystem Events;
    public readonly Font Font = Font.CreateFixed("fixed", 0.5f);

    /// <summary>
    /// Passing false for camera leaves the canvas without a render camera.
    /// </summary>
    public UIScene(int width = 750, int height = 1334, bool camera = true)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Host.Renderer = Renderer;
        // This sets the library-wide default, so text without a font of its own measures half its
        // size per glyph.
        FontLibrary.Default = Font;
        Always = new SceneObject("always");
        Events = new SceneObject("EventSystem", Always.Transform).AddComponent<EventSystem>();
        var camObj = new SceneObject("UICamera", Always.Transform);
        camObj.Transform.Position = new Vector3(0, 0, -10);
        Camera = camObj.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        var canvasObj = new SceneObject("Canvas", Always.Transform, rect: true);
        Canvas = canvasObj.AddComponent<Canvas>();
        Canvas.RenderCamera = camera ? Camera : null;
        canvasObj.AddComponent<GraphicRaycaster>();
        foreach (var layer in new[] { "game", "bg", "ui", "top", "widget" }) Stretch(Node(layer, canvasObj.Transform));
        // Computes the canvas rectangle now, so that layout can be measured before the first
        // frame.
        Canvas.UpdateRect();
    }

    /// <summary>
    /// An unknown name yields null despite the non-null return type.
    /// </summary>
    public Transform Layer(string name) => Canvas.Transform.Find(name)!;

    /// <summary>
    /// The position is an offset within the parent, so 0, 0 keeps the node centred in a stretched
    /// layer.
    /// </summary>
    public static RectTransform Node(string name, Transform parent, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = o.RectTransform!;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static RectTransform Stretch(RectTransform rt) { rt.Stretch(); return rt; }

    public static Image Img(string name, Transform parent, float x = 0, float y = 0, float w = 100, float h = 100)
        => Node(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>The screen point of a canvas point (origin at the canvas centre).</summary>
    public Vector2 Screen(float x, float y) => Canvas.CanvasToScreenPoint(new Vector2(x, y));

    public void Frame(int n = 1) => Host.Frame(n);
}
