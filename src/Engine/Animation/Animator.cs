using System.Text.Json;

namespace Nebrix.Engine;

/// <summary>A named state of an animator layer: a clip with a speed.</summary>
public sealed class AnimatorState
{
    public string Name;
    public AnimationClip Clip;
    public float Speed = 1;
    public AnimatorState(string name, AnimationClip clip, float speed = 1) { Name = name; Clip = clip; Speed = speed; }
}

public sealed class AnimatorLayer
{
    public string Name;
    public readonly List<AnimatorState> States = new();
    /// <summary>State entered when the animator starts; none when empty.</summary>
    public string DefaultState = "";

    public AnimatorLayer(string name) { Name = name; }

    public AnimatorLayer AddState(string name, AnimationClip clip, float speed = 1)
    {
        States.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// Layers of named states. Built in code, or read from JSON under assets/Resources/anim/:
/// { "layers": [ { "name": "Base", "default": "idle", "states": [ { "name": "ufo_show", "clip": "boss/ufo_show", "speed": 1 } ] } ] }
/// where "clip" is a clip path as for <see cref="AnimationClip.Load"/>.
/// </summary>
public sealed class AnimatorController : ISharedOnClone
{
    static readonly Dictionary<string, AnimatorController?> s_loaded = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public List<AnimatorLayer> Layers { get; } = new();

    public AnimatorController(string name = "controller") { Name = name; }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>A one-layer controller ("Base Layer") with a state per clip, named as the clip.</summary>
    public static AnimatorController FromClips(params AnimationClip?[] clips)
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base Layer");
        foreach (var clip in clips) if (clip != null) layer.AddState(clip.Name, clip);
        return c;
    }

    public static AnimatorController? Load(string path)
    {
        lock (s_loaded)
        {
            if (s_loaded.TryGetValue(path, out var c)) return c;
            string? json = Resources.LoadText("anim/" + path);
            c = null;
            if (json == null) Log.Error("no animator controller " + path);
            else
            {
                try
                {
                    using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    c = new AnimatorController(System.IO.Path.GetFileName(path));
                    foreach (var l in doc.RootElement.GetProperty("layers").EnumerateArray())
                    {
                        var layer = c.AddLayer(l.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "");
                        if (l.TryGetProperty("default", out var d)) layer.DefaultState = d.GetString() ?? "";
                        foreach (var s in l.GetProperty("states").EnumerateArray())
                        {
                            string name = s.GetProperty("name").GetString() ?? "";
                            var clip = AnimationClip.Load(s.TryGetProperty("clip", out var cp) ? cp.GetString() ?? name : name);
                            float speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1;
                            if (clip != null) layer.AddState(name, clip, speed);
                        }
                    }
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
                {
                    Log.Error("bad animator controller " + path + ": " + e.Message);
                    c = null;
                }
            }
            s_loaded[path] = c;
            return c;
        }
    }
}

/// <summary>The playing state of an animator layer.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; init; }
    /// <summary>Time over the clip length: 0.5 half way, 1 at the end, above 1 in later loops.</summary>
    public float NormalizedTime { get; init; }
    public float Length { get; init; }
    public float Speed { get; init; }
    public bool Loop { get; init; }
    public bool IsName(string name) => Name == name;
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// Plays named states on named layers. Each layer plays one state at a time; layers are applied in order, a
/// later layer overriding the properties it shares with an earlier one. Stepped by the world once per frame
/// after the routines, on its own clock (the frame's delta, or unscaled), so it runs whatever the game's status.
/// A disabled animator stands still and resumes where it was.
/// </summary>
public sealed class Animator : Behaviour, AnimationSystem.IStepped
{
    AnimatorController? _controller;
    ClipPlayer[] _layers = Array.Empty<ClipPlayer>();

    public float Speed = 1;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    public AnimatorController? Controller
    {
        get => _controller;
        set { _controller = value; _layers = Array.Empty<ClipPlayer>(); EnsureLayers(); }
    }

    public int LayerCount => _controller?.Layers.Count ?? 0;

    void EnsureLayers()
    {
        int n = LayerCount;
        if (_layers.Length == n) return;
        _layers = new ClipPlayer[n];
        for (int i = 0; i < n; i++) _layers[i] = new ClipPlayer { Done = true };
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.For(SceneObject.World).Add(this);
        EnsureLayers();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _controller!.Layers[i];
            if (_layers[i].Clip == null && layer.DefaultState != "") Play(layer.DefaultState, i, 0);
        }
    }

    protected internal override void OnDisable() => AnimationSystem.For(SceneObject.World).Remove(this);

    public string GetLayerName(int layer) => _controller != null && layer >= 0 && layer < _controller.Layers.Count ? _controller.Layers[layer].Name : "";

    /// <summary>Index of the layer of that name, -1 when there is none.</summary>
    public int GetLayerIndex(string name)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++) if (_controller.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Whether the layer (any layer for -1) has a state of that name.</summary>
    public bool HasState(int layer, string name)
    {
        if (_controller == null) return false;
        if (layer < 0) { foreach (var l in _controller.Layers) if (l.Find(name) != null) return true; return false; }
        return layer < _controller.Layers.Count && _controller.Layers[layer].Find(name) != null;
    }

    public bool HasState(string name) => HasState(-1, name);

    /// <summary>
    /// Plays a state from a normalized time (0 the start). Layer -1 takes the first layer that holds the state.
    /// The pose at that time is applied at once; events fire as the playback advances. Unknown states are logged.
    /// </summary>
    public void Play(string name, int layer = -1, float normalizedTime = 0)
    {
        EnsureLayers();
        if (_controller == null) { Log.Warning($"animator without controller on {SceneObject.GetPath()}: {name}"); return; }
        if (layer < 0)
        {
            for (int i = 0; i < _controller.Layers.Count && layer < 0; i++) if (_controller.Layers[i].Find(name) != null) layer = i;
        }
        var state = layer >= 0 && layer < _controller.Layers.Count ? _controller.Layers[layer].Find(name) : null;
        if (state == null) { Log.Warning($"animator state {name} not found on {SceneObject.GetPath()}"); return; }
        _layers[layer].Start(SceneObject, state.Clip, name, normalizedTime, state.Speed, state.Clip.Loop);
        if (_live) AnimationSystem.For(SceneObject.World).SetIdle(this, false);
    }

    /// <summary>Stops every layer where it is.</summary>
    public void StopAll() { foreach (var l in _layers) l.Clear(); }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureLayers();
        if (layer < 0 || layer >= _layers.Length) return default;
        var p = _layers[layer];
        return new AnimatorStateInfo { Name = p.StateName, NormalizedTime = p.NormalizedTime, Length = p.Clip?.Length ?? 0, Speed = p.Speed, Loop = p.Loop };
    }

    /// <summary>Whether the layer's state is still running (looping, or not yet at its end).</summary>
    public bool IsPlaying(int layer = 0) => layer >= 0 && layer < _layers.Length && _layers[layer].Clip != null && !_layers[layer].Done;

    void AnimationSystem.IStepped.Step(float scaledDt) => Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : scaledDt);

    /// <summary>Advances every layer by dt seconds (times Speed).</summary>
    public void Step(float dt)
    {
        if (!_live) return;
        bool done = true;
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i].Advance(SceneObject, dt * Speed);
            if (!_live || _layers.Length <= i) return;
            done &= _layers[i].Done;
        }
        // An event may have started a layer again; only a pass that leaves every layer ended rests.
        if (done) AnimationSystem.For(SceneObject.World).SetIdle(this, true);
    }
}

/// <summary>
/// The older clip player: clips by name, one playing at a time. Plays its default clip when enabled if
/// PlayAutomatically is set.
/// </summary>
public sealed class LegacyAnimation : Behaviour, AnimationSystem.IStepped
{
    readonly List<(string Name, AnimationClip Clip)> _clips = new();
    readonly ClipPlayer _player = new() { Done = true };

    public AnimationClip? Clip;
    public bool PlayAutomatically = true;
    public float Speed = 1;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    public int ClipCount => _clips.Count;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        _clips.RemoveAll(c => c.Name == name);
        _clips.Add((name, clip));
        Clip ??= clip;
    }

    public void RemoveClip(string name) => _clips.RemoveAll(c => c.Name == name);

    public AnimationClip? GetClip(string name)
    {
        foreach (var (n, c) in _clips) if (n == name) return c;
        return null;
    }

    public AnimationClip? this[string name] => GetClip(name);

    public IEnumerable<string> ClipNames => _clips.Select(c => c.Name);

    protected internal override void OnEnable()
    {
        AnimationSystem.For(SceneObject.World).Add(this);
        if (PlayAutomatically && Clip != null && _player.Clip == null) PlayClip(Clip, Clip.Name);
    }

    protected internal override void OnDisable() => AnimationSystem.For(SceneObject.World).Remove(this);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip != null && PlayClip(Clip, Clip.Name);

    /// <summary>Plays the named clip from its start; false (logged) when there is none.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null) { Log.Warning($"animation clip {name} not found on {SceneObject.GetPath()}"); return false; }
        return PlayClip(clip, name);
    }

    bool PlayClip(AnimationClip clip, string name)
    {
        _player.Start(SceneObject, clip, name, 0, 1, clip.Loop);
        if (_live) AnimationSystem.For(SceneObject.World).SetIdle(this, false);
        return true;
    }

    public void Stop() => _player.Clear();

    public void Stop(string name) { if (_player.StateName == name) _player.Clear(); }

    /// <summary>Whether a clip is running (a finished non-looping clip no longer plays).</summary>
    public bool IsPlaying => _player.Clip != null && !_player.Done;

    public bool IsPlayingClip(string name) => IsPlaying && _player.StateName == name;

    public string CurrentClipName => _player.Clip != null ? _player.StateName : "";
    public float NormalizedTime => _player.NormalizedTime;

    void AnimationSystem.IStepped.Step(float scaledDt) => Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : scaledDt);

    public void Step(float dt)
    {
        if (!_live) return;
        _player.Advance(SceneObject, dt * Speed);
        if (_live && _player.Done) AnimationSystem.For(SceneObject.World).SetIdle(this, true);
    }
}
