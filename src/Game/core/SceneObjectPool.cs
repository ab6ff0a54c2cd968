using System.Numerics;

namespace Nebrix.Core;

/// <summary>One free object of a pool.</summary>
public class OneObj
{
    public SceneObject obj = null!;
}

/// <summary>One pool: its template, holder node, free list (used from its end) and hooks.</summary>
public class PoolInfo
{
    public Transform? poolParent;
    public bool useInputParent;
    public SceneObject old = null!;
    public List<OneObj> pool = new();
    public int newCount;
    public Action<SceneObject>? onDelloc;
    public Action<SceneObject>? onAlloc;
    public Dictionary<int, bool> allocedObjs = new();

    public void SetOnAlloc(Action<SceneObject>? cb) => onAlloc = cb;
    public void SetOnDelloc(Action<SceneObject>? cb) => onDelloc = cb;
}

/// <summary>
/// Pools of reusable scene objects by key. An empty pool clones a batch of its template; free objects are
/// inactive, parked under the pool's holder and handed out last in, first out.
/// </summary>
public class SceneObjectPool : Singleton<SceneObjectPool>
{
    /// <summary>Free mark in the per-object store: 0 while handed out, 1 while free.</summary>
    public const string s_markKey = "isDelloced";
    const string HolderName = "ObjPool";

    readonly Dictionary<string, PoolInfo> allObjs = new();

    /// <summary>Registers a pool under the key (replacing any pool there); a given parent takes the pool with it when destroyed.</summary>
    public PoolInfo NewPool(string key, SceneObject template, Transform? parent, int batch)
    {
        // The pool replaced would leave its free objects, template and holder in the scene with nobody to
        // hand them out: it goes as a whole, except the new template if it came from there.
        if (allObjs.TryGetValue(key, out var previous))
        {
            previous.pool.RemoveAll(o => o.obj == template);
            if (previous.old == template) previous.old = null!;
            if (!previous.useInputParent && previous.poolParent != null && template.Transform.IsChildOf(previous.poolParent))
                template.Transform.SetParent(null, true);
            Delete(key);
        }
        var info = new PoolInfo { old = template, poolParent = parent, newCount = batch };
        allObjs[key] = info;
        if (parent != null)
        {
            info.useInputParent = true;
            var parentObj = parent.SceneObject;
            ComponentHelper.AddOnDestroy(parentObj, () =>
            {
                // Only the pool this hook was made for, and only when that very node goes: the key may have
                // been registered anew since, and a copy of the node carries this hook too.
                if (parentObj.IsDestroyed && allObjs.TryGetValue(key, out var current) && current == info) Delete(key);
            });
        }
        var holder = _getParent(key, info);
        template.Transform.SetParent(holder);
        template.Name = key + "_old";
        template.SetActive(false);
        return info;
    }

    public bool HasKey(string key) => allObjs.ContainsKey(key);

    Transform _getParent(string key, PoolInfo info)
    {
        if (info.poolParent.IsAlive()) return info.poolParent!;
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : null;
        Transform? top = canvas?.Find(HolderName);
        if (top == null)
        {
            if (canvas == null) Log.Error("no canvas for the pools");
            top = new SceneObject(HolderName, canvas).Transform;
            top.LocalScale = Vector3.One;
        }
        var holder = new SceneObject(key, top).Transform;
        holder.LocalScale = Vector3.One;
        info.poolParent = holder;
        return holder;
    }

    /// <summary>An object of the pool, active; null for a key without pool.</summary>
    public SceneObject? Alloc(string key)
    {
        if (!allObjs.TryGetValue(key, out var info))
        {
            Log.Error("no pool " + key);
            return null;
        }
        if (info.pool.Count == 0)
        {
            var holder = _getParent(key, info);
            // A batch below one would leave nothing to hand out.
            int n = System.Math.Max(1, info.newCount);
            for (int i = 0; i < n; i++)
            {
                var copy = SceneObject.Instantiate(info.old, holder);
                copy.Transform.LocalScale = Vector3.One;
                info.pool.Add(new OneObj { obj = copy });
            }
        }
        int last = info.pool.Count - 1;
        var obj = info.pool[last].obj;
        info.pool.RemoveAt(last);
        obj.SetActive(true);
        if (info.onAlloc != null)
        {
            try { info.onAlloc(obj); }
            catch (Exception e) { Log.Error("pool alloc hook failed " + key + " " + e); }
        }
        ComponentHelper.SetSavedInt(obj, s_markKey, 0);
        return obj;
    }

    /// <summary>Returns an object to its pool; a second return is ignored.</summary>
    public void Delloc(string key, SceneObject? obj)
    {
        if (obj == null) return;
        if (ComponentHelper.GetSavedInt(obj, s_markKey, 0) == 1) return;
        if (!allObjs.TryGetValue(key, out var info))
        {
            // Nobody would ever hand it out again: do not leave it in the scene.
            Log.Error("no pool " + key + " for " + obj.GetPath());
            SceneObject.Destroy(obj);
            return;
        }
        info.pool.Add(new OneObj { obj = obj });
        if (info.onDelloc != null)
        {
            try { info.onDelloc(obj); }
            catch (Exception e) { Log.Error("pool delloc hook failed " + key + " " + e); }
        }
        obj.SetActive(false);
        obj.Transform.SetParent(_getParent(key, info), true);
        ComponentHelper.SetSavedInt(obj, s_markKey, 1);
    }

    /// <summary>Drops a pool: its free objects, its template and the holder it made. Objects handed out stay.</summary>
    public void Delete(string key)
    {
        if (!allObjs.TryGetValue(key, out var info)) return;
        allObjs.Remove(key);
        foreach (var o in info.pool) SceneObject.Destroy(o.obj);
        info.pool.Clear();
        SceneObject.Destroy(info.old);
        if (!info.useInputParent && info.poolParent != null) SceneObject.Destroy(info.poolParent.SceneObject);
    }

    public int GetPoolSize(string key) => allObjs.TryGetValue(key, out var info) ? info.pool.Count : 0;

    /// <summary>Destroys the free objects beyond each pool's batch size.</summary>
    public void Shrink()
    {
        foreach (var info in allObjs.Values)
        {
            while (info.pool.Count > info.newCount && info.pool.Count > 0)
            {
                int last = info.pool.Count - 1;
                SceneObject.Destroy(info.pool[last].obj);
                info.pool.RemoveAt(last);
            }
        }
    }

    /// <summary>Debug text of the pool table: each key with its free and batch counts.</summary>
    public string Dump() => Tools.Default.DumpDict(allObjs, null,
        static i => "free:" + i.pool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                    " batch:" + i.newCount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal PoolInfo? GetInfo(string key) => allObjs.TryGetValue(key, out var i) ? i : null;
}

/// <summary>A pool of plain objects: handed out from the first free entry.</summary>
public class Pool
{
    public class _info
    {
        public object m_obj = null!;
        public bool m_used;
    }

    public List<_info> m_objs = new();

    public void AddObj(object obj) => m_objs.Add(new _info { m_obj = obj, m_used = false });

    public object? Alloc()
    {
        foreach (var i in m_objs)
        {
            if (i.m_used) continue;
            i.m_used = true;
            return i.m_obj;
        }
        return null;
    }

    public void Delloc(object obj)
    {
        foreach (var i in m_objs)
        {
            if (!ReferenceEquals(i.m_obj, obj)) continue;
            i.m_used = false;
            return;
        }
        Log.Error("not find " + obj);
    }

    public void Clear() => m_objs.Clear();
}
