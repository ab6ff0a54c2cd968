using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebrix.Shooter;

/// <summary>
/// The JSON form of the level records: one member per public field, named as the field; enumerations as
/// their numbers; vectors as {"x", "y", "z", "w"}; nested records as nested objects. Reading fills an
/// existing record, so members a body leaves out keep the record's defaults, also inside nested records.
/// Any member whose value does not fit its field makes the whole read fail.
/// </summary>
public static class RecordJson
{
    static readonly JsonSerializerOptions s_read = makeOptions(false);
    static readonly JsonSerializerOptions s_pretty = makeOptions(true);
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fieldMaps = new();
    static readonly Dictionary<Type, FieldInfo[]> s_fieldLists = new();

    static readonly JsonDocumentOptions s_docOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static JsonSerializerOptions makeOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        return o;
    }

    /// <summary>Options for plain reads and writes of records that need no filling (summaries, nested arrays).</summary>
    public static JsonSerializerOptions Options => s_read;

    /// <summary>
    /// Fills target from one JSON object. False (with the reason in error) when the text is not an object or
    /// a member does not fit; target may then be partly changed, so callers drop it.
    /// </summary>
    public static bool TryPopulate(object target, string json, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, s_docOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not an object";
                return false;
            }
            populate(target, doc.RootElement, target.GetType().Name);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Whether the text parses as one JSON object.</summary>
    public static bool IsObject(string json, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, s_docOptions);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
            error = "not an object";
            return false;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    static void populate(object target, JsonElement obj, string path)
    {
        var fields = fieldMap(target.GetType());
        foreach (var member in obj.EnumerateObject())
        {
            if (!fields.TryGetValue(member.Name, out var f))
            {
                Log.Warning("unknown member " + path + "." + member.Name);
                continue;
            }
            var value = member.Value;
            var type = f.FieldType;
            // No field of a record may be missing: a null record or list would fail every later use of it.
            if (value.ValueKind == JsonValueKind.Null) throw new JsonException("null member " + path + "." + f.Name);
            object? current = f.GetValue(target);
            if (value.ValueKind == JsonValueKind.Object && current != null && isRecord(type))
            {
                populate(current, value, path + "." + f.Name);
                continue;
            }
            object? read = value.Deserialize(type, s_read);
            if (read == null) throw new JsonException("null member " + path + "." + f.Name);
            f.SetValue(target, read);
        }
        if (target is IJsonOnDeserialized d) d.OnDeserialized();
    }

    static bool isRecord(Type t) => t.IsClass && t != typeof(string) && !t.IsArray && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    static Dictionary<string, FieldInfo> fieldMap(Type t)
    {
        lock (s_fieldMaps)
        {
            if (s_fieldMaps.TryGetValue(t, out var m)) return m;
            m = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in fieldList(t)) m[f.Name] = f;
            s_fieldMaps[t] = m;
            return m;
        }
    }

    /// <summary>Public instance fields, base class first, each class in declaration order.</summary>
    static FieldInfo[] fieldList(Type t)
    {
        lock (s_fieldLists)
        {
            if (s_fieldLists.TryGetValue(t, out var list)) return list;
            var chain = new List<Type>();
            for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Add(c);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var c in chain)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (f.GetCustomAttribute<JsonIgnoreAttribute>() == null && !f.IsInitOnly) fields.Add(f);
            list = fields.ToArray();
            s_fieldLists[t] = list;
            return list;
        }
    }

    /// <summary>The record as pretty-printed JSON, its fields base class first.</summary>
    public static string ToJson(object record)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var f in fieldList(record.GetType()))
            {
                w.WritePropertyName(f.Name);
                JsonSerializer.Serialize(w, f.GetValue(record), f.FieldType, s_pretty);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // ---------- vectors as {"x","y","z","w"}; members left out are 0 ----------

    static float[] readFloats(ref Utf8JsonReader r, int count)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector is an object");
        var v = new float[4];
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return v;
            if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad vector");
            string name = r.GetString() ?? "";
            r.Read();
            int i = name.ToLowerInvariant() switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            if (i < 0 || i >= count) throw new JsonException("bad vector member " + name);
            v[i] = r.GetSingle();
        }
        throw new JsonException("unterminated vector");
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = readFloats(ref r, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            w.WriteNumber("x", v.X);
            w.WriteNumber("y", v.Y);
            w.WriteEndObject();
        }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = readFloats(ref r, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            w.WriteNumber("x", v.X);
            w.WriteNumber("y", v.Y);
            w.WriteNumber("z", v.Z);
            w.WriteEndObject();
        }
    }

    sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            var v = readFloats(ref r, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o)
        {
            w.WriteStartObject();
            w.WriteNumber("x", v.X);
            w.WriteNumber("y", v.Y);
            w.WriteNumber("z", v.Z);
            w.WriteNumber("w", v.W);
            w.WriteEndObject();
        }
    }
}
