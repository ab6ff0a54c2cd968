/*
 * Wraps an open bundle as one of several kinds, which differ in what they load from it and destroy
 * on release. Each constructor sets its kind and takes its assets before calling Init, because
 * Init reads heldAsset to register the object by asset as well as by key. Release runs the other
 * way: assets are dropped first, then the base unloads the bundle and removes the key.
 */
namespace Nebrix.Content;

/// <summary>A bundle kept for its texts (the registered configuration bundles): holds its first asset.</summary>
public sealed class ABObjectOther : ABObject
{
    public object? m_object;

    protected override object? heldAsset => m_object;

    public ABObjectOther(AssetBundle ab, string key)
    {
        type = Type.Other;
        foreach (string name in ab.GetAllAssetNames())
        {
            // A name that loads as null is passed over: if the first of two gives null, the second
            // is held.
            m_object = ab.LoadAsset(name);
            if (m_object != null) break;
        }
        Init(ab, key);
    }

    public override void release()
    {
        dropAsset(m_object);
        m_object = null;
        base.release();
    }
}

/// <summary>A bundle holding one scene-object template.</summary>
public sealed class ABObjectPrefab : ABObject
{
    public SceneObject? m_gameObject;

    protected override object? heldAsset => m_gameObject;

    public ABObjectPrefab(AssetBundle ab, string key)
    {
        type = Type.Prefab;
        var names = ab.GetAllAssetNames();
        // Stays null when the bundle is empty or its first asset is of another type; Init then
        // registers the key alone.
        m_gameObject = names.Length > 0 ? ab.LoadAsset(names[0]) as SceneObject : null;
        Init(ab, key);
    }

    public override void release()
    {
        dropAsset(m_gameObject);
        m_gameObject = null;
        base.release();
    }
}

/// <summary>A bundle of sprites by name; a later sprite of a name replaces an earlier one.</summary>
public sealed class ABObjectAtlas : ABObject
{
    public readonly Dictionary<string, Sprite> m_sprites = new(StringComparer.Ordinal);

    public ABObjectAtlas(AssetBundle ab, string key)
    {
        type = Type.Atlas;
        foreach (var s in ab.LoadAllSprites()) m_sprites[s.Name] = s;
        Init(ab, key);
    }

    public Sprite? GetSprite(string name) => name != null && m_sprites.TryGetValue(name, out var s) ? s : null;

    public override void release()
    {
        // The sprites were never registered by asset, since heldAsset stays null here, so they are
        // destroyed directly and s_removeRefByObj cannot find the atlas through them.
        foreach (var s in m_sprites.Values) destroyAsset(s);
        m_sprites.Clear();
        base.release();
    }
}

/// <summary>A bundle kept for its first sprite.</summary>
public sealed class ABObjectSprite : ABObject
{
    public Sprite? m_tex;

    protected override object? heldAsset => m_tex;

    public ABObjectSprite(AssetBundle ab, string key)
    {
        type = Type.Sprite;
        m_tex = ab.LoadAllSprites().FirstOrDefault();
        // The object is still registered under its key, so later requests for that key get it with
        // a null sprite.
        if (m_tex == null) Log.Error(" bad sprite " + key);
        Init(ab, key);
    }

    public override void release()
    {
        dropAsset(m_tex);
        m_tex = null;
        base.release();
    }
}

/// <summary>A bundle kept for its first texture.</summary>
public sealed class ABObjectTexture : ABObject
{
    public Texture? m_tex;

    protected override object? heldAsset => m_tex;

    public ABObjectTexture(AssetBundle ab, string key)
    {
        type = Type.Texture;
        m_tex = ab.LoadAllAssets<Texture>().FirstOrDefault();
        if (m_tex == null) Log.Error(" bad sprite " + key);
        Init(ab, key);
    }

    public override void release()
    {
        // Must precede clearing the field, which holds the reference needed to unregister the
        // texture; null is ignored.
        dropAsset(m_tex);
        m_tex = null;
        base.release();
    }
}
