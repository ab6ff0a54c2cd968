using System.Text;

namespace Nebrix.Content;

/// <summary>
/// One open bundle registered under its key, with a reference count and a deferred release: an object whose
/// count falls to its kind's minimum waits <see cref="s_nMaxFrame"/> frames in the release queue before it is
/// unloaded, so that a quick re-use keeps it open. The kinds differ in the asset they take from the bundle.
/// </summary>
public abstract class ABObject
{
    public enum Type
    {
        Other = 0,
        Prefab = 1,
        Atlas = 2,
        Sprite = 3,
        Texture = 4,
        Audio = 5,
        Shader = 6,
        Video = 7,
    }

    public AssetBundle? assetBundle;
    public string bundleKey = "";
    public Type type;
    public int refcnt;
    public int frameAddToRelease;

    public static readonly Dictionary<string, ABObject> s_allAB = new(StringComparer.Ordinal);
    /// <summary>Objects by the asset they hold (by reference: an asset is its own identity here).</summary>
    public static readonly Dictionary<object, ABObject> s_allABByObj = new(ReferenceEqualityComparer.Instance);
    public static readonly List<ABObject> s_allTobeReleased = new();
    public static int s_nMaxFrame = 8;
    public static string s_ext = ".ab";
    public static readonly Dictionary<string, bool> s_allLock = new(StringComparer.Ordinal);

    /// <summary>The asset registered for this object, or null.</summary>
    protected virtual object? heldAsset => null;

    /// <summary>Stores the bundle and key and registers the object (and its asset, when it holds one).</summary>
    protected void Init(AssetBundle ab, string key)
    {
        assetBundle = ab;
        bundleKey = key;
        s_allAB[key] = this;
        if (heldAsset is { } asset) s_allABByObj[asset] = this;
    }

    /// <summary>The registered object of the key, made from the bundle as the asked kind when there is none.</summary>
    public static ABObject? s_createFromAssetBundle(AssetBundle ab, string bundlekey, Type assetType)
    {
        if (s_allAB.TryGetValue(bundlekey, out var have)) return have;
        if (ab == null)
        {
            Log.Error("bad type " + assetType + " " + bundlekey);
            return null;
        }
        switch (assetType)
        {
            case Type.Other: return new ABObjectOther(ab, bundlekey);
            case Type.Prefab: return new ABObjectPrefab(ab, bundlekey);
            case Type.Atlas: return new ABObjectAtlas(ab, bundlekey);
            case Type.Sprite: return new ABObjectSprite(ab, bundlekey);
            case Type.Texture: return new ABObjectTexture(ab, bundlekey);
            case Type.Audio: return new ABObjectAudio(ab, bundlekey);
            default:
                Log.Error("bad type " + assetType + " " + bundlekey);
                return null;
        }
    }

    /// <summary>The lowest count of the kind: a template stays referenced by its own object.</summary>
    public int getMinRef() => type == Type.Prefab ? 1 : 0;

    public int AddRef()
    {
        refcnt++;
        return refcnt;
    }

    public int GetRef() => refcnt;

    public int RemoveRef(bool forceRelease)
    {
        if (forceRelease)
        {
            s_allTobeReleased.Remove(this);
            release();
            return 0;
        }
        int min = getMinRef();
        if (refcnt <= min) Log.Error("refcnt below zero " + bundleKey);
        refcnt = Math.Max(min, refcnt - 1);
        if (refcnt == min)
        {
            frameAddToRelease = Time.FrameCount;
            if (!s_allTobeReleased.Contains(this)) s_allTobeReleased.Add(this);
        }
        return refcnt;
    }

    public static void s_removeRefByObj(object? asset, bool forceRelease)
    {
        if (asset != null && s_allABByObj.TryGetValue(asset, out var ab)) ab.RemoveRef(forceRelease);
    }

    public static void s_setLock(string key, bool islock)
    {
        if (islock) s_allLock[key] = true;
        else s_allLock.Remove(key);
    }

    /// <summary>Releases queued objects that waited long enough and are still unused; nothing while a lock is held.</summary>
    public static void s_update()
    {
        if (s_allLock.Count > 0) return;
        int now = Time.FrameCount;
        for (int i = s_allTobeReleased.Count - 1; i >= 0; i--)
        {
            var ab = s_allTobeReleased[i];
            if (now - ab.frameAddToRelease <= s_nMaxFrame) continue;
            s_allTobeReleased.RemoveAt(i);
            if (ab.refcnt <= ab.getMinRef()) ab.release();
        }
    }

    /// <summary>Unloads the bundle with every asset loaded from it and unregisters the key.</summary>
    public virtual void release()
    {
        if (assetBundle != null) assetBundle.Unload(true);
        else Log.Error("already unloaded " + bundleKey);
        if (s_allAB.TryGetValue(bundleKey, out var registered) && registered == this) s_allAB.Remove(bundleKey);
        assetBundle = null;
    }

    /// <summary>Drops the asset's registration and destroys it.</summary>
    protected static void dropAsset(object? asset)
    {
        if (asset == null) return;
        s_allABByObj.Remove(asset);
        destroyAsset(asset);
    }

    protected static void destroyAsset(object? asset)
    {
        switch (asset)
        {
            case SceneObject o: SceneObject.Destroy(o); break;
            case IDisposable d:
                try { d.Dispose(); } catch (Exception e) { Log.Error("asset dispose " + e.Message); }
                break;
        }
    }

    /// <summary>Names of the bundles open now, one per line.</summary>
    public static string s_getAllABInfo()
    {
        var sb = new StringBuilder();
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) sb.Append(b.name).Append('\n');
        return sb.ToString();
    }

    /// <summary>The registered objects by kind with their counts.</summary>
    public static string s_getDebugInfo()
    {
        var sb = new StringBuilder();
        sb.Append("all ").Append(s_allAB.Count).Append('\n');
        void group(string heading, Type t)
        {
            var list = s_allAB.Values.Where(o => o.type == t).ToList();
            sb.Append(heading).Append(list.Count).Append('\n');
            foreach (var o in list) sb.Append(o.bundleKey).Append(", ").Append(o.refcnt).Append('\n');
        }
        group("sprite----------------- ", Type.Sprite);
        group("atlas----------------- ", Type.Atlas);
        group("prefab----------------- ", Type.Prefab);
        group("audio----------------- ", Type.Audio);
        group("other----------------- ", Type.Other);
        return sb.ToString();
    }

    static ABObject() => GameState.Register(ResetForTests);

    /// <summary>Releases every registered object and empties the tables; tests only.</summary>
    internal static void ResetForTests()
    {
        foreach (var o in s_allAB.Values.ToList()) o.assetBundle?.Unload(true);
        s_allAB.Clear();
        s_allABByObj.Clear();
        s_allTobeReleased.Clear();
        s_allLock.Clear();
        AssetBundle.UnloadAllForTests();
    }
}
