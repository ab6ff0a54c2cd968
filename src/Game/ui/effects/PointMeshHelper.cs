using System.Numerics;

namespace Nebrix.Gui;

/// <summary>The point templates, each loaded once per run.</summary>
public static class PointMeshHelper
{
    public enum widgetType { emitter = 0 }

    public const string EmitterPath = "widget/pointMesh_cube";

    public static readonly Dictionary<widgetType, SceneObject> m_allWidget = new();

    /// <summary>A new point object of a kind under trParent; null, logged, when the kind has no template.</summary>
    public static SceneObject? CreatePointWidget(widgetType type, Transform? trParent)
    {
        // A template of an earlier world is gone: load it again.
        if (!m_allWidget.TryGetValue(type, out var tpl) || !tpl.IsAlive())
        {
            m_allWidget.Remove(type);
            string? path = type == widgetType.emitter ? EmitterPath : null;
            if (path == null) { Log.Error("CreatePointWidget " + type); return null; }
            tpl = Templates.Load(path)!;
            if (tpl == null) { Log.Error("CreatePointWidget path " + path); return null; }
            m_allWidget[type] = tpl;
        }
        var copy = SceneObject.Instantiate(tpl, trParent);
        copy.Name = tpl.Name;
        return copy;
    }

    /// <summary>One point: a small cube.</summary>
    [Template(EmitterPath)]
    static SceneObject BuildCube(Transform parent)
    {
        var o = new SceneObject("pointMesh_cube", parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube(1);
        r.CullBackFaces = true;
        r.Color = new Color(0.75f, 0.9f, 1f, 1f);
        return o;
    }
}
