using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// A GLSL 330 program in assets/Resources/shaders/: "shaders/NAME.vs" and "shaders/NAME.fs". Either file may be
/// missing, the window host then uses its default stage. Vertex inputs follow the host's defaults
/// (vertexPosition, vertexTexCoord, vertexColor; uniforms mvp, texture0, colDiffuse).
/// </summary>
public sealed class Shader : ISharedOnClone
{
    static readonly Dictionary<string, Shader> s_loaded = new(StringComparer.Ordinal);
    string? _vs, _fs;
    bool _read;

    public string Name { get; }
    /// <summary>Filled by the window host with its compiled program.</summary>
    public object? GpuHandle { get; set; }

    Shader(string name) { Name = name; }

    /// <summary>A shader made from source text (tests, generated effects).</summary>
    public Shader(string name, string? vertexSource, string? fragmentSource)
    {
        Name = name; _vs = vertexSource; _fs = fragmentSource; _read = true;
    }

    /// <summary>The built-in shader of that name (created once; its sources are read on first use).</summary>
    public static Shader Find(string name)
    {
        lock (s_loaded)
        {
            if (!s_loaded.TryGetValue(name, out var s)) s_loaded[name] = s = new Shader(name);
            return s;
        }
    }

    void Read()
    {
        if (_read) return;
        _read = true;
        string? vs = Resources.Resolve("shaders/" + Name, new[] { ".vs" });
        string? fs = Resources.Resolve("shaders/" + Name, new[] { ".fs" });
        _vs = vs != null ? File.ReadAllText(vs) : null;
        _fs = fs != null ? File.ReadAllText(fs) : null;
        if (_vs == null && _fs == null) Log.Error("no shader " + Name);
    }

    public string? VertexSource { get { Read(); return _vs; } }
    public string? FragmentSource { get { Read(); return _fs; } }
    public bool Exists => VertexSource != null || FragmentSource != null;
}

public enum MaterialParamKind { Float, Vector, Color, Texture }

/// <summary>One named shader parameter of a material.</summary>
public struct MaterialParam
{
    public MaterialParamKind Kind;
    /// <summary>Float in X; vectors and colours (r, g, b, a) in all four.</summary>
    public Vector4 Value;
    public Texture? Texture;
}

/// <summary>
/// A shader with named float, vector, colour and texture parameters. Shared by every renderer that uses it
/// (clones share it too); copy it with the copy constructor for per-object values. "_MainTex" is the main texture.
/// </summary>
public sealed class Material : ISharedOnClone
{
    public const string MainTexName = "_MainTex";
    readonly Dictionary<string, MaterialParam> _params = new(StringComparer.Ordinal);

    public string Name { get; set; }
    /// <summary>Null: the host's default sprite shader.</summary>
    public Shader? Shader { get; set; }
    /// <summary>Raised on every parameter change; hosts may use it to skip uploads.</summary>
    public int Version { get; private set; }

    public Material(string name, Shader? shader = null) { Name = name; Shader = shader; }

    /// <summary>A private copy of another material (same shader, same parameter values).</summary>
    public Material(Material source)
    {
        Name = source.Name; Shader = source.Shader;
        foreach (var kv in source._params) _params[kv.Key] = kv.Value;
    }

    static Material? s_spriteDefault;
    /// <summary>The plain material of sprites and particles.</summary>
    public static Material SpriteDefault => s_spriteDefault ??= new Material("Sprites-Default");

    /// <summary>True for materials that need the shader path (any shader, or parameters).</summary>
    public bool IsCustom => Shader != null;

    public IReadOnlyDictionary<string, MaterialParam> Parameters => _params;
    public bool HasProperty(string name) => _params.ContainsKey(name);

    void Set(string name, MaterialParam p) { _params[name] = p; Version++; }

    public void SetFloat(string name, float v) => Set(name, new MaterialParam { Kind = MaterialParamKind.Float, Value = new Vector4(v, 0, 0, 0) });
    public void SetVector(string name, Vector4 v) => Set(name, new MaterialParam { Kind = MaterialParamKind.Vector, Value = v });
    public void SetColor(string name, Color c) => Set(name, new MaterialParam { Kind = MaterialParamKind.Color, Value = new Vector4(c.R, c.G, c.B, c.A) });
    public void SetTexture(string name, Texture? t) => Set(name, new MaterialParam { Kind = MaterialParamKind.Texture, Texture = t });

    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Value.X : 0f;
    public Vector4 GetVector(string name) => _params.TryGetValue(name, out var p) ? p.Value : Vector4.Zero;
    public Color GetColor(string name) => _params.TryGetValue(name, out var p) ? new Color(p.Value.X, p.Value.Y, p.Value.Z, p.Value.W) : Color.White;
    public Texture? GetTexture(string name) => _params.TryGetValue(name, out var p) ? p.Texture : null;

    public Texture? MainTexture { get => GetTexture(MainTexName); set => SetTexture(MainTexName, value); }

    public override string ToString() => Name;
}
