namespace Nebrix.Content;

/// <summary>
/// Plays every sound of the game by its <see cref="AudioName"/>: music on one looping source, effects on
/// one-shot sources, card-game voice lines only in the Chinese languages, and bursts of shooter sounds
/// through throttled groups that play at most once per so many frames. Music and sound volumes are
/// percentages in the local store. Sounds are loaded on first use through the bundle layer.
/// </summary>
public class AudioManager : Behaviour
{
    /// <summary>A registered sound: its resource path, the clip once loaded, and the languages it plays in (null: all).</summary>
    public class _info
    {
        public string path = "";
        public AudioClip? clip;
        public HashSet<string>? lans;
    }

    /// <summary>A throttled group: plays one random member, at most once per m_minFrame frames.</summary>
    public class _wrappedAudio
    {
        public List<AudioName> m_allAudioID = new();
        public int m_lastFrame;
        public int m_minFrame;
    }

    /// <summary>
    /// One output of the component. The music source drives the engine's single music stream; a one-shot
    /// source plays overlapping sounds at its own volume.
    /// </summary>
    public sealed class Source
    {
        public readonly bool isMusic;
        public AudioClip? clip;
        public bool loop;
        public bool playOnAwake;
        float m_volume = 1;

        public Source(bool isMusic) { this.isMusic = isMusic; }

        public float volume
        {
            get => m_volume;
            set
            {
                m_volume = Math.Clamp(value, 0f, 1f);
                if (isMusic) Audio.SetMusicVolume(m_volume);
            }
        }

        public bool isPlaying => isMusic && clip != null && Audio.IsMusicPlaying && ReferenceEquals(Audio.CurrentMusic, clip);

        public void Play()
        {
            if (clip == null) return;
            // The music stream already has this source's volume: the setter applies it.
            if (isMusic) Audio.PlayMusic(clip, loop);
            else Audio.PlayOneShot(clip, m_volume);
        }

        public void Stop()
        {
            if (isPlaying) Audio.StopMusic();
        }

        public void PlayOneShot(AudioClip c)
        {
            if (c != null) Audio.PlayOneShot(c, m_volume);
        }
    }

    public readonly Dictionary<AudioName, _wrappedAudio> m_allWrappedAudio = new();
    static AudioManager? s_instance;
    public Source? bgmPlayer;
    public Source?[] soundPlayers = new Source?[2];
    public float bgmVolumeScale = 0.005f;
    public float soundVolumeScale = 0.01f;
    public readonly Dictionary<AudioName, _info> allAudio = new();

    bool m_inited;

    static readonly string[] s_voiceSet = { "cn", "tc" };

    public static AudioManager? Instance => s_instance;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // The component stays where it is: sounds here are not positional, and moving the root object would
    // carry the whole scene with it.
    protected override void Start() => init();

    /// <summary>Sources, registry and groups, built once; also on first use, since screens may play before this component starts.</summary>
    void init()
    {
        if (m_inited) return;
        m_inited = true;
        bgmPlayer = new Source(isMusic: true) { loop = true };
        for (int i = 0; i < soundPlayers.Length; i++) soundPlayers[i] = new Source(isMusic: false) { loop = false, playOnAwake = false };
        registerAll();
    }

    void registerAll()
    {
        Register(AudioName.bgm_start, "audio/loop/loading", null);
        Register(AudioName.bgm_main, "audio/loop/lob_bg", null);
        Register(AudioName.bgm_zdkp, "audio/loop/zdkp", null);
        Register(AudioName.bgm_jdbp, "audio/loop/jdbp", null);
        Register(AudioName.bgm_texas, "audio/loop/texas", null);
        for (int i = 1; i <= 4; i++) Register(AudioName.bgm_nebrix_battle1 + i - 1, "audio/game/nebrix/battle_" + i, null);
        for (int i = 1; i <= 3; i++) Register(AudioName.effect_cow1 + i - 1, "audio/effect/cow" + i, null);
        Register(AudioName.effect_textPrint, "audio/effect/text_print", null);
        Register(AudioName.effect_cadan, "audio/effect/text_print", null);
        Register(AudioName.effect_firework, "audio/effect/firework", null);

        Register(AudioName.once_click, "audio/ui/click", null);
        Register(AudioName.ui_clickBtn, "audio/ui/click", null);
        foreach (var id in new[] { AudioName.ui_coinsCollider, AudioName.ui_selectLevel, AudioName.ui_dataIncrease, AudioName.ui_shrink, AudioName.ui_decEnergy })
            Register(id, "audio/ui/" + id.ToString().Substring("ui_".Length), null);
        Register(AudioName.once_fail, "audio/ui/fail", null);
        Register(AudioName.once_success, "audio/ui/win", null);
        Register(AudioName.ui_showUI, "audio/ui/openUI", null);
        Register(AudioName.ui_hideUI, "audio/ui/closeUI", null);

        registerVoices(AudioName.game_male_niu0, AudioName.game_male_hulu, "audio/game/niuniu/man/cardtype_", "game_male_");
        Register(AudioName.game_male_win1, "audio/game/nan_win_1", s_voiceSet);
        Register(AudioName.game_male_win2, "audio/game/nan_win_2", s_voiceSet);
        Register(AudioName.game_male_lose1, "audio/game/nan_lose_1", s_voiceSet);
        Register(AudioName.game_male_lose2, "audio/game/nan_lose_2", s_voiceSet);
        registerVoices(AudioName.game_female_niu0, AudioName.game_female_hulu, "audio/game/niuniu/woman/cardtype_", "game_female_");
        Register(AudioName.game_female_win1, "audio/game/nv_win_1", s_voiceSet);
        Register(AudioName.game_female_win2, "audio/game/nv_win_2", s_voiceSet);
        Register(AudioName.game_female_lose1, "audio/game/nv_lose_1", s_voiceSet);
        Register(AudioName.game_female_lose2, "audio/game/nv_lose_2", s_voiceSet);

        Register(AudioName.game_start, "audio/game/gameStart", null);
        Register(AudioName.game_win, "audio/game/gameWin", null);
        // The death dialog plays it when it opens; the sound ships beside the win sound.
        Register(AudioName.game_lose, "audio/game/gameLose", null);
        Register(AudioName.game_timeout1, "audio/game/game_timeout1", null);
        Register(AudioName.game_timeout2, "audio/game/game_timeout2", null);
        Register(AudioName.game_jdbp_bipai, "audio/game/jdbp_bipai", null);
        Register(AudioName.game_fanpai, "audio/game/action/fanpai", null);

        Register(AudioName.nebrix_bossDie, "audio/game/nebrix/bossDie", null);
        Register(AudioName.nebrix_once_hit1, "audio/game/nebrix/hit1", null);
        Register(AudioName.nebrix_once_hit2, "audio/game/nebrix/hit2", null);
        Register(AudioName.nebrix_once_hit3, "audio/game/nebrix/hit3", null);
        Register(AudioName.nebrix_once_emitMulti, "audio/game/nebrix/emitMulti", null);
        Register(AudioName.nebrix_once_addItem, "audio/game/nebrix/gold", null);
        Register(AudioName.nebrix_once_minusHeart, "audio/game/nebrix/minusHeart", null);
        Register(AudioName.nebrix_once_addHeart, "audio/game/nebrix/addHeart", null);
        Register(AudioName.nebrix_ufo, "audio/game/nebrix/ufo", null);
        Register(AudioName.nebrix_ufo_explosion, "audio/game/nebrix/ufo_explosion", null);

        wrap(AudioName.wrapped_text_print, 16, AudioName.effect_textPrint);
        wrap(AudioName.wrapped_cadan, 16, AudioName.effect_cadan);
        wrap(AudioName.nebrix_wrapped_hit, 8, AudioName.nebrix_once_hit1, AudioName.nebrix_once_hit2, AudioName.nebrix_once_hit3);
        wrap(AudioName.nebrix_wrapped_emitMulti, 16, AudioName.nebrix_once_emitMulti);
        wrap(AudioName.nebrix_wrapped_addItem, 8, AudioName.nebrix_once_addItem);
    }

    /// <summary>niu0..niu10 (voice set) then the nine hands (every language), named after the id's tail.</summary>
    void registerVoices(AudioName niu0, AudioName firstHand, string folder, string prefix)
    {
        for (int i = 0; i <= 10; i++) Register(niu0 + i, folder + "niu" + i, s_voiceSet);
        for (int i = 0; i < 9; i++)
        {
            var id = firstHand + i;
            Register(id, folder + id.ToString().Substring(prefix.Length), null);
        }
    }

    void wrap(AudioName group, int minFrame, params AudioName[] members) =>
        m_allWrappedAudio[group] = new _wrappedAudio { m_allAudioID = members.ToList(), m_minFrame = minFrame };

    // ---------- registry ----------

    public void Register(AudioName id, string path, IEnumerable<string>? lans) =>
        allAudio[id] = new _info { path = path ?? "", lans = lans == null ? null : new HashSet<string>(lans) };

    /// <summary>The sound of an id, loaded on first use; a failed load is tried again next time.</summary>
    public AudioClip? getAudio(AudioName id)
    {
        init();
        if (!allAudio.TryGetValue(id, out var info))
        {
            Log.Info("cant find " + id);
            return null;
        }
        if (info.clip != null) return info.clip;
        info.clip = ABManager.Instance.LoadAudioClip(info.path);
        if (info.clip == null) Log.Warning("cant load " + id + " path " + info.path);
        return info.clip;
    }

    // ---------- music ----------

    /// <summary>Plays music on the looping source; its length in seconds, 0 when there is none.</summary>
    public float PlayBGM(AudioName id)
    {
        init();
        var clip = getAudio(id);
        if (clip == null)
        {
            Log.Warning("not find clip " + id);
            return 0;
        }
        var player = bgmPlayer!;
        if (!ReferenceEquals(player.clip, clip))
        {
            if (player.isPlaying) player.Stop();
            player.clip = clip;
            player.volume = bgmVolumeScale * GetBGM_volume();
            player.Play();
            return clip.Length;
        }
        if (!player.isPlaying) player.Play();
        return clip.Length;
    }

    public int GetBGM_volume() => SaveDataManager.Instance.Get_n_kv(SaveDataManager.Type.volume_bgm, 100);

    /// <summary>Stores the music percentage and applies it at once (full volume is half the source's range).</summary>
    public void SetBGM_volume(int volume)
    {
        init();
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.volume_bgm, volume);
        bgmPlayer!.volume = bgmVolumeScale * volume;
    }

    // ---------- sounds ----------

    /// <summary>Plays a sound once at bgm_volume percent of the sound volume; its length, or 0 when nothing plays.</summary>
    public float PlaySound(AudioName id, int bgm_volume)
    {
        init();
        if (!allAudio.TryGetValue(id, out var info))
        {
            Log.Info("cant find " + id);
            return 0;
        }
        if (info.lans != null && !info.lans.Contains(LanLogic.Instance.GetLan())) return 0;
        Source? player = null;
        foreach (var p in soundPlayers)
        {
            if (p != null && p.clip == null)
            {
                player = p;
                break;
            }
        }
        if (player == null) return 0;
        var clip = getAudio(id);
        if (clip == null)
        {
            Log.Warning("not find clip " + id);
            return 0;
        }
        player.volume = soundVolumeScale * (bgm_volume * GetSound_volume() / 100);
        player.PlayOneShot(clip);
        return clip.Length;
    }

    public int GetSound_volume() => SaveDataManager.Instance.Get_n_kv(SaveDataManager.Type.volume_sound, 100);

    public void SetSound_volume(int volume)
    {
        init();
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.volume_sound, volume);
        foreach (var p in soundPlayers)
            if (p != null) p.volume = soundVolumeScale * volume;
    }

    /// <summary>Plays one member of a throttled group unless the group played fewer than its minimum frames ago.</summary>
    public void PlayWrapped(AudioName wrappedid)
    {
        init();
        if (!m_allWrappedAudio.TryGetValue(wrappedid, out var group))
        {
            Log.Warning("not wrapped " + wrappedid);
            return;
        }
        int frame = Time.FrameCount;
        if (frame - group.m_lastFrame < group.m_minFrame) return;
        var ids = group.m_allAudioID;
        var id = ids.Count > 1 ? ids[Rand.Range(0, ids.Count)] : ids[0];
        PlaySound(id, 100);
        group.m_lastFrame = frame;
    }
}
