using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// Builders of the editors' scene objects, placed in the shooter room when an editor mode is on. Lines and
/// markers use plain sprites of the "ui" atlas; bullets the "bullet" atlas.
/// </summary>
public static class EditorTemplates
{
    public const string MazeWindowPath = "prefab/editor/MazeWindow";
    public const string PointImageWindowPath = "prefab/editor/PointImageWindow";
    const string AtlasUI = "ui";

    static readonly Color s_lineColor = new(0.35f, 0.85f, 1f, 0.45f);
    static readonly Color s_handleColor = new(1f, 0.75f, 0.2f, 0.9f);

    /// <summary>
    /// "MazeWindow", built inactive: "creating", "widget" with the hidden cell template "bullet" (its first child
    /// "p" the cell's bullet), the marker "selected", and "gizmo" with the corners "lb" and "rb" and the line
    /// templates "v" and "h" (each a first child "line").
    /// </summary>
    [Template(MazeWindowPath)]
    public static SceneObject BuildMazeWindow(Transform? parent)
    {
        var root = new SceneObject("MazeWindow", parent);
        root.SetActive(false);
        var t = root.Transform;
        new SceneObject("creating", t);
        var widget = new SceneObject("widget", t).Transform;
        var bullet = new SceneObject("bullet", widget);
        ShooterSprites.Add(new SceneObject("p", bullet.Transform), ShooterSprites.AtlasBullet, BulletName.glow1_b.ToString(), GameOrderType.bullet);
        bullet.SetActive(false);
        var selected = new SceneObject("selected", t);
        ShooterSprites.Add(selected, AtlasUI, "frame_select", GameOrderType.effect).Color = s_handleColor;
        selected.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var gizmo = addCorners(t);
        line(new SceneObject("v", gizmo).Transform);
        line(new SceneObject("h", gizmo).Transform);
        root.AddComponent<MazeWindow>();
        return root;
    }

    /// <summary>
    /// "PointImageWindow", built inactive: "creating", "widget" with the hidden templates "bullet", "gizmo_NodeLine"
    /// (handles "pt1" and "pt2") and "gizmo_main" (a segment "line" and an ellipse "ellipse"), and "gizmo" with
    /// the corners "lb" and "rb". The root also routes pointer drags to the handles.
    /// </summary>
    [Template(PointImageWindowPath)]
    public static SceneObject BuildPointImageWindow(Transform? parent)
    {
        var root = new SceneObject("PointImageWindow", parent);
        root.SetActive(false);
        var t = root.Transform;
        new SceneObject("creating", t);
        var widget = new SceneObject("widget", t).Transform;

        var bullet = new SceneObject("bullet", widget);
        ShooterSprites.Add(new SceneObject("p", bullet.Transform), ShooterSprites.AtlasBullet, "rect1_blue", GameOrderType.bullet);

        var handles = new SceneObject(NodeLine.GizmoName, widget);
        handle(handles.Transform, "pt1", new Vector3(-1, 0, 0));
        handle(handles.Transform, "pt2", new Vector3(1, 0, 0));

        var main = new SceneObject("gizmo_main", widget);
        var seg = new SceneObject("line", main.Transform);
        seg.Transform.LocalPosition = new Vector3(0, -2, 0);
        var ellipse = new SceneObject("ellipse", main.Transform);
        ellipse.Transform.LocalPosition = new Vector3(0, 1, 0);
        foreach (var child in widget.Children) child.SceneObject.SetActive(false);
        seg.AddComponent<NodeLine>();
        ellipse.AddComponent<NodeEllipse>();

        addCorners(t);
        root.AddComponent<PointImageWindow>();
        root.AddComponent<EditorHandleDrag>();
        return root;
    }

    static Transform addCorners(Transform root)
    {
        var gizmo = new SceneObject("gizmo", root).Transform;
        foreach (var name in new[] { "lb", "rb" })
        {
            var corner = new SceneObject(name, gizmo);
            ShooterSprites.Add(corner, AtlasUI, "soft_dot", GameOrderType.effect).Color = s_handleColor;
            corner.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        }
        return gizmo;
    }

    // A thin bar a line copy is stretched from: its width is scaled to the segment, its thickness kept.
    static void line(Transform holder)
    {
        var l = new SceneObject("line", holder);
        ShooterSprites.Add(l, AtlasUI, "white", GameOrderType.obj).Color = s_lineColor;
        l.Transform.LocalScale = new Vector3(1, 0.25f, 1);
    }

    static void handle(Transform parent, string name, Vector3 position)
    {
        var h = new SceneObject(name, parent);
        h.Transform.LocalPosition = position;
        ShooterSprites.Add(h, AtlasUI, "circle", GameOrderType.effect, 5).Color = s_handleColor;
        h.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        h.AddComponent<EventListener>();
    }
}
