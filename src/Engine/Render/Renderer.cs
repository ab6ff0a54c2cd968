namespace Nebrix.Engine;

/// <summary>Names of the sorting layers, back to front; renderers on an unknown name sort with the first.</summary>
public static class SortingLayers
{
    static readonly List<string> s_names = new() { "Default" };

    public static IReadOnlyList<string> Names => s_names;

    public static void Set(params string[] names)
    {
        s_names.Clear();
        s_names.AddRange(names.Length == 0 ? new[] { "Default" } : names);
    }

    /// <summary>Index of a layer name (case-insensitive), 0 when unknown.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        for (int i = 0; i < s_names.Count; i++)
            if (string.Equals(s_names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return 0;
    }
}

/// <summary>
/// Something the game cameras draw: sprites, meshes, particles. Drawn by sorting layer, then sorting order,
/// then hierarchy order (depth first through the scene), by every enabled camera whose culling mask holds the
/// object's layer.
/// </summary>
public abstract class Renderer : Behaviour
{
    string _sortingLayerName = "Default";
    int _sortingLayer;
    Material? _sharedMaterial;
    bool _ownMaterial;

    static Renderer() { SpritePass.Install(); }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _sortingLayer = SortingLayers.IndexOf(_sortingLayerName); }
    }

    internal int SortingLayerIndex => _sortingLayer;

    /// <summary>Order inside the sorting layer; lower draws first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material shared with other renderers (the default sprite material when none is set).</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterial ?? Material.SpriteDefault;
        set { _sharedMaterial = value; _ownMaterial = false; }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownMaterial) { _sharedMaterial = new Material(SharedMaterial); _ownMaterial = true; }
            return _sharedMaterial!;
        }
        set { _sharedMaterial = value; _ownMaterial = true; }
    }

    /// <summary>Bounds in world units of what it draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Adds the renderer's commands for one camera view.</summary>
    internal abstract void Draw(RenderView view, DrawList list);

    /// <summary>The one texture it draws with the default material and its world rectangle, for batching.</summary>
    internal virtual bool BatchInfo(out Texture? texture, out Rect world) { texture = null; world = default; return false; }
}
