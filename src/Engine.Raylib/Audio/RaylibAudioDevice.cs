using Nebrix.Engine;
using Raylib_cs;

namespace Nebrix.Engine.RaylibHost;

/// <summary>
/// The sound card through Raylib: one music stream fed every frame, and one-shot sounds from a loaded sound per
/// clip plus aliases that share its samples, so the same sound can overlap itself (up to VoicesPerClip).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int VoicesPerClip = 6;

    sealed class Voices
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    readonly List<AudioClip> _loaded = new();
    Music _music;
    bool _hasMusic, _paused;
    float _musicVolume = 1, _soundVolume = 1;
    bool _open;

    public bool IsReal => true;

    /// <summary>Use <see cref="AudioDevices.Create"/>: it falls back to a silent device without a sound card.</summary>
    internal RaylibAudioDevice() { _open = true; }

    public void PlayMusic(AudioClip clip, bool loop)
    {
        if (!_open) return;
        StopMusic();
        Music m;
        if (clip.FilePath != null) m = Raylib.LoadMusicStream(clip.FilePath);
        else if (clip.Data != null) m = Raylib.LoadMusicStreamFromMemory(clip.Extension, clip.Data);
        else return;
        if (!Raylib.IsMusicValid(m)) { Log.Warning("music does not load " + clip.Path); return; }
        m.Looping = loop;
        _music = m; _hasMusic = true; _paused = false;
        Raylib.SetMusicVolume(_music, _musicVolume);
        Raylib.PlayMusicStream(_music);
    }

    public void StopMusic()
    {
        if (!_hasMusic) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _hasMusic = false; _paused = false;
    }

    public void PauseMusic() { if (_hasMusic) { Raylib.PauseMusicStream(_music); _paused = true; } }
    public void ResumeMusic() { if (_hasMusic) { Raylib.ResumeMusicStream(_music); _paused = false; } }
    public bool IsMusicPlaying => _hasMusic && !_paused && Raylib.IsMusicStreamPlaying(_music);

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (_hasMusic) Raylib.SetMusicVolume(_music, volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!_open) return;
        if (clip.DeviceHandle is not Voices v)
        {
            if (clip.DeviceHandle != null) return; // failed before
            var loaded = Load(clip);
            if (loaded == null) { clip.DeviceHandle = false; return; }
            v = loaded;
        }
        // A free voice, else the one that started longest ago.
        Sound s = default;
        bool found = false;
        foreach (var a in v.Aliases) if (!Raylib.IsSoundPlaying(a)) { s = a; found = true; break; }
        if (!found)
        {
            if (v.Aliases.Count < VoicesPerClip) { s = Raylib.LoadSoundAlias(v.Base); v.Aliases.Add(s); }
            else { s = v.Aliases[v.Next]; v.Next = (v.Next + 1) % v.Aliases.Count; Raylib.StopSound(s); }
        }
        Raylib.SetSoundVolume(s, volume * _soundVolume);
        Raylib.PlaySound(s);
    }

    Voices? Load(AudioClip clip)
    {
        Sound snd;
        if (clip.FilePath != null) snd = Raylib.LoadSound(clip.FilePath);
        else if (clip.Data != null)
        {
            var wave = Raylib.LoadWaveFromMemory(clip.Extension, clip.Data);
            snd = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        else return null;
        if (!Raylib.IsSoundValid(snd)) { Log.Warning("sound does not load " + clip.Path); return null; }
        var v = new Voices { Base = snd };
        v.Aliases.Add(Raylib.LoadSoundAlias(snd));
        clip.DeviceHandle = v;
        _loaded.Add(clip);
        return v;
    }

    public void StopAllSounds()
    {
        foreach (var c in _loaded)
            if (c.DeviceHandle is Voices v) foreach (var a in v.Aliases) Raylib.StopSound(a);
    }

    public void SetSoundVolume(float volume) => _soundVolume = volume;

    public void Update()
    {
        if (_hasMusic) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        if (!_open) return;
        StopMusic();
        foreach (var c in _loaded)
        {
            if (c.DeviceHandle is not Voices v) continue;
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Base);
            c.DeviceHandle = null;
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }
}

/// <summary>
/// Where hosts get their sound output: the sound card when one opens, else the silent recording device.
/// <see cref="Install"/> hooks this into the window host (device on open, fed every frame, closed on close).
/// </summary>
public static class AudioDevices
{
    static bool s_installed;

    /// <summary>Opens the sound card; without one (or with NEBRIX_NO_AUDIO set) a silent recording device.</summary>
    public static IAudioDevice Create()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NEBRIX_NO_AUDIO"))) return new RecordingAudioDevice();
        string why = "";
        try
        {
            AlsaErrors.Quiet();
            // Raylib warns twice of a device that does not open; the line below says it once.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(RaylibHost.TraceLevel);
            if (ready) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { why = " (audio library missing: " + e.Message + ")"; }
        Log.Warning("no sound device: sounds are silent" + why);
        return new RecordingAudioDevice();
    }

    /// <summary>
    /// Makes every window host open the sound device when its window opens, feed it each frame and close it
    /// with the window. Call once before opening a host; later calls do nothing.
    /// </summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RaylibHost.Opened += host =>
        {
            Audio.Use(Create());
            host.World.AddFrameSystem(static _ => Audio.Update());
        };
        RaylibHost.Closing += _ => Audio.Shutdown();
    }
}
