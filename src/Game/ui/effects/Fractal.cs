using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// Parameters and size of a fractal image: "_param" holds the view's centre (x, y) and zoom (z) and follows
/// m_param (moved by the template's animation); "_size" is the element's rect size.
/// </summary>
public class Fractal : Behaviour, IUIRefreshSize
{
    public const string s_key = "_param";
    Material? m_material;
    public Vector4 m_param;
    Vector4 m_param_old;

    protected override void Awake()
    {
        var image = GetComponent<ShaderImage>();
        if (image?.Material == null) { Log.Error("Fractal no material " + SceneObject.GetPath()); return; }
        image.Material = m_material = new Material(image.Material);
        m_param = m_param_old = m_material.GetVector(s_key);
        RefreshSize();
    }

    protected override void Update()
    {
        if (m_material == null || m_param == m_param_old) return;
        m_material.SetVector(s_key, m_param);
        m_param_old = m_param;
    }

    public void RefreshSize()
    {
        if (m_material == null) return;
        var s = getSize();
        m_material.SetVector("_size", new Vector4(s.X, s.Y, 0, 0));
    }

    Vector2 getSize() => SceneObject.RectTransform?.Rect.Size ?? Vector2.Zero;

    /// <summary>The fractal-plane point of a texture coordinate.</summary>
    Vector2 TexcoordToCalcPos(Vector2 t)
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        float zoom = m_param.Z == 0 ? 1 : m_param.Z;
        return (t - new Vector2(0.5f, 0.5f)) * screen / Screen.Height / zoom - new Vector2(m_param.X, m_param.Y);
    }

    internal Vector2 CalcPosForTests(Vector2 t) => TexcoordToCalcPos(t);
}
