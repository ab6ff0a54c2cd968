using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Nebrix.Engine;

/// <summary>What a track drives on its node.</summary>
public enum TrackProperty { Position, Scale, Rotation, Alpha, Active, Field }

public enum TrackInterpolation { Linear, Step, Smooth }

/// <summary>One key of a track: a time in seconds and up to three values.</summary>
public struct AnimationKey
{
    public float Time;
    public Vector3 Value;
    public AnimationKey(float time, Vector3 value) { Time = time; Value = value; }
    public AnimationKey(float time, float value) { Time = time; Value = new Vector3(value, 0, 0); }
}

/// <summary>
/// Keys of one property of one node below the animated object. Axes says which of x, y, z are driven
/// (position, scale, rotation); the others keep whatever value the node has.
/// </summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public TrackProperty Property;
    /// <summary>Bits 1, 2, 4: x, y, z.</summary>
    public int Axes = 7;
    public TrackInterpolation Interpolation = TrackInterpolation.Linear;
    /// <summary>For Field tracks: the component's type name and its float field or property.</summary>
    public string Component = "", Member = "";
    public List<AnimationKey> Keys = new();

    public Vector3 Evaluate(float t)
    {
        var k = Keys;
        if (k.Count == 0) return Vector3.Zero;
        if (t <= k[0].Time || k.Count == 1) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (i < k.Count - 1 && k[i].Time < t) i++;
        var a = k[i - 1]; var b = k[i];
        float span = b.Time - a.Time;
        float f = span > 0 ? (t - a.Time) / span : 1;
        switch (Property == TrackProperty.Active ? TrackInterpolation.Step : Interpolation)
        {
            case TrackInterpolation.Step: return a.Value;
            case TrackInterpolation.Smooth:
            {
                // Catmull-Rom through the neighbouring keys (ends use their own key as the outer neighbour).
                var p0 = i >= 2 ? k[i - 2].Value : a.Value;
                var p3 = i + 1 < k.Count ? k[i + 1].Value : b.Value;
                float f2 = f * f, f3 = f2 * f;
                return 0.5f * (2 * a.Value + (b.Value - p0) * f + (2 * p0 - 5 * a.Value + 4 * b.Value - p3) * f2 + (3 * a.Value - p0 - 3 * b.Value + p3) * f3);
            }
            default: return Vector3.Lerp(a.Value, b.Value, f);
        }
    }
}

/// <summary>An event of a clip: at Time the animated object receives Function (default "OnEvent") with Text.</summary>
public struct AnimationEvent
{
    public float Time;
    public string Text;
    public string Function;
    public AnimationEvent(float time, string text, string function = "OnEvent") { Time = time; Text = text; Function = function; }
}

/// <summary>
/// An animation clip: a length, a loop flag, property tracks and timed events.
///
/// Clip files are JSON under assets/Resources/anim/ ("anim/ui/UIShow.json", loaded as "ui/UIShow"):
/// <code>
/// {
///   "name": "UIShow",              // optional, defaults to the file name
///   "length": 0.3,                 // seconds; defaults to the last key or event time
///   "loop": false,
///   "tracks": [
///     { "path": "p",               // node below the animated object by child names ("" = the object itself)
///       "property": "scale",       // position | scale | rotation | alpha | active | field, optionally with an
///                                  //   axis: "position.x", "scale.y", "rotation" (= rotation.z)
///       "interp": "smooth",        // linear (default) | step | smooth (through the keys)
///       "keys": [ { "t": 0, "v": [0.8, 0.8, 1] }, { "t": 0.3, "v": [1, 1, 1] } ] },
///     { "path": "p", "property": "alpha", "keys": [ { "t": 0, "v": 0 }, { "t": 0.2, "v": 1 } ] },
///     { "path": "light", "property": "field", "component": "UISweepLight", "field": "offisetX",
///       "keys": [ { "t": 0, "v": -1 }, { "t": 1, "v": 1 } ] }
///   ],
///   "events": [ { "t": 0.3, "text": "moveout:1" } ]   // "function" defaults to "OnEvent"
/// }
/// </code>
/// "v" is a number or an array of up to three numbers; single-axis properties and alpha, active and field
/// take the first. Alpha drives the node's first <see cref="IAlphaTarget"/>; active sets the node's active
/// flag (0 off, otherwise on); field sets a float field or property of the named component type.
/// </summary>
public sealed class AnimationClip : ISharedOnClone
{
    static readonly Dictionary<string, AnimationClip?> s_loaded = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    /// <summary>Sorted by time.</summary>
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip(string name, float length = 1f, bool loop = false) { Name = name; Length = length; Loop = loop; }

    public AnimationTrack AddTrack(string path, TrackProperty property, params AnimationKey[] keys)
    {
        var t = new AnimationTrack { Path = path, Property = property };
        t.Keys.AddRange(keys);
        t.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (property == TrackProperty.Rotation) t.Axes = 4;
        Tracks.Add(t);
        return t;
    }

    public void AddEvent(float time, string text, string function = "OnEvent")
    {
        Events.Add(new AnimationEvent(time, text, function));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The built-in clip at "anim/" + path, loaded once; null (logged) when missing or bad.</summary>
    public static AnimationClip? Load(string path)
    {
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(path, out var c)) return c;
            string? json = Resources.LoadText("anim/" + path);
            if (json == null) Log.Error("no animation clip " + path);
            c = json == null ? null : Parse(System.IO.Path.GetFileName(path), json);
            s_loaded[path] = c;
            return c;
        }
    }

    /// <summary>Reads a clip from its JSON text; null (logged) when the text is not a clip.</summary>
    public static AnimationClip? Parse(string name, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { Log.Error("bad animation clip " + name); return null; }
            var clip = new AnimationClip(Str(root, "name") ?? name, 0, root.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True);
            float end = 0;
            if (root.TryGetProperty("tracks", out var tracks) && tracks.ValueKind == JsonValueKind.Array)
                foreach (var t in tracks.EnumerateArray())
                {
                    var track = ReadTrack(name, t);
                    if (track == null) continue;
                    clip.Tracks.Add(track);
                    if (track.Keys.Count > 0) end = MathF.Max(end, track.Keys[^1].Time);
                }
            if (root.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
                foreach (var e in events.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object) continue;
                    float time = Num(e, "t");
                    clip.Events.Add(new AnimationEvent(time, Str(e, "text") ?? "", Str(e, "function") ?? "OnEvent"));
                    end = MathF.Max(end, time);
                }
            clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
            clip.Length = root.TryGetProperty("length", out var len) && len.ValueKind == JsonValueKind.Number ? MathF.Max(0, len.GetSingle()) : end;
            return clip;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("bad animation clip " + name + ": " + e.Message);
            return null;
        }
    }

    static AnimationTrack? ReadTrack(string clip, JsonElement t)
    {
        if (t.ValueKind != JsonValueKind.Object) return null;
        string prop = (Str(t, "property") ?? "").ToLowerInvariant();
        string axis = "";
        int dot = prop.IndexOf('.');
        if (dot >= 0) { axis = prop[(dot + 1)..]; prop = prop[..dot]; }
        TrackProperty p;
        switch (prop)
        {
            case "position": p = TrackProperty.Position; break;
            case "scale": p = TrackProperty.Scale; break;
            case "rotation": p = TrackProperty.Rotation; if (axis == "") axis = "z"; break;
            case "alpha": p = TrackProperty.Alpha; break;
            case "active": p = TrackProperty.Active; break;
            case "field": p = TrackProperty.Field; break;
            default: Log.Warning($"animation clip {clip}: unknown property {prop}"); return null;
        }
        int axes = axis switch { "" => 7, "x" => 1, "y" => 2, "z" => 4, _ => -1 };
        if (axes < 0) { Log.Warning($"animation clip {clip}: unknown axis {axis}"); return null; }
        var track = new AnimationTrack
        {
            Path = Str(t, "path") ?? "", Property = p, Axes = axes,
            Interpolation = (Str(t, "interp") ?? "linear").ToLowerInvariant() switch { "step" => TrackInterpolation.Step, "smooth" => TrackInterpolation.Smooth, _ => TrackInterpolation.Linear },
            Component = Str(t, "component") ?? "", Member = Str(t, "field") ?? "",
        };
        if (t.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Array)
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) continue;
                var v = Vector3.Zero;
                if (k.TryGetProperty("v", out var ve))
                {
                    if (ve.ValueKind == JsonValueKind.Number) v.X = ve.GetSingle();
                    else if (ve.ValueKind == JsonValueKind.Array)
                    {
                        int i = 0;
                        foreach (var n in ve.EnumerateArray()) { if (i < 3 && n.ValueKind == JsonValueKind.Number) v = With(v, i, n.GetSingle()); i++; }
                    }
                }
                // A single-axis track stores its value in the driven axis.
                if (axes == 2) v = new Vector3(0, v.X, 0);
                else if (axes == 4) v = new Vector3(0, 0, v.X);
                track.Keys.Add(new AnimationKey(Num(k, "t"), v));
            }
        track.Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return track;
    }

    static Vector3 With(Vector3 v, int i, float x) => i switch { 0 => new(x, v.Y, v.Z), 1 => new(v.X, x, v.Z), _ => new(v.X, v.Y, x) };
    static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    static float Num(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    public override string ToString() => Name;
}

/// <summary>A clip's tracks resolved against one animated object.</summary>
internal sealed class ClipBinding
{
    // A class, not a struct: a cloned animator's binding is copied with its node references remapped to the copy.
    sealed class Target
    {
        public Transform? Node;
        public IAlphaTarget? Alpha;
        public object? Component;
        public FieldInfo? Field;
        public PropertyInfo? Property;
    }

    readonly Target[] _targets;
    public readonly AnimationClip Clip;

    public ClipBinding(SceneObject root, AnimationClip clip)
    {
        Clip = clip;
        _targets = new Target[clip.Tracks.Count];
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var tr = clip.Tracks[i];
            var t = _targets[i] = new Target();
            var node = root.Transform.Find(tr.Path);
            if (node == null) continue;
            t.Node = node;
            if (tr.Property == TrackProperty.Alpha) t.Alpha = node.SceneObject.GetComponent<IAlphaTarget>();
            if (tr.Property == TrackProperty.Field)
            {
                foreach (var c in node.SceneObject.Components)
                {
                    if (c.GetType().Name != tr.Component) continue;
                    const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                    var fi = c.GetType().GetField(tr.Member, f);
                    var pi = fi == null ? c.GetType().GetProperty(tr.Member, f) : null;
                    if (fi?.FieldType == typeof(float)) { t.Component = c; t.Field = fi; }
                    else if (pi?.PropertyType == typeof(float) && pi.CanWrite) { t.Component = c; t.Property = pi; }
                    break;
                }
                if (t.Component == null) Log.Warning($"clip {clip.Name}: no float {tr.Component}.{tr.Member} on {node.SceneObject.GetPath()}");
            }
        }
    }

    /// <summary>Puts the clip's pose at time t (seconds inside the clip) on the bound nodes.</summary>
    public void Sample(float t)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            var node = target.Node;
            if (node == null || node.IsDestroyed) continue;
            var track = tracks[i];
            var v = track.Evaluate(t);
            switch (track.Property)
            {
                case TrackProperty.Position: node.LocalPosition = Mix(node.LocalPosition, v, track.Axes); break;
                case TrackProperty.Scale: node.LocalScale = Mix(node.LocalScale, v, track.Axes); break;
                case TrackProperty.Rotation: node.LocalEulerAngles = Mix(node.LocalEulerAngles, v, track.Axes); break;
                case TrackProperty.Alpha: if (target.Alpha != null) target.Alpha.Alpha = v.X; break;
                case TrackProperty.Active: node.SceneObject.SetActive(v.X != 0); break;
                case TrackProperty.Field:
                    if (target.Field != null) target.Field.SetValue(target.Component, v.X);
                    else target.Property?.SetValue(target.Component, v.X);
                    break;
            }
        }
    }

    static Vector3 Mix(Vector3 current, Vector3 v, int axes) =>
        axes == 7 ? v : new Vector3((axes & 1) != 0 ? v.X : current.X, (axes & 2) != 0 ? v.Y : current.Y, (axes & 4) != 0 ? v.Z : current.Z);
}
