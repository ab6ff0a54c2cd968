using System.Text;

namespace Nebrix.Shooter;

/// <summary>
/// One bullet pattern of a level: an emitter record and a bullet record, the pattern's own bullet pool
/// and, while the level runs, its live emitter and the live bullets that emitter fired.
/// Clones of scene objects share the pattern they refer to.
/// </summary>
public class NebrixPattern : ICloneable, ISharedOnClone
{
    public static readonly string s_serilize_start = "start--------";
    public static readonly string s_serilize_end = "end--------";

    public EmitterData? m_emitterData;
    public BulletData? m_bulletData;
    public BulletFactory m_bulletFactory;
    public EmitterComponent? m_emitterComponent;
    public List<BulletComponent> m_allBulletComponents = new();
    public bool IsUpdating;
    public string m_name = "";

    public NebrixPattern() => m_bulletFactory = new BulletFactory(this);

    /// <summary>
    /// A pattern with the default records of two kinds; a record stays null (logged) for a kind outside the
    /// tables or one that is not built yet.
    /// </summary>
    public static NebrixPattern s_createNebrix(Emitter_type emitter, Bullet_type bullet)
    {
        var n = new NebrixPattern();
        var ek = NebrixKinds.GetEmitter(emitter);
        if (ek != null) n.m_emitterData = ek.NewRecord(bullet);
        else if (!NebrixKinds.InTable(emitter)) Log.Error("s_createNebrix " + emitter);
        else Log.Warning("s_createNebrix not built yet " + emitter);
        var bk = NebrixKinds.GetBullet(bullet);
        if (bk != null) n.m_bulletData = bk.NewRecord();
        else if (!NebrixKinds.InTable(bullet)) Log.Error("s_createNebrix " + bullet);
        else Log.Warning("s_createNebrix not built yet " + bullet);
        return n;
    }

    // ---------- level file block ----------

    /// <summary>The lines of one block as the reader finds them; see <see cref="NebrixManager"/> for the format.</summary>
    internal struct Block
    {
        public int Header;
        public Emitter_type Emitter;
        public Bullet_type Bullet;
        public string Name;
        public string EmitterJson;
        public string BulletJson;
        /// <summary>Index of the line after the bullet body's end marker.</summary>
        public int Next;
    }

    /// <summary>
    /// Finds the block whose header is the first start marker at or after lineIdx: its two kind lines (member
    /// names only), its name and its two marked bodies. False with the reason when any part is missing.
    /// </summary>
    internal static bool s_locate(string[] lines, int lineIdx, out Block block, out string error)
    {
        block = default;
        error = "";
        int h = find(lines, lineIdx, s_serilize_start);
        if (h < 0) { error = "no start marker"; return false; }
        block.Header = h;
        if (h + 3 >= lines.Length) { error = "block header cut short at line " + (h + 1); return false; }
        if (!s_parseKind(lines[h + 1], out block.Emitter)) { error = "bad emitter kind '" + lines[h + 1] + "' at line " + (h + 2); return false; }
        if (!s_parseKind(lines[h + 2], out block.Bullet)) { error = "bad bullet kind '" + lines[h + 2] + "' at line " + (h + 3); return false; }
        block.Name = lines[h + 3];
        int es = find(lines, h + 3, s_serilize_start);
        if (es < 0) { error = "no emitter body after line " + (h + 4); return false; }
        int e0 = es + 1;
        int e1 = find(lines, e0, s_serilize_end);
        if (e1 < 0) { error = "emitter body without end marker after line " + e0; return false; }
        int bs = find(lines, e1 + 1, s_serilize_start);
        if (bs < 0) { error = "no bullet body after line " + (e1 + 1); return false; }
        int b0 = bs + 1;
        int b1 = find(lines, b0, s_serilize_end);
        if (b1 < 0) { error = "bullet body without end marker after line " + b0; return false; }
        block.EmitterJson = join(lines, e0, e1);
        block.BulletJson = join(lines, b0, b1);
        block.Next = b1 + 1;
        return true;
    }

    /// <summary>A kind line is exactly a member name of the enumeration other than none; numbers are refused.</summary>
    internal static bool s_parseKind<T>(string line, out T kind) where T : struct, Enum
    {
        kind = default;
        foreach (var name in Enum.GetNames<T>())
        {
            if (name != line) continue;
            kind = Enum.Parse<T>(name);
            return Convert.ToInt32(kind) != 0;
        }
        return false;
    }

    internal static int find(string[] lines, int from, string marker)
    {
        for (int i = System.Math.Max(0, from); i < lines.Length; i++)
            if (lines[i] == marker) return i;
        return -1;
    }

    static string join(string[] lines, int from, int to)
    {
        var sb = new StringBuilder();
        for (int i = from; i < to; i++) sb.Append(lines[i]).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads the block at or after lineIdx into this pattern, whose records the factory made for the block's
    /// kinds. Returns the index of the line after the bullet body's end marker, or -1 (logged) when the block
    /// is incomplete, its kinds differ from this pattern's records or a body does not fit its record.
    /// </summary>
    public int Deserialize(string[] lines, int lineIdx)
    {
        if (!s_locate(lines, lineIdx, out var block, out string error))
        {
            Log.Error("Deserialize " + error);
            return -1;
        }
        return read(block) ? block.Next : -1;
    }

    internal bool read(in Block block)
    {
        m_name = block.Name;
        if (m_emitterData == null || m_bulletData == null)
        {
            Log.Error("Deserialize no record for " + block.Emitter + " " + block.Bullet);
            return false;
        }
        // The records' classes were chosen for the pattern's kinds: a block of other kinds cannot fill them.
        if (m_emitterData.m_type != block.Emitter || m_bulletData.m_type != block.Bullet)
        {
            Log.Error("Deserialize block of " + block.Emitter + " " + block.Bullet + " into a pattern of " + m_emitterData.m_type + " " + m_bulletData.m_type);
            return false;
        }
        if (!RecordJson.TryPopulate(m_emitterData, block.EmitterJson, out string error))
        {
            Log.Error("Deserialize bad emitter body of " + GetDesc() + ": " + error);
            return false;
        }
        if (!RecordJson.TryPopulate(m_bulletData, block.BulletJson, out error))
        {
            Log.Error("Deserialize bad bullet body of " + GetDesc() + ": " + error);
            return false;
        }
        // The header names the kinds; a body's own m_type does not choose the record.
        if (m_emitterData.m_type != block.Emitter)
        {
            Log.Warning("Deserialize " + m_name + " emitter m_type " + m_emitterData.m_type + " set to the block's " + block.Emitter);
            m_emitterData.m_type = block.Emitter;
        }
        if (m_bulletData.m_type != block.Bullet)
        {
            Log.Warning("Deserialize " + m_name + " bullet m_type " + m_bulletData.m_type + " set to the block's " + block.Bullet);
            m_bulletData.m_type = block.Bullet;
        }
        return true;
    }

    /// <summary>The block text of this pattern, as the reader reads it back.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        void line(string s) => sb.Append(s).Append('\n');
        line("");
        line(s_serilize_start);
        line((m_emitterData?.m_type ?? Emitter_type.none).ToString());
        line((m_bulletData?.m_type ?? Bullet_type.none).ToString());
        line(m_name);
        line(s_serilize_start);
        line(m_emitterData != null ? RecordJson.ToJson(m_emitterData) : "{}");
        line(s_serilize_end);
        line(s_serilize_start);
        line(m_bulletData != null ? RecordJson.ToJson(m_bulletData) : "{}");
        line(s_serilize_end);
        line(s_serilize_end);
        line("");
        return sb.ToString();
    }

    /// <summary>A copy made by writing and reading the pattern; null when that fails.</summary>
    object ICloneable.Clone() => Clone()!;

    public NebrixPattern? Clone()
    {
        if (m_emitterData == null || m_bulletData == null) return null;
        var lines = Serialize().Split('\n').Select(l => l.Trim()).ToArray();
        var copy = s_createNebrix(m_emitterData.m_type, m_bulletData.m_type);
        return copy.Deserialize(lines, 0) < 0 ? null : copy;
    }

    public bool CheckValid() =>
        m_emitterData != null && m_bulletData != null && m_emitterData.CheckValid(m_name) && m_bulletData.CheckValid(m_name);

    public string GetDesc() => string.Format("{0}_{1}_{2}", m_emitterData?.m_type ?? Emitter_type.none, m_bulletData?.m_type ?? Bullet_type.none, m_name);

    // ---------- live objects ----------

    public void AddBullets(List<BulletComponent> list) => m_allBulletComponents.AddRange(list);

    /// <summary>The live bullet list itself; emitters step it from last to first and remove finished ones.</summary>
    public List<BulletComponent> GetBullets() => m_allBulletComponents;

    public EmitterComponent? GetEmitter() => m_emitterComponent;

    public void StartUpdate()
    {
        IsUpdating = true;
        m_allBulletComponents.Clear();
        createEmitter();
    }

    /// <summary>Makes the live emitter; the pattern fires nothing when its kind's template is missing.</summary>
    public void createEmitter()
    {
        if (m_emitterComponent != null) Log.Error("m_emitterComponent must be null");
        m_emitterComponent = EmitterComponent.s_create(this);
    }

    public void CleanCache_bullet()
    {
        foreach (var b in m_allBulletComponents)
            if (b.IsAlive()) b.ReleaseSelf();
        m_allBulletComponents.Clear();
    }

    public void CleanCache_emitter()
    {
        if (m_emitterComponent == null) return;
        if (m_emitterComponent.IsAlive()) m_emitterComponent.ReleaseSelf();
        m_emitterComponent = null;
    }

    public void OnFixUpdate()
    {
        if (m_emitterComponent.IsAlive()) m_emitterComponent!.OnFixUpdate();
    }

    public void StopUpdate() { }

    public void ReleaseSelf()
    {
        CleanCache_emitter();
        for (int i = m_allBulletComponents.Count - 1; i >= 0; i--)
            if (m_allBulletComponents[i].IsAlive()) m_allBulletComponents[i].ReleaseSelf();
        m_allBulletComponents.Clear();
        NebrixManager.Instance.ReleaseOneNebrix(this);
    }
}
