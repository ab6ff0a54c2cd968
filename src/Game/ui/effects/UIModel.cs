using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// A 3D mesh drawn as a UI graphic (so UI masks clip it): the object's mesh renderer is switched off and its mesh
/// copy is drawn through the canvas with the renderer's texture and the graphic's colour.
/// </summary>
public class UIModel : Graphic
{
    public Mesh? _mesh;
    public MeshRenderer? _renderer;
    public static readonly string s_IdMainTex = Material.MainTexName;
    public List<Vector3> m_vertices = new();
    public List<Vector2> m_uvList = new(), m_changeUvList = new();
    public Texture? renderTextrue;
    Material? _material;
    // Whether UpdateMesh is hooked to the canvas pass; a copy hooks itself when it is enabled.
    [NotCloned] bool _registered;

    protected override void OnEnable()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_mesh == null && _renderer?.Mesh != null) _mesh = new Mesh(_renderer.Mesh);
        if (_mesh != null)
        {
            m_vertices = new List<Vector3>(_mesh.Vertices);
            m_uvList = new List<Vector2>(_mesh.UV);
            m_changeUvList.Clear();
            writeBack();
        }
        if (_renderer == null) renderTextrue = Texture.White;
        else
        {
            _material = _renderer.SharedMaterial;
            renderTextrue = _material.HasProperty(s_IdMainTex) ? _material.MainTexture ?? Texture.White : Texture.White;
        }
        // Off at once too: the camera pass runs before the canvas hook of the first frame.
        if (_renderer != null) _renderer.Enabled = false;
        base.OnEnable();
        if (!_registered) { CanvasRenderPass.WillRenderCanvases += UpdateMesh; _registered = true; }
    }

    protected override void OnDisable()
    {
        if (_registered) { CanvasRenderPass.WillRenderCanvases -= UpdateMesh; _registered = false; }
    }

    protected override void OnDestroy()
    {
        if (_registered) { CanvasRenderPass.WillRenderCanvases -= UpdateMesh; _registered = false; }
        _mesh = null;
    }

    /// <summary>The material to draw with: the mesh renderer's when there is one.</summary>
    public Material GetModifiedMaterial(Material baseMaterial) => _renderer != null ? _renderer.SharedMaterial : baseMaterial;

    /// <summary>Before each canvas render: the mesh is drawn only through the canvas, with its own data.</summary>
    public void UpdateMesh()
    {
        if (IsDestroyed) return;
        if (_renderer != null) _renderer.Enabled = false;
        writeBack();
    }

    void writeBack()
    {
        if (_mesh == null) return;
        _mesh.UV = m_uvList.ToArray();
        _mesh.Vertices = m_vertices.ToArray();
    }

    protected override void OnPopulateMesh(UIMesh mesh, Rect rect) { }

    protected override void Draw(UIDrawContext ctx)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.Triangles.Length < 3) return;
        var col = Color * TintColor;
        col.A *= ctx.Alpha;
        if (col.A <= 0.001f) return;
        var ls = ctx.LocalToScreen(Transform);
        int nv = mesh.VertexCount;
        var p = MeshPayload.Rent(nv, mesh.Triangles.Length);
        for (int i = 0; i < nv; i++)
        {
            var s = Vector3.Transform(mesh.Vertices[i], ls);
            p.Positions[i] = new Vector2(s.X, s.Y);
            p.UVs[i] = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
            p.Colors[i] = i < mesh.Colors.Length ? mesh.Colors[i] * col : col;
        }
        int k = 0;
        var tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= nv || (uint)b >= nv || (uint)c >= nv) continue;
            p.Indices[k++] = a; p.Indices[k++] = b; p.Indices[k++] = c;
        }
        p.IndexCount = k;
        if (p.IndexCount == 0) return;
        var mat = _renderer != null ? GetModifiedMaterial(_renderer.SharedMaterial) : null;
        p.Material = mat != null && mat.IsCustom ? mat : null;
        ctx.List.Add(new DrawCommand { Kind = DrawKind.Mesh, Texture = renderTextrue ?? Texture.White, Color = col, Payload = p, Source = SceneObject });
    }
}
