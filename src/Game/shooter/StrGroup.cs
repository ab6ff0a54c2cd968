using System.Text.Json;

namespace Nebrix.Shooter;

/// <summary>A sequence of names (members of an enumeration) in which each name holds for m_step indices.</summary>
[Serializable]
public class StrGroup
{
    public enum WrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

    public int m_version = 1;
    public string[] m_array = System.Array.Empty<string>();
    /// <summary>The names that may be chosen (the editor offers them).</summary>
    public string[] m_pool = System.Array.Empty<string>();
    public int m_step = 1;
    public WrapMode m_wrapMode = WrapMode.Repeat;

    bool _warned;

    public StrGroup() { }

    public StrGroup(List<string> fields, string init)
    {
        m_pool = fields?.ToArray() ?? System.Array.Empty<string>();
        if (fields == null || !fields.Contains(init))
            Log.Error("not find " + init + " " + JsonSerializer.Serialize(m_pool));
        m_array = new[] { init };
    }

    /// <summary>A group whose pool is the member names of T and whose sequence is the one name of e.</summary>
    public static StrGroup s_create<T>(T e) where T : struct, Enum =>
        new() { m_pool = Enum.GetNames<T>(), m_array = new[] { e.ToString() } };

    /// <summary>The name at a sequence index, past the end as the wrap mode says; "" (logged once) for a group that cannot answer.</summary>
    public string GetValue(int idx_begin_0)
    {
        int len = m_array?.Length ?? 0;
        int n = m_step * len;
        // An empty sequence or a step below 1 would divide by zero below.
        if (len == 0 || m_step < 1 || idx_begin_0 < 0)
        {
            if (!_warned) { _warned = true; Log.Error("StrGroup cannot answer index " + idx_begin_0 + " (length " + len + ", step " + m_step + ")"); }
            return "";
        }
        if (idx_begin_0 < n) return getValue_less(idx_begin_0);
        switch (m_wrapMode)
        {
            case WrapMode.Repeat:
                return getValue_less(idx_begin_0 % n);
            case WrapMode.Clamp:
                return m_array![len - 1];
            case WrapMode.Mirror:
            {
                int r = idx_begin_0 % (2 * n);
                return r < n ? getValue_less(r) : getValue_less(2 * n - 1 - r);
            }
            default:
                Log.Error("m_wrapMode " + m_wrapMode);
                return "";
        }
    }

    /// <summary>m_array at idx / m_step, for indices inside the sequence.</summary>
    public string getValue_less(int idx_begin_0) => m_array[idx_begin_0 / m_step];

    /// <summary>The name at the index as a member of T; the member of value 0 (logged) when it is none.</summary>
    public T GetValue<T>(int idx_begin_0) where T : struct, Enum
    {
        string name = GetValue(idx_begin_0);
        foreach (var member in Enum.GetNames<T>())
            if (member == name) return Enum.Parse<T>(name);
        Log.Error("EnumPopup " + name);
        return default;
    }

    public bool CheckValid(string mark, float min, float max)
    {
        if (m_array == null || m_array.Length == 0)
        {
            Log.Error(string.Format("[{0}] m_array length = {1}", mark, 0));
            return false;
        }
        if (m_step < 1)
        {
            Log.Error(string.Format("[{0}] m_step < 1 ", mark));
            return false;
        }
        return true;
    }
}
