/*
 * Tests AudioManager through a recording device that keeps each call as text, so volume, order and
 * choice of sound can be compared as strings. The constructor sets up the device, bundle mode,
 * shipped sounds and language before it creates the component, then clears what start-up recorded.
 * The tests cover stored volumes, music, single sounds, voice lines tied to a language, and groups
 * limited by a frame gap. Since the play methods return a clip length, 0 means that nothing was
 * played.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class AudioManagerTests : ResourceFixture
{
    readonly RecordingAudioDevice _device = new();
    readonly AudioManager _audio;

    public AudioManagerTests()
    {
        Audio.Use(_device);
        SetBundleMode(true);
        FileUtils.s_installPath = ShippedInstall;
        // English mutes most of the voice lines tested below, so a test that needs them has to set
        // its own language.
        LanLogic.Instance.SetLan("en");
        _audio = new SceneObject("always").AddComponent<AudioManager>();
        // One frame lets the component start; clearing afterwards keeps start-up calls out of the
        // tests' counts.
        Host.Frame();
        _device.Clear();
    }

    public override void Dispose()
    {
        // Audio is static, so the recording device is shut down here and not left for the next
        // test.
        Audio.Shutdown();
        base.Dispose();
    }

    int soundPlays => _device.Calls.Count(c => c.StartsWith("sound play ", StringComparison.Ordinal));

    [Fact]
    public void Volumes_are_saved_and_read_back_from_the_store()
    {
        Assert.Same(_audio, AudioManager.Instance);
        Assert.Equal(100, _audio.GetBGM_volume());
        Assert.Equal(100, _audio.GetSound_volume());

        _audio.SetBGM_volume(40);
        _audio.SetSound_volume(30);

        // Music is played at half its percentage: 40 gives 0.40 x 0.5 = 0.20. Sounds are not
        // halved, so 30 gives 0.3 on the players below.
        Assert.Equal("music volume 0.20", _device.Calls[^1]);
        Assert.Equal(0.3f, _audio.soundPlayers[0]!.volume, 4);
        Assert.Equal(0.3f, _audio.soundPlayers[1]!.volume, 4);
        // Volume keys carry the bound account in front, as the store names them.
        string account = PlayerLogic.Instance.m_bindID ?? "";
        // A second store opened on the same file shows that the values were written to disk and
        // not just held in memory.
        var disk = new PrefStore(Path.Combine(Writable, "prefs.json"));
        Assert.Equal(40, disk.GetInt(account + "volume_bgm"));
        Assert.Equal(30, disk.GetInt(account + "volume_sound"));
        // Dropping the singleton and giving it a fresh store makes the getters read the saved file
        // again.
        Singleton<SaveDataManager>.ResetForTests();
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(Writable, "prefs.json"));
        Assert.Equal(40, _audio.GetBGM_volume());
        Assert.Equal(30, _audio.GetSound_volume());
    }

    [Fact]
    public void Music_plays_at_the_stored_percentage_and_the_same_music_is_left_alone()
    {
        _audio.SetBGM_volume(40);
        _device.Clear();

        float len = _audio.PlayBGM(AudioName.bgm_main);

        Assert.True(len > 1);
        // The volume is set before the music starts, so it never sounds at an older level.
        Assert.Equal(new[] { "music volume 0.20", "music play lob_bg loop" }, _device.Calls);
        _device.Clear();
        // Asking for the music already playing returns the same length and does not touch the
        // device, so the track is not restarted.
        Assert.Equal(len, _audio.PlayBGM(AudioName.bgm_main));
        Assert.Empty(_device.Calls);

        _audio.PlayBGM(AudioName.bgm_nebrix_battle1);
        Assert.Equal(new[] { "music stop", "music volume 0.20", "music play battle_1 loop" }, _device.Calls);
    }

    /// <summary>
    /// The volume is percent x share / 100: 40 at a share of 50 gives 20, or 0.20. 33 at 50 gives
    /// 16.5, and the expected 0.16 shows that the half is dropped and not rounded up.
    /// </summary>
    [Theory]
    [InlineData(40, 100, "0.40")]
    [InlineData(40, 50, "0.20")]
    [InlineData(33, 50, "0.16")]
    [InlineData(0, 100, "0.00")]
    public void Sounds_play_at_the_callers_share_of_the_sound_percentage(int percent, int share, string volume)
    {
        _audio.SetSound_volume(percent);
        float len = _audio.PlaySound(AudioName.ui_clickBtn, share);
        Assert.True(len > 0);
        Assert.Equal("sound play click " + volume, _device.Calls[^1]);
    }

    /// <summary>
    /// Only certain voice lines depend on the language: game_male_hulu plays in English although
    /// game_male_niu5 does not.
    /// </summary>
    [Theory]
    [InlineData("en", AudioName.game_male_niu5, false)]
    [InlineData("en", AudioName.game_female_win1, false)]
    [InlineData("en", AudioName.game_male_hulu, true)]
    [InlineData("cn", AudioName.game_male_niu5, true)]
    [InlineData("tc", AudioName.game_female_lose2, true)]
    public void Voice_lines_play_only_in_the_chinese_languages(string lan, AudioName id, bool plays)
    {
        LanLogic.Instance.SetLan(lan);
        Assert.Equal(plays, _audio.PlaySound(id, 100) > 0);
        Assert.Equal(plays ? 1 : 0, soundPlays);
    }

    [Fact]
    public void Throttled_groups_play_once_per_their_frame_gap()
    {
        // Below the gap since the start nothing plays.
        Assert.True(Time.FrameCount < 8);
        // The gap is counted from frame 0, so this group, with a gap of 8, stays silent until
        // frame 8.
        _audio.PlayWrapped(AudioName.nebrix_wrapped_hit);
        Assert.Equal(0, soundPlays);

        // Moves to frame 8 exactly, the first at which the group may play.
        Host.Frame(8 - Time.FrameCount);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_hit);
        Assert.Equal(1, soundPlays);
        // Frame 15 is 7 after the last play and still too early. Frame 16 plays once, and the
        // second call in that same frame is dropped.
        Host.Frame(7);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_hit);
        Assert.Equal(1, soundPlays);
        Host.Frame(1);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_hit);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_hit);
        Assert.Equal(2, soundPlays);

        // Each group keeps its own clock; a 16-frame group waits longer.
        _audio.PlayWrapped(AudioName.nebrix_wrapped_emitMulti);
        Assert.Equal(3, soundPlays);
        // Now at frame 31, 15 after emitMulti played at frame 16, so that group is silent and the
        // one new sound comes from addItem.
        Host.Frame(15);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_emitMulti);
        _audio.PlayWrapped(AudioName.nebrix_wrapped_addItem);
        Assert.Equal(4, soundPlays);
        // The group picks one of several hit sounds, so the check accepts any of the three but
        // wants full volume.
        Assert.All(_device.Calls.Where(c => c.StartsWith("sound play hit", StringComparison.Ordinal)),
            c => Assert.Matches("^sound play hit[123] 1.00$", c));
    }

    [Fact]
    public void A_muted_group_member_still_takes_its_turn()
    {
        // The frame is noted even when the picked sound is silent (here: a voice line in English).
        _audio.m_allWrappedAudio[AudioName.wrapped_cadan].m_allAudioID = new() { AudioName.game_male_niu1 };
        // Steps past the group's gap, so that silence can come only from the muted voice line.
        Host.Frame(20);
        _audio.PlayWrapped(AudioName.wrapped_cadan);
        Assert.Equal(Time.FrameCount, _audio.m_allWrappedAudio[AudioName.wrapped_cadan].m_lastFrame);
        Assert.Equal(0, soundPlays);
    }

    [Theory]
    [InlineData(AudioName.wrapped_text_print)]
    [InlineData(AudioName.nebrix_wrapped_addItem)]
    public void Group_ids_are_no_sounds(AudioName id)
    {
        using var log = Log.Capture();
        // Groups and sounds share the AudioName enum but not their tables. PlaySound with a group
        // id returns 0 and logs, and PlayWrapped with a sound id only warns.
        Assert.Equal(0, _audio.PlaySound(id, 100));
        Assert.Null(_audio.getAudio(id));
        Assert.True(log.Contains(LogLevel.Info, "cant find " + id));
        Assert.Equal(0, soundPlays);
        _audio.PlayWrapped(AudioName.ui_clickBtn);
        Assert.True(log.Contains(LogLevel.Warning, "not wrapped ui_clickBtn"));
    }

    [Fact]
    public void Every_registered_sound_has_a_shipped_bundle_and_game_lose_is_one_of_them()
    {
        // Adding or removing a sound means changing this number.
        Assert.Equal(91, _audio.allAudio.Count);
        Assert.Equal("audio/game/gameLose", _audio.allAudio[AudioName.game_lose].path);
        // Paths go through the same key rule as loading: "audio/game/gameLose" needs the file
        // "audio/gamelose.mp3.ab". The id and path in the message name the entry that failed.
        foreach (var (id, info) in _audio.allAudio)
            Assert.True(File.Exists(Path.Combine(ShippedInstall, ABManager.Instance.getBundleKey(info.path))), id + " " + info.path);
        Assert.True(_audio.PlaySound(AudioName.game_lose, 100) > 0);
        Assert.Equal("sound play gameLose 1.00", _device.Calls[^1]);
    }

    [Fact]
    public void Outside_bundle_mode_the_built_in_sounds_play()
    {
        // Overrides the bundle mode that the constructor switched on.
        SetBundleMode(false);
        using var log = Log.Capture();

        Assert.NotEqual(0, _audio.PlayBGM(AudioName.bgm_main));
        Assert.NotEqual(0, _audio.PlaySound(AudioName.once_click, 100));

        Assert.False(log.Contains(LogLevel.Warning, "cant load"));
        Assert.NotEmpty(_device.Calls);
    }

    [Fact]
    public void The_root_object_carries_the_component()
    {
        var app = BuildScene();
        var audio = app.GetComponent<AudioManager>()!;
        // Instance has to be the root's own component, although the constructor already set one up
        // on the "always" object.
        Assert.Same(audio, AudioManager.Instance);
        // Screens may play before the component's own start.
        Assert.True(audio.PlaySound(AudioName.ui_showUI, 100) > 0);
    }
}
