using System.Collections;
using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// The point-image editor's scene object: the layout being edited under "creating" and the hidden templates
/// under "widget": "bullet" (one bullet), "gizmo_NodeLine" (the two end handles of a segment) and "gizmo_main"
/// (what a new layout starts with). The markers "gizmo/lb" and "gizmo/rb" show the playfield's bottom corners.
/// </summary>
public class PointImageWindow : Behaviour
{
    static PointImageWindow? s_instance;
    /// <summary>The window created last.</summary>
    public static PointImageWindow? Instance => s_instance;

    public Transform? m_trCreating;
    public Transform? m_trWidget;

    protected override void Awake()
    {
        s_instance = this;
        m_trCreating = Transform.FindChecked("creating");
        m_trWidget = Transform.FindChecked("widget");
        Tools.EngineExt.SetChildActive(m_trWidget, false);
    }

    protected override void Start()
    {
        if (!MazeWindow.s_playfieldBottom(out var lb, out var rb)) return;
        var lbNode = Transform.FindChecked("gizmo/lb");
        var rbNode = Transform.FindChecked("gizmo/rb");
        if (lbNode != null) lbNode.Position = lb;
        if (rbNode != null) rbNode.Position = rb;
    }

    /// <summary>A copy of a hidden template of "widget" under parent, named and shown; null (logged) when missing.</summary>
    public SceneObject? CopyWidget(string name, Transform parent)
    {
        var template = m_trWidget?.FindChecked(name);
        if (template == null) return null;
        var copy = SceneObject.Instantiate(template.SceneObject, parent);
        copy.Name = name;
        return copy;
    }

    public void OnCreate() => StartCoroutine(co_create());

    IEnumerator co_create()
    {
        OnClose();
        yield return null;
        if (m_trCreating == null) yield break;
        string name = UIPointImageWindow.Instance.IsAlive() ? UIPointImageWindow.Instance!.m_fileName : "";
        var layout = new SceneObject(name, m_trCreating);
        CopyWidget("gizmo_main", layout.Transform)?.SetActive(true);
    }

    public void OnLoad() { }

    /// <summary>Saving writes nothing yet: the routine only waits a frame.</summary>
    public void OnSave() => StartCoroutine(co_save());

    static IEnumerator co_save()
    {
        yield return null;
    }

    public void OnClose()
    {
        if (m_trCreating == null) return;
        for (int i = m_trCreating.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(m_trCreating.GetChild(i).SceneObject);
    }

    /// <summary>The holder "p" of a node's bullets: the last one found stays, further ones go, none makes one.</summary>
    public static Transform SingleHolder(Transform node)
    {
        Transform? keep = null;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (child.SceneObject.IsDestroyed || child.SceneObject.Name != "p") continue;
            if (keep == null) keep = child;
            else SceneObject.Destroy(child.SceneObject);
        }
        if (keep != null) return keep;
        var p = new SceneObject("p", node);
        p.Transform.LocalPosition = Vector3.Zero;
        return p.Transform;
    }

    /// <summary>Copies of "widget/bullet" added to the holder until it has count children; all of them hidden.</summary>
    public void PrepareBullets(Transform holder, int count)
    {
        Tools.EngineExt.SetChildActive(holder, false);
        while (holder.ChildCount < count)
        {
            var copy = CopyWidget("bullet", holder);
            if (copy == null) return;
            copy.SetActive(false);
        }
    }

    /// <summary>Places one bullet: shown, named, at a world point, with the picture and its up axis along dir.</summary>
    public static void PlaceBullet(Transform bullet, string name, Vector3 position, string spriteName, Vector3 dir)
    {
        var obj = bullet.SceneObject;
        obj.SetActive(true);
        obj.Name = name;
        bullet.Position = position;
        obj.GetComponentInChildren<SpriteHelper>(true)?.SetSprite(ShooterSprites.AtlasBullet, spriteName);
        float angle = dir.LengthSquared() > 0 ? MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f : 0f;
        bullet.EulerAngles = new Vector3(0, 0, angle);
    }

    protected override void OnDestroy() => EditorWindows.s_windowGone(UI.UIPointImageWindow);

    static PointImageWindow() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last window; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
}
