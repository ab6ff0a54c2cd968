using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Triangles with per-vertex positions, texture coordinates (v = 0 at the top row) and colours. Change the
/// arrays freely between frames: the mesh is projected anew every frame. Front faces wind counter-clockwise
/// as seen on screen (y up); renderers may drop back faces.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Triangles { get; set; } = Array.Empty<int>();

    public int VertexCount => Vertices.Length;

    public Mesh() { }

    /// <summary>A deep copy (a private mesh to change per object).</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        Vertices = (Vector3[])source.Vertices.Clone(); UV = (Vector2[])source.UV.Clone();
        Colors = (Color[])source.Colors.Clone(); Triangles = (int[])source.Triangles.Clone();
    }

    public void Clear() { Vertices = Array.Empty<Vector3>(); UV = Array.Empty<Vector2>(); Colors = Array.Empty<Color>(); Triangles = Array.Empty<int>(); }

    public Bounds LocalBounds
    {
        get
        {
            if (Vertices.Length == 0) return default;
            var b = new Bounds(Vertices[0], Vector3.Zero);
            for (int i = 1; i < Vertices.Length; i++) b.Encapsulate(Vertices[i]);
            return b;
        }
    }

    /// <summary>A unit quad in the xy plane centred on the origin.</summary>
    public static Mesh Quad(float size = 1)
    {
        float h = size / 2;
        return new Mesh
        {
            Name = "quad",
            Vertices = new[] { new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0) },
            UV = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
    }

    /// <summary>A cube centred on the origin; each face has its own vertices and faces outward.</summary>
    public static Mesh Cube(float size = 1)
    {
        float h = size / 2;
        var verts = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<int>();
        // Each face: a normal and two in-plane axes; cameras look along +z with x right, so the triangles are
        // wound to come out counter-clockwise on screen when the face looks at the camera.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        foreach (var (n, u, v) in faces)
        {
            int b = verts.Count;
            verts.Add((n - u - v) * h); verts.Add((n + u - v) * h); verts.Add((n + u + v) * h); verts.Add((n - u + v) * h);
            uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0)); uvs.Add(new(0, 0));
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        return new Mesh { Name = "cube", Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
    }
}

/// <summary>
/// Payload of a DrawKind.Mesh command: screen-space triangles (virtual-screen pixels, origin bottom-left), the
/// command's Texture and per-vertex colours already multiplied by the tint. Material is set for custom shaders.
/// Payloads are pooled per frame: read them before the next frame is built.
/// </summary>
public sealed class MeshPayload
{
    public Vector2[] Positions = new Vector2[64];
    public Vector2[] UVs = new Vector2[64];
    public Color[] Colors = new Color[64];
    public int[] Indices = new int[96];
    public int VertexCount, IndexCount;
    public Material? Material;

    static readonly List<MeshPayload> s_pool = new();
    static int s_used;

    internal static void BeginFrame() => s_used = 0;

    /// <summary>A payload from the frame's pool with room for the counts.</summary>
    public static MeshPayload Rent(int vertices, int indices)
    {
        if (s_used == s_pool.Count) s_pool.Add(new MeshPayload());
        var p = s_pool[s_used++];
        if (p.Positions.Length < vertices)
        {
            int n = System.Math.Max(vertices, p.Positions.Length * 2);
            p.Positions = new Vector2[n]; p.UVs = new Vector2[n]; p.Colors = new Color[n];
        }
        if (p.Indices.Length < indices) p.Indices = new int[System.Math.Max(indices, p.Indices.Length * 2)];
        p.VertexCount = vertices; p.IndexCount = 0; p.Material = null;
        return p;
    }
}

/// <summary>Draws a mesh through the cameras (orthographic or perspective) with its material's main texture.</summary>
public sealed class MeshRenderer : Renderer, IAlphaTarget
{
    public Mesh? Mesh;
    public Color Color = Color.White;
    /// <summary>Texture used when the material has no main texture.</summary>
    public Texture? Texture;
    /// <summary>Drop triangles that wind clockwise on screen (closed 3D meshes).</summary>
    public bool CullBackFaces;

    public float Alpha { get => Color.A; set => Color.A = value; }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh == null || Mesh.VertexCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Vector3.Transform(Mesh.Vertices[0], m), Vector3.Zero);
            foreach (var v in Mesh.Vertices) b.Encapsulate(Vector3.Transform(v, m));
            return b;
        }
    }

    internal override void Draw(RenderView view, DrawList list)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.Triangles.Length < 3 || Color.A <= 0) return;
        int nv = mesh.VertexCount;
        var p = MeshPayload.Rent(nv, mesh.Triangles.Length);
        var m = Transform.LocalToWorldMatrix;
        bool ortho = view.Orthographic;
        var o2s = ortho ? view.ObjectToScreen(m) : default;
        Span<bool> visible = nv <= 1024 ? stackalloc bool[nv] : new bool[nv];
        var verts = mesh.Vertices; var uvs = mesh.UV; var cols = mesh.Colors;
        for (int i = 0; i < nv; i++)
        {
            if (ortho) { var s = Vector3.Transform(verts[i], o2s); p.Positions[i] = new Vector2(s.X, s.Y); visible[i] = true; }
            else visible[i] = view.Project(Vector3.Transform(verts[i], m), out p.Positions[i]);
            p.UVs[i] = i < uvs.Length ? uvs[i] : Vector2.Zero;
            p.Colors[i] = i < cols.Length ? cols[i] * Color : Color;
        }
        var tris = mesh.Triangles;
        int k = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= nv || (uint)b >= nv || (uint)c >= nv || !visible[a] || !visible[b] || !visible[c]) continue;
            if (CullBackFaces)
            {
                var e1 = p.Positions[b] - p.Positions[a]; var e2 = p.Positions[c] - p.Positions[a];
                if (e1.X * e2.Y - e1.Y * e2.X <= 0) continue;
            }
            p.Indices[k++] = a; p.Indices[k++] = b; p.Indices[k++] = c;
        }
        if (k == 0) return;
        p.IndexCount = k;
        var mat = SharedMaterial;
        p.Material = mat.IsCustom ? mat : null;
        list.Add(new DrawCommand { Kind = DrawKind.Mesh, Texture = mat.MainTexture ?? Texture ?? Texture.White, Color = Color, Payload = p, Source = SceneObject });
    }
}
