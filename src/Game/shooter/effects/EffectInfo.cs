namespace Nebrix.Shooter;

/// <summary>One play of a pooled particle effect, described by chained setters and started with <see cref="Play"/>.</summary>
public class EffectInfo
{
    public int m_id;
    /// <summary>Seconds: the longest duration of the instance's particle systems; set by the play.</summary>
    public float m_len;
    public SceneObject? m_go;
    /// <summary>Template name below "Prefab/" and the key of its pool.</summary>
    public string m_poolKey = "";
    public Transform? m_parent;
    public System.Numerics.Vector3 m_pos;
    public bool m_managed = true;
    public string m_groupKey = "";

    public static int s_id;
    public static readonly Dictionary<string, EffectGroupInfo> s_allGroupInfo = new();

    public static EffectInfo s_create(string name) => new() { m_id = s_nextid(), m_poolKey = name ?? "", m_managed = true };

    public static int s_nextid() => s_id++;

    public EffectInfo SetPos(float x, float y, float z)
    {
        m_pos = new System.Numerics.Vector3(x, y, z);
        return this;
    }

    public EffectInfo SetPos(System.Numerics.Vector3 p) => SetPos(p.X, p.Y, p.Z);

    public EffectInfo SetParent(Transform? node)
    {
        m_parent = node;
        return this;
    }

    public EffectInfo SetGroupKey(string key)
    {
        m_groupKey = key ?? "";
        return this;
    }

    public EffectInfo SetGroupMinInterval_s(float t)
    {
        if (!s_allGroupInfo.TryGetValue(m_groupKey, out var g))
        {
            g = new EffectGroupInfo();
            s_allGroupInfo[m_groupKey] = g;
        }
        g.m_minInterval = t;
        return this;
    }

    public EffectInfo SetManaged(bool b)
    {
        m_managed = b;
        return this;
    }

    public EffectGroupInfo? GetEffectGroupInfo() =>
        m_groupKey.Length > 0 && s_allGroupInfo.TryGetValue(m_groupKey, out var g) ? g : null;

    public void Play() => EffectManager.Instance.Play(this);

    static EffectInfo() => GameState.Register(ResetForTests);

    /// <summary>Restarts the ids and drops the groups; tests only.</summary>
    internal static void ResetForTests()
    {
        s_id = 0;
        s_allGroupInfo.Clear();
    }
}
