namespace Nebrix.Gui;

/// <summary>
/// Mask offsets and a colour boost for the sweep-light shader, written by the template's animation and pushed
/// every frame to the shared material (every object drawn with it follows).
/// </summary>
public class AddWithImage : Behaviour
{
    public float m_offsetX, m_offsetY, m_colorAdd = 3;
    Material? m_mat;

    protected override void OnEnable()
    {
        m_offsetX = m_offsetY = 0;
        m_mat ??= SweepMaterial.Find(SceneObject);
    }

    protected override void Update()
    {
        m_mat ??= SweepMaterial.Find(SceneObject);
        if (m_mat == null) return;
        SweepMaterial.Push(m_mat, m_offsetX, m_offsetY, m_colorAdd);
    }
}

static class SweepMaterial
{
    /// <summary>The sprite's shared material, else the image's, else the mesh's.</summary>
    public static Material? Find(SceneObject o)
    {
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite != null) return sprite.SharedMaterial;
        var image = o.GetComponent<ShaderImage>();
        if (image?.GetMaterialForRendering() is { } m) return m;
        return o.GetComponent<MeshRenderer>()?.SharedMaterial;
    }

    public static void Push(Material m, float x, float y, float add)
    {
        m.SetFloat("_MaskOffsetX", x);
        m.SetFloat("_MaskOffsetY", y);
        m.SetFloat("_ColorAdd", add);
    }
}
