namespace Nebrix.Content;

/// <summary>
/// The loader of built-in resources by extension-less path: templates (through the engine's template
/// registry), text data, stand-alone sprites and textures. Misses are logged and give null.
/// </summary>
public class ResourceManager
{
    public static readonly ResourceManager Instance;
    public static readonly Dictionary<string, object> s_prefabs;

    static readonly string[] s_imageExtensions = { ".png", ".jpg", ".jpeg" };
    static readonly string[] s_textExtensions = { ".txt", ".json", ".bytes", "" };

    // Pictures are decoded once per path: sprite lookups run for every list cell and bullet.
    readonly Dictionary<string, Sprite?> m_sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);

    static ResourceManager()
    {
        s_prefabs = new Dictionary<string, object>();
        Instance = new ResourceManager();
    }

    /// <summary>
    /// The template at path; with needClone a new copy under trp (the scene root when null) instead, which
    /// is what callers may change. Null (logged by the registry) when no template is registered there.
    /// </summary>
    public SceneObject? LoadPrefab(string path, Transform? trp, bool needClone)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("LoadPrefab empty path");
            return null;
        }
        return needClone ? Templates.Instantiate(path, trp) : Templates.Load(path);
    }

    /// <summary>The bytes of the built-in text resource at path; null with the error "LoadData " + path.</summary>
    public byte[]? LoadData(string path)
    {
        byte[]? bytes = string.IsNullOrEmpty(path) ? null : Resources.LoadBytes(path);
        if (bytes == null) Log.Error("LoadData " + path);
        return bytes;
    }

    /// <summary>The stand-alone built-in sprite at the (trimmed) path; null, logged "not find tex:", when missing.</summary>
    public Sprite? LoadSprite(string path)
    {
        path = (path ?? "").Trim();
        if (!m_sprites.TryGetValue(path, out var sprite))
        {
            var tex = builtInTexture(path);
            sprite = tex == null ? null : Sprite.FromTexture(tex);
            if (tex != null) m_sprites[path] = sprite;
        }
        if (sprite == null) Log.Error("not find tex:" + path + ", " + otherKindAt(path));
        return sprite;
    }

    /// <summary>
    /// With width not 0: the picture in the file at path (a file path), decoded at its own size; otherwise the
    /// built-in texture at the resource path, logging "not find tex " when missing.
    /// </summary>
    public Texture? LoadTexture(string path, int width, int height)
    {
        if (width != 0)
        {
            try
            {
                if (string.IsNullOrEmpty(path) || !File.Exists(path))
                {
                    Log.Error("not find tex " + path);
                    return null;
                }
                return Texture.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
            }
            catch (Exception e)
            {
                Log.Error("not find tex " + path + " " + e.Message);
                return null;
            }
        }
        var tex = builtInTexture(path ?? "");
        if (tex == null) Log.Error("not find tex " + path);
        return tex;
    }

    /// <summary>The built-in resource of kind T at path, or null.</summary>
    public T? LoadRes<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        object? res = typeof(T) switch
        {
            var t when t == typeof(SceneObject) => LoadPrefab(path, null, false),
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(Texture) => LoadTexture(path, 0, 0),
            var t when t == typeof(TextAsset) => Resources.LoadBytes(path) is { } b ? new TextAsset(Path.GetFileName(path), b) : null,
            var t when t == typeof(AudioClip) => AudioClip.Load(path),
            var t when t == typeof(AnimationClip) => AnimationClip.Load(path),
            var t when t == typeof(SpriteAtlas) => path.StartsWith("spriteAtlas/", StringComparison.Ordinal)
                ? SpriteAtlas.LoadBuiltIn(path.Substring("spriteAtlas/".Length)) : null,
            _ => null,
        };
        return res as T;
    }

    Texture? builtInTexture(string path)
    {
        if (m_textures.TryGetValue(path, out var tex)) return tex;
        string? file = Resources.Resolve(path, s_imageExtensions);
        if (file == null) return null;
        try
        {
            tex = Texture.Decode(path, File.ReadAllBytes(file));
        }
        catch (IOException e)
        {
            Log.Error("not find tex " + path + " " + e.Message);
            tex = null;
        }
        m_textures[path] = tex;
        return tex;
    }

    /// <summary>Name of a resource of another kind at path (a text, a template), or empty text.</summary>
    static string otherKindAt(string path)
    {
        if (path.Length == 0) return "";
        if (Resources.Resolve(path, s_textExtensions) is { } file) return Path.GetFileName(file);
        if (Templates.IsRegistered(path)) return "template " + path;
        return "";
    }
}
