namespace Nebrix.Gui;

/// <summary>A colour per corner of its image, for the four-corner gradient shader (own copy of the material).</summary>
public class UIFourCorner : Behaviour
{
    public Color m_color_topLeft = Color.White, m_color_topRight = Color.White,
        m_color_bottomLeft = Color.White, m_color_bottomRight = Color.White;
    Material? _mat;

    protected override void Awake()
    {
        var image = GetComponent<ShaderImage>();
        if (image?.Material != null) image.Material = _mat = new Material(image.Material);
        else Log.Error("UIFourCorner no material " + SceneObject.GetPath());
        onUpdate();
    }

    /// <summary>Pushes the four colours.</summary>
    public void onUpdate()
    {
        if (_mat == null) return;
        _mat.SetColor("_Color_tl", m_color_topLeft);
        _mat.SetColor("_Color_tr", m_color_topRight);
        _mat.SetColor("_Color_bl", m_color_bottomLeft);
        _mat.SetColor("_Color_br", m_color_bottomRight);
    }
}
