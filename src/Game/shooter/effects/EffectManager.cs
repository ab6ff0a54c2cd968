namespace Nebrix.Shooter;

/// <summary>
/// Pooled particle effects: each template has a pool; a play takes an instance, starts its particle systems
/// and returns it to the pool by a timer one second after its longest system ends.
/// </summary>
public class EffectManager : Singleton<EffectManager>
{
    public const string PrefabFolder = "Prefab/";
    const int Batch = 4;
    const string ParentName = "Effects";

    public readonly Dictionary<int, EffectInfo> m_effectInfo_managed = new();
    public Transform? m_parent;

    public void Play(EffectInfo info)
    {
        if (info == null) return;
        var group = info.GetEffectGroupInfo();
        if (group != null && group.m_minInterval > 0 && Time.GameTime - group.m_lastPlayTime < group.m_minInterval) return;
        if (!info.m_managed)
        {
            // Nothing would ever return such an instance.
            Log.Error("unmanaged effect not supported " + info.m_poolKey);
            return;
        }
        var pools = SceneObjectPool.Instance;
        if (!pools.HasKey(info.m_poolKey))
        {
            var template = ResourceManager.Instance.LoadPrefab(PrefabFolder + info.m_poolKey, null, true);
            if (template == null)
            {
                Log.Error("no effect template " + info.m_poolKey);
                return;
            }
            pools.NewPool(info.m_poolKey, template, null, Batch);
        }
        var go = pools.Alloc(info.m_poolKey);
        if (go == null) return;
        info.m_go = go;
        if (info.m_parent.IsAlive()) go.Transform.SetParent(info.m_parent, true);
        go.Transform.Position = info.m_pos;
        go.Transform.LocalScale = System.Numerics.Vector3.One;

        float len = 0;
        foreach (var ps in go.GetComponentsInChildren<ParticleEmitter>(false))
        {
            len = MathF.Max(len, ps.Duration);
            ps.Play();
        }
        info.m_len = len;
        if (group != null) group.m_lastPlayTime = Time.GameTime;

        SceneObject? owner = info.m_parent.IsAlive() ? info.m_parent!.SceneObject : null;
        // The timer needs an owner so that it goes with the parent; without one it still returns the instance.
        if (owner == null) Log.Warning("effect without parent " + info.m_poolKey);
        int id = info.m_id;
        TimerManager.Instance.AddTimer(len + 1, () =>
        {
            Stop(id);
            return 0;
        }, owner);
        m_effectInfo_managed[id] = info;
    }

    /// <summary>Returns a playing instance to its pool; unknown ids and vanished instances are ignored.</summary>
    public void Stop(int id)
    {
        if (!m_effectInfo_managed.TryGetValue(id, out var info)) return;
        if (!info.m_go.IsAlive()) return;
        SceneObjectPool.Instance.Delloc(info.m_poolKey, info.m_go);
        m_effectInfo_managed.Remove(id);
    }

    public EffectInfo? getinfo(int id) => m_effectInfo_managed.TryGetValue(id, out var i) ? i : null;

    /// <summary>The node "Effects" under the application canvas, made on first use.</summary>
    public Transform? getParent()
    {
        if (m_parent.IsAlive()) return m_parent;
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : null;
        if (canvas == null) return null;
        m_parent = canvas.Find(ParentName) ?? new SceneObject(ParentName, canvas).Transform;
        return m_parent;
    }
}
