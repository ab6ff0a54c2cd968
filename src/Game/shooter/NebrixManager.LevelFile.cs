namespace Nebrix.Shooter;

/*
 Level pattern file: "data/nebrix_level/level_{id}". Lines are split at "\n" and trimmed. One pattern is
 one block, written as:

     (empty line)
     start--------
     point_single          the emitter kind: a member name of Emitter_type (not a number, not none)
     single                the bullet kind: a member name of Bullet_type
     opening fan           the pattern's name
     start--------
     { ...emitter record as JSON... }
     end--------
     start--------
     { ...bullet record as JSON... }
     end--------
     end--------
     (empty line)

 A record body is one JSON object with a member per public field of the kind's record class, named as
 the field; enumerations are numbers, vectors are {"x": .., "y": .., "z": .., "w": ..}, nested records are
 objects. Members left out keep the kind's defaults (also inside nested records); a member the record
 does not have is logged as a warning and ignored; a null member is an error; comments and trailing
 commas are allowed. The header's kind lines choose the record class; a body's own m_type is overwritten
 by the header's kind (logged when they differ).

 An animated number (FloatAnim) holds its keyed curve in "m_curve":

     "m_speed": {
       "m_curve": {
         "keys": [
           { "time": 0, "value": 0.12, "inTangent": 0, "outTangent": -0.1 },
           { "time": 1, "value": 0.06 }
         ],
         "preWrapMode": 0,
         "postWrapMode": 0
       },
       "m_repeatTime": 0
     }

 Key times are the FloatAnim's curve time (normally 0 to 1); slopes are value per unit of curve time and
 default to 0 (flat); the wrap modes (clamp 0, loop 1, pingpong 2) say what times outside the keys give.
 A piecewise-linear CurveData holds its points in "m_data" as [{"x": seconds, "y": value}, ...].

 Reading is all or nothing: a missing marker, a kind line that is not a member name (or is none), or a body
 that is not an object fitting its record makes the whole level fail to load. A kind of the tables whose
 emitter or bullet is not built yet is skipped with a warning (its bodies must still be JSON objects).
*/

public partial class NebrixManager
{
    public const string ShortInfoPath = "data/other/level_shortInfo";

    bool m_shortInfoRead;

    /// <summary>The level's patterns from its file; null (logged) when the file is missing or does not load.</summary>
    public List<NebrixPattern>? Deserialize(int levelid)
    {
        string path = Tools.FileExt.GenPath_nebrix(string.Format("level_{0}", levelid));
        string? text = GameConfig.ConfigText.Get(path);
        if (text == null)
        {
            Log.Error("no level file " + path);
            return null;
        }
        var list = doDeserialize(text);
        if (list == null) Log.Error("level file does not load " + path);
        return list;
    }

    static string[] splitLines(string text) => text.Split('\n').Select(l => l.Trim()).ToArray();

    /// <summary>The patterns of one file text in file order; null (logged) when any block does not read.</summary>
    public List<NebrixPattern>? doDeserialize(string text)
    {
        var lines = splitLines(text ?? "");
        var list = new List<NebrixPattern>();
        int i = 0;
        while (true)
        {
            int s = NebrixPattern.find(lines, i, NebrixPattern.s_serilize_start);
            if (s < 0) return list;
            if (!NebrixPattern.s_locate(lines, s, out var block, out string error))
            {
                Log.Error("level load failed: " + error);
                return null;
            }
            if (NebrixKinds.GetEmitter(block.Emitter) == null || NebrixKinds.GetBullet(block.Bullet) == null)
            {
                if (!RecordJson.IsObject(block.EmitterJson, out error) || !RecordJson.IsObject(block.BulletJson, out error))
                {
                    Log.Error("level load failed: bad body of " + block.Name + ": " + error);
                    return null;
                }
                Log.Warning("skip pattern " + block.Emitter + "_" + block.Bullet + "_" + block.Name + ": kind not built yet");
                i = block.Next;
                continue;
            }
            var pattern = NebrixPattern.s_createNebrix(block.Emitter, block.Bullet);
            if (!pattern.read(block))
            {
                Log.Error("level load failed at line " + (block.Header + 1));
                return null;
            }
            list.Add(pattern);
            i = block.Next;
        }
    }

    /// <summary>The summaries of one summary text in file order; a block without JSON record is logged and skipped.</summary>
    public List<NebrixShortInfo> do_deserialize_shortInfo(string text)
    {
        var lines = splitLines(text ?? "");
        var list = new List<NebrixShortInfo>();
        int i = 0;
        while (true)
        {
            int s = NebrixPattern.find(lines, i, NebrixPattern.s_serilize_start);
            if (s < 0) return list;
            int e = NebrixPattern.find(lines, s + 1, NebrixPattern.s_serilize_end);
            if (e < 0)
            {
                Log.Error("have no endline " + -1);
                return list;
            }
            var sb = new System.Text.StringBuilder();
            for (int k = s + 1; k < e; k++) sb.Append(lines[k]).Append('\n');
            string json = sb.ToString();
            NebrixShortInfo? info = null;
            try
            {
                info = System.Text.Json.JsonSerializer.Deserialize<NebrixShortInfo>(json, RecordJson.Options);
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException)
            {
                info = null;
            }
            if (info == null || string.IsNullOrEmpty(info.m_levelKey)) Log.Error("bad short info " + json);
            else
            {
                info.m_allNebrix ??= System.Array.Empty<NebrixShortInfo_one>();
                info.m_tags ??= System.Array.Empty<NebrixTag>();
                list.Add(info);
            }
            i = e + 1;
        }
    }

    /// <summary>The level summaries by level key, read from "data/other/level_shortInfo" on the first call only.</summary>
    public Dictionary<string, NebrixShortInfo> GetAllShortInfo()
    {
        if (m_shortInfoRead) return m_allShortInfo;
        m_shortInfoRead = true;
        string? text = GameConfig.ConfigText.Get(ShortInfoPath);
        if (text == null)
        {
            Log.Error("no level summary " + ShortInfoPath);
            return m_allShortInfo;
        }
        foreach (var info in do_deserialize_shortInfo(text)) m_allShortInfo[info.m_levelKey] = info;
        return m_allShortInfo;
    }
}
