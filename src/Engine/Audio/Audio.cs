namespace Nebrix.Engine;

/// <summary>
/// A sound output: one music stream (looping or not) and overlapping one-shot sounds, with a volume for each
/// (0..1). The window host uses the sound card; tests and machines without one use the recording device.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True for a device that makes sound.</summary>
    bool IsReal { get; }
    void PlayMusic(AudioClip clip, bool loop);
    void StopMusic();
    void PauseMusic();
    void ResumeMusic();
    bool IsMusicPlaying { get; }
    void SetMusicVolume(float volume);
    /// <summary>Plays a sound once, over any others, at volume times the sound volume.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    void StopAllSounds();
    void SetSoundVolume(float volume);
    /// <summary>Called once per frame: feeds the music stream.</summary>
    void Update();
}

/// <summary>A silent device that records every call (tests, and machines without a sound card).</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    readonly List<string> _calls = new();
    AudioClip? _music;
    bool _playing;

    public bool IsReal => false;
    /// <summary>Calls in order: "music play PATH loop|once", "music stop", "music pause", "music resume",
    /// "music volume V", "sound play PATH V", "sound stop all", "sound volume V" (V with 2 decimals).</summary>
    public IReadOnlyList<string> Calls { get { lock (_calls) return _calls.ToArray(); } }
    public AudioClip? Music => _music;
    public float MusicVolume { get; private set; } = 1;
    public float SoundVolume { get; private set; } = 1;

    void Add(string s) { lock (_calls) _calls.Add(s); }
    static string F(float v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    public void Clear() { lock (_calls) _calls.Clear(); }

    public void PlayMusic(AudioClip clip, bool loop) { _music = clip; _playing = true; Add($"music play {clip.Path} {(loop ? "loop" : "once")}"); }
    public void StopMusic() { _playing = false; Add("music stop"); }
    public void PauseMusic() { _playing = false; Add("music pause"); }
    public void ResumeMusic() { if (_music != null) _playing = true; Add("music resume"); }
    public bool IsMusicPlaying => _playing;
    public void SetMusicVolume(float volume) { MusicVolume = volume; Add("music volume " + F(volume)); }
    public void PlayOneShot(AudioClip clip, float volume) => Add($"sound play {clip.Path} {F(volume)}");
    public void StopAllSounds() => Add("sound stop all");
    public void SetSoundVolume(float volume) { SoundVolume = volume; Add("sound volume " + F(volume)); }
    public void Update() { }
    public void Dispose() { }
}

/// <summary>
/// What the game plays sounds through: music by path or clip (one stream), one-shot sounds, and the two
/// volumes (0..1, kept across device changes). Missing sounds are logged and play nothing.
/// </summary>
public static class Audio
{
    static IAudioDevice s_device = new RecordingAudioDevice();
    static float s_musicVolume = 1, s_soundVolume = 1;
    static AudioClip? s_music;

    /// <summary>The device in use; a silent recording one until a host sets a real one.</summary>
    public static IAudioDevice Device => s_device;

    /// <summary>Switches to a device (the old one is closed) and gives it the current volumes.</summary>
    public static void Use(IAudioDevice device)
    {
        if (ReferenceEquals(device, s_device)) return;
        var old = s_device;
        s_device = device;
        s_music = null;
        try { old.Dispose(); } catch (Exception e) { Log.Warning("audio device close failed: " + e.Message); }
        Safe(() => { device.SetMusicVolume(s_musicVolume); device.SetSoundVolume(s_soundVolume); });
    }

    /// <summary>Closes the device and goes back to a silent one.</summary>
    public static void Shutdown() => Use(new RecordingAudioDevice());

    public static float MusicVolume => s_musicVolume;
    public static float SoundVolume => s_soundVolume;
    public static AudioClip? CurrentMusic => s_music;
    public static bool IsMusicPlaying => s_device.IsMusicPlaying;

    /// <summary>Plays music by resource path; returns its length in seconds (0 when missing).</summary>
    public static float PlayMusic(string path, bool loop = true)
    {
        var clip = AudioClip.Load(path);
        return clip == null ? 0 : PlayMusic(clip, loop);
    }

    /// <summary>Plays music; the same clip already playing goes on undisturbed.</summary>
    public static float PlayMusic(AudioClip clip, bool loop = true)
    {
        if (ReferenceEquals(clip, s_music) && s_device.IsMusicPlaying) return clip.Length;
        s_music = clip;
        Safe(() => s_device.PlayMusic(clip, loop));
        return clip.Length;
    }

    public static void StopMusic() => Safe(() => s_device.StopMusic());
    public static void PauseMusic() => Safe(() => s_device.PauseMusic());
    public static void ResumeMusic() => Safe(() => s_device.ResumeMusic());

    /// <summary>Plays a sound once by resource path at volume (0..1) of the sound volume; returns its length.</summary>
    public static float PlayOneShot(string path, float volume = 1)
    {
        var clip = AudioClip.Load(path);
        return clip == null ? 0 : PlayOneShot(clip, volume);
    }

    public static float PlayOneShot(AudioClip clip, float volume = 1)
    {
        Safe(() => s_device.PlayOneShot(clip, System.Math.Clamp(volume, 0, 1)));
        return clip.Length;
    }

    public static void StopAllSounds() => Safe(() => s_device.StopAllSounds());

    public static void SetMusicVolume(float volume)
    {
        s_musicVolume = System.Math.Clamp(volume, 0, 1);
        Safe(() => s_device.SetMusicVolume(s_musicVolume));
    }

    public static void SetSoundVolume(float volume)
    {
        s_soundVolume = System.Math.Clamp(volume, 0, 1);
        Safe(() => s_device.SetSoundVolume(s_soundVolume));
    }

    /// <summary>Hosts call this once per frame.</summary>
    public static void Update() => Safe(() => s_device.Update());

    static void Safe(Action a)
    {
        try { a(); } catch (Exception e) { Log.Error("audio failed: " + e.Message); }
    }
}
