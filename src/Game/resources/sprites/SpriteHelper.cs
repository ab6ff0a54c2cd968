namespace Nebrix.Content;

/// <summary>
/// Puts a sprite named by atlas and image on its object's UI image, 2D sprite renderer or particle emitter:
/// the names set in the template are applied when the component starts, later ones through
/// <see cref="SetSprite"/>. An empty image name means no sprite; an empty atlas name a stand-alone sprite
/// whose built-in path is the image name. Atlases live at "spriteAtlas/" + name and are loaded once.
/// </summary>
public class SpriteHelper : Behaviour
{
    public string[] m_allAtlasName = { "" };
    public string[] m_allImageName = { "" };

    public static readonly Dictionary<string, SpriteAtlas> s_allSpriteAtlas = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (GetComponent<Image>() is { } image) image.Sprite = checkedFirst();
        else if (GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = checkedFirst();
        else if (GetComponent<ParticleEmitter>() is { } pe) applyToParticles(pe);
    }

    /// <summary>The sprite of the first name pair, after the one-pair check of image and renderer.</summary>
    Sprite? checkedFirst()
    {
        string path = EngineExt.GetPath(SceneObject);
        int atlases = m_allAtlasName?.Length ?? 0, images = m_allImageName?.Length ?? 0;
        if (atlases != 1) Log.Error(string.Format("{0} atlasCount:{1}", path, atlases));
        if (images != 1) Log.Error(string.Format("{0} atlasCount:{1}", path, images));
        return s_loadSprite(first(m_allAtlasName), first(m_allImageName));
    }

    static string? first(string[]? names) => names is { Length: > 0 } ? names[0] : null;

    void applyToParticles(ParticleEmitter pe)
    {
        if (!pe.TextureSheet)
        {
            var sprite = s_loadSprite(first(m_allAtlasName), first(m_allImageName));
            // The default material is shared by every renderer: an emitter gets its own before it is changed.
            var material = ReferenceEquals(pe.SharedMaterial, Material.SpriteDefault) ? pe.Material : pe.SharedMaterial;
            material.MainTexture = sprite?.Texture;
            return;
        }
        int n = pe.Sprites.Count;
        string path = EngineExt.GetPath(SceneObject);
        int atlases = m_allAtlasName?.Length ?? 0, images = m_allImageName?.Length ?? 0;
        if (n != atlases) Log.Error(string.Format("{0} sprite count:{1} atlasCount:{2}", path, n, atlases));
        if (n != images) Log.Error(string.Format("{0} sprite count:{1} atlasCount:{2}", path, n, images));
        // Slots beyond the name arrays keep what the template put there.
        for (int i = 0; i < n && i < atlases && i < images; i++)
        {
            var sprite = s_loadSprite(m_allAtlasName![i], m_allImageName![i]);
            if (sprite != null) pe.SetSprite(i, sprite);
        }
    }

    /// <summary>Stores the names as the first pair and shows the sprite on the image, else on the renderer.</summary>
    public void SetSprite(string stratlas, string strimage)
    {
        if (GetComponent<Image>() is { } image)
        {
            store(stratlas, strimage);
            image.Sprite = s_loadSprite(stratlas, strimage);
        }
        else if (GetComponent<SpriteRenderer>() is { } sr)
        {
            store(stratlas, strimage);
            sr.Sprite = s_loadSprite(stratlas, strimage);
        }
        else
        {
            Log.Error(string.Format("error SetSprite {0}", EngineExt.GetPath(SceneObject)));
        }
    }

    void store(string atlas, string image)
    {
        if (m_allAtlasName is not { Length: > 0 }) m_allAtlasName = new string[1];
        if (m_allImageName is not { Length: > 0 }) m_allImageName = new string[1];
        m_allAtlasName[0] = atlas;
        m_allImageName[0] = image;
    }

    /// <summary>The sprite of an atlas and image name; null for an empty image name, a missing atlas (logged) or image.</summary>
    public static Sprite? s_loadSprite(string? stratlas, string? strimage)
    {
        if (string.IsNullOrEmpty(strimage)) return null;
        if (string.IsNullOrEmpty(stratlas)) return ResourceManager.Instance.LoadSprite(strimage);
        if (!s_allSpriteAtlas.TryGetValue(stratlas, out var atlas))
        {
            atlas = ResourceManager.Instance.LoadRes<SpriteAtlas>("spriteAtlas/" + stratlas)!;
            if (atlas == null)
            {
                Log.Error(string.Format("null atlas {0} image {1}", stratlas, strimage));
                return null;
            }
            s_allSpriteAtlas[atlas.Name] = atlas;
        }
        return atlas.GetSprite(strimage);
    }
}
