/*
 * Runs the level flow on the headless host and checks its status, action, clock, bullets and
 * dialogs at known moments. The constructor loads the display and enters the room; a test then
 * starts a level and moves time on with wait, which turns seconds into fixed steps of 0.02 s.
 * toPlaying, hitShip and untilPlaying bring the flow to the usual starting points, and assigning
 * Logic.m_action switches the flow to another stage at once. Ship, boss, patterns and UI are
 * reached through shared instances, so a test sees whatever state its earlier calls left in them.
 */
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>The level flow on the headless host, with the game scene, the room and the real levels.</summary>
public class FlowTests : ShooterFixture
{
    readonly UINebrix m_hud;

    public FlowTests()
    {
        var display = ResourceManager.Instance.LoadPrefab("ui/UINebrix", null, true)!;
        display.SetActive(true);
        m_hud = display.GetComponent<UINebrix>()!;
        m_hud.Init(UI.UINebrix);
        EnterRoom();
        NebrixCoord.OnScreenChange();
        // Hits in these tests are sent by hand, at known moments.
        Physics2D.IgnoreLayerCollision(Consts.s_layer_2dEnemyBullet, Consts.s_layer_2dPlayer, true);
    }

    // Whether the last toPlaying met the guide.
    bool m_guideSeen;

    bool guideShown => m_hud.m_trGuide!.SceneObject.ActiveSelf;

    string counter(string name) => m_hud.m_area!.Find(name + "/text")!.SceneObject.GetComponent<TextHelper>()!.text;

    /// <summary>
    /// Rounds instead of truncating, because a float quotient can land just below a whole number
    /// and would lose a step. 3.9 s gives 195 steps.
    /// </summary>
    static int stepsOf(float seconds) => (int)MathF.Round(seconds / 0.02f);

    void wait(float seconds) => Host.Step(stepsOf(seconds));

    static PlayerBehaviour Ship => PlayerBehaviour.Instance!;
    /// <summary>
    /// Counts the bullets in flight over all patterns; the idle ones in the pools are not in
    /// GetBullets.
    /// </summary>
    static int liveBullets => Mgr.AllNebrix.Sum(p => p.GetBullets().Count);

    /// <summary>Starts a level past the countdown and the birth (level 0 also past the guide).</summary>
    void toPlaying(int level)
    {
        Logic.StartLevel(level, 0);
        // Four seconds of countdown, then the birth, then 0.1 s (5 steps) of margin for phases
        // that end a frame late.
        wait(4 + PlayerBehaviour.s_bornTime + 0.1f);
        // Read before the guide is closed, since FinishGuide hides it. With the guide up the level
        // stays paused, so the status check below needs it finished first.
        m_guideSeen = guideShown;
        if (m_guideSeen) m_hud.FinishGuide();
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
    }

    /// <summary>Steps until the status is playing, checking that the clock stands still meanwhile; the steps taken.</summary>
    int untilPlaying()
    {
        // The clock must keep exactly this value until play begins, so the comparison in the loop
        // has no tolerance.
        float clock = Mgr.UpdateTime;
        int steps = 0;
        // The limit of 1000 steps (20 s) only stops an endless loop. Reaching it does not fail
        // here, so callers have to check what follows.
        while (Logic.m_status != NebrixLogic.EStatus.levelPlaying && steps < 1000)
        {
            Host.Step();
            steps++;
            Assert.Equal(clock, Mgr.UpdateTime);
        }
        return steps;
    }

    /// <summary>A hit on the ship, waiting first until its shield is down.</summary>
    void hitShip()
    {
        // Waits at most 500 steps (10 s). These are steps of normal play, so the level clock and
        // the bullets move on while the shield is up.
        int guard = 0;
        while (Ship.m_isInvincible && guard++ < 500) Host.Step();
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        // Calls the hit directly, because the constructor switched off collisions between enemy
        // bullets and the ship.
        Ship.OnHit();
    }

    [Fact]
    public void Play_of_level_0_from_begin_to_result_and_exit()
    {
        // From here the times add up: each wait continues from the previous one, so changing one
        // shifts all later checks of clock, frames and score.
        Logic.StartLevel(0, 0);
        Assert.Equal(new[] { 4 }, Countdowns());
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        Assert.Equal(2, Mgr.AllNebrix.Count);
        // Pool sizes, not bullets in flight: both pools are filled before the countdown ends,
        // while liveBullets is still 0.
        Assert.Equal(new[] { 51, 201 }, Mgr.AllNebrix.Select(p => p.m_bulletFactory.m_allBullets.Count));
        Assert.Equal(600, BossBehaviour.Instance!.m_life);
        Assert.Equal("bg/nebrix/bg_1", Logic.m_gameNebrix!.m_bgSprite);

        // Countdown: nothing moves.
        wait(3.9f);
        // Checked at 3.9 s and again at 4.1 s, which brackets the end of the 4 s countdown without
        // depending on the exact frame.
        Assert.False(Mgr.IsUpdating);
        Assert.Equal(0, liveBullets);
        wait(0.2f);
        // The clock is started but waits for the birth.
        Assert.True(Mgr.IsUpdating);
        Assert.Equal(0, Mgr.UpdateTime);
        wait(PlayerBehaviour.s_bornTime);
        // First play of level 0: the guide, with the key written before it shows.
        Assert.True(guideShown);
        Assert.True(SaveDataManager.Instance.HasKey(SaveDataManager.Type.nGuided));
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        // A second with the guide open must not reach the level clock, so the 2 s measured after
        // FinishGuide start from 0.
        wait(1);
        Assert.Equal(0, Mgr.UpdateTime);
        m_hud.FinishGuide();
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);

        wait(2);
        Assert.Equal(2f, Mgr.UpdateTime, 3);
        // 2 s at 0.02 s a step are 100 frames. The time is compared to 3 decimals because it is a
        // sum of floats, the frame count exactly.
        Assert.Equal(100, Mgr.UpdateFrame);
        Assert.True(liveBullets > 0);

        // A pause freezes the clock, the emitters and the bullets, but not the tweens of the screens.
        Logic.Pause();
        float clock = Mgr.UpdateTime;
        var bullet = Mgr.AllNebrix[0].GetBullets()[0];
        var at = bullet.Transform.Position;
        var probe = new SceneObject("tween probe");
        // The tween lasts 0.5 s and the wait below 1 s, so it has to be at its target although the
        // level is paused.
        Tween.Move(probe.Transform, new System.Numerics.Vector3(1, 2, 0), 0.5f);
        wait(1);
        Assert.Equal(clock, Mgr.UpdateTime);
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), probe.Transform.Position);
        SceneObject.Destroy(probe);
        Logic.Resume();
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        wait(1);
        // 100 frames before the pause and 50 after it; the paused second adds none.
        Assert.Equal(150, Mgr.UpdateFrame);
        Assert.Equal(3f, Mgr.UpdateTime, 3);

        // Pickups and grazes, then a hit with a heart left: the patterns resume where they stopped.
        Ship.m_score = 40;
        for (int i = 0; i < 3; i++) PlayerCadanBehaviour.Instance!.doCadan();
        hitShip();
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        // The ship starts the level with two hearts, so one hit leaves one and the flow revives it
        // without a dialog.
        Assert.Equal(1, Ship.m_heart);
        clock = Mgr.UpdateTime;
        int bullets = liveBullets;
        // The range below allows 3 late frames for the three phases and 2 for the two countdown
        // numbers, and one early frame for rounding.
        int steps = untilPlaying();
        // Countdown, hide and birth, each ending on the frame its time has passed; each countdown number is
        // its animation, whose end event may come one frame after its time.
        Assert.InRange(steps, stepsOf(2 + PlayerBehaviour.s_hideTime + PlayerBehaviour.s_bornTime) - 1, stepsOf(2 + PlayerBehaviour.s_hideTime + PlayerBehaviour.s_bornTime) + 3 + 2);
        Assert.Equal(clock, Mgr.UpdateTime);
        // A hit with a heart left keeps the bullets in place. Only the clock stood still, so the
        // count is the one from before the hit.
        Assert.Equal(bullets, liveBullets);
        // The guide came once: it is not up again after the revive.
        Assert.False(guideShown);
        wait(2);

        // The boss goes down: pause, its death routine, the ship hides, the result shows.
        BossBehaviour.Instance!.Hurt(1000);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        float playTime = Mgr.UpdateTime;
        // The action stays bossDie until the ship has hidden as well, so the two waits check the
        // two stages separately.
        wait(BossBehaviour.s_dieTime + 0.1f);
        Assert.Equal(NebrixLogic.EAction.bossDie, Logic.m_action);
        Assert.False(Mgr.IsUpdating);
        wait(PlayerBehaviour.s_hideTime + 0.1f);
        Assert.Equal(NebrixLogic.EAction.result, Logic.m_action);
        Assert.NotEqual(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.DlgNebrixResult)!.m_status);
        Assert.Equal(0, liveBullets);
        Assert.All(Mgr.AllNebrix, p => Assert.Null(p.m_emitterComponent));

        // The play time is cut to whole seconds, so it is compared with the same cast of the clock
        // read when the boss fell.
        Assert.Equal((int)playTime, Mgr.GetPlayTime());
        // 2 + 1 + 2 s of play; guide, pause, revive and boss death add nothing. It also shows that
        // hitShip had next to no shield time to wait for.
        Assert.InRange(playTime, 4.9f, 5.1f);
        Assert.Equal(1, Mgr.GetDieCount());
        // 40 is the score set before the hit and 3 the doCadan calls; the sum is 533.
        Assert.Equal(40 + 500 + 3 - 10, Mgr.GetTotalScore());

        Logic.m_action = NebrixLogic.EAction.exit;
        Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
        Assert.False(Logic.IsInRoom());
        // The room is left at once, but the game object is gone only after the frame has ended.
        Host.Frame();
        Assert.False(GameNebrix.Instance.IsAlive());
    }

    [Theory]
    [InlineData(50, "no nebrix_subLevels row level_50")]
    [InlineData(5, "no level file data/nebrix_level/level_5", false, true)]
    [InlineData(1, "no nebrix_levels row level_1", true)]
    public void A_level_that_cannot_load_does_not_start(int level, string error, bool dropLevelRow = false, bool hideLevelFile = false)
    {
        var rows = GameConfig.Manager.Instance.nebrix_levels;
        string key = "level_" + level;
        // The position is kept along with the row, so that the finally block can put it back in
        // the same place. The table is shared with other tests.
        int at = rows.IndexOf(key);
        rows.TryGetValue(key, out var row);
        if (dropLevelRow) rows.Remove(key);
        // The replacement below calls this saved reader for every other path, so only the one
        // level file is missing.
        var source = GameConfig.ConfigText.Source;
        // Every configured level has its file; a lost one is simulated.
        if (hideLevelFile) GameConfig.ConfigText.Source = p => p == global::Tools.FileExt.GenPath_nebrix(key) ? null : source(p);
        try
        {
            using var log = Log.Capture();
            Logic.StartLevel(level, 0);
            Assert.True(log.Contains(LogLevel.Error, error));
            Assert.Empty(Countdowns());
            Assert.Empty(Mgr.AllNebrix);
            // Twice the countdown of a level that loads, so a start that was merely delayed would
            // show up.
            wait(8);
            Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
            Assert.False(Mgr.IsUpdating);
            // Leaving must still work after a failed start, or the player would be stuck in the
            // room.
            Logic.m_action = NebrixLogic.EAction.exit;
            Assert.False(Logic.IsInRoom());
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the changed reader or the missing row
            // would break later tests.
            GameConfig.ConfigText.Source = source;
            if (dropLevelRow) rows.Insert(at, key, row!);
        }
    }

    [Fact]
    public void Callbacks_that_arrive_after_the_room_was_left_do_nothing()
    {
        Logic.StartLevel(1, 0);
        // Leaves the room halfway through the countdown, so its remaining callbacks are still
        // pending.
        wait(2);
        Logic.m_action = NebrixLogic.EAction.exit;
        using var log = Log.Capture();
        // Reaches 8 s after the start, well past the 4 s at which the abandoned countdown would
        // have started the clock.
        wait(6);
        Assert.False(Mgr.IsUpdating);
        Assert.Equal(NebrixLogic.EAction.exit, Logic.m_action);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_level_begin_supersedes_the_first_countdown()
    {
        Logic.StartLevel(1, 0);
        wait(2);
        Logic.m_action = NebrixLogic.EAction.levelBegin;
        // Both countdowns run, the newest from 4.
        Assert.Equal(2, Countdowns().Length);
        Assert.Equal(4, Countdowns()[^1]);
        // 4.5 s after the first begin and 2.5 s after the second: the first countdown has run out
        // and must not start the clock.
        wait(2.5f);
        Assert.False(Mgr.IsUpdating);
        // 4.1 s after the second begin, so its own countdown has ended and starts the clock.
        wait(1.6f);
        Assert.True(Mgr.IsUpdating);
    }

    [Fact]
    public void Resume_restores_the_interrupted_status()
    {
        toPlaying(1);
        hitShip();
        // Paused by the flow when the dialog opens: resuming must not start play under the death sequence.
        Logic.Pause();
        Logic.Resume();
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        // Taken during the death sequence; play has to continue from exactly this value after the
        // dialog closes.
        float clock = Mgr.UpdateTime;
        // The birth ends while a dialog holds the pause: play waits for the dialog.
        wait(1);
        Logic.Pause();
        // One second of the sequence has already passed, so it would end about a second before
        // this wait does, while the dialog still holds the pause.
        wait(2 + PlayerBehaviour.s_hideTime + PlayerBehaviour.s_bornTime);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);
        Assert.Equal(clock, Mgr.UpdateTime);
        Logic.Resume();
        // Resuming now gives playing, not the pause found when the dialog opened, because the
        // birth ended in the meantime.
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        wait(1);
        Assert.Equal(clock + 1, Mgr.UpdateTime, 3);
    }

    [Fact]
    public void Last_heart_opens_the_death_dialog_and_a_revive_restarts_the_patterns()
    {
        toPlaying(1);
        // Two hits use up the two hearts. Each wait covers the whole revive, so the next hit finds
        // the level playing again.
        for (int hit = 0; hit < 2; hit++)
        {
            hitShip();
            wait(2 + PlayerBehaviour.s_hideTime + PlayerBehaviour.s_bornTime + 0.1f);
        }
        Assert.Equal(0, Ship.m_heart);
        hitShip();
        Assert.Equal(NebrixLogic.EAction.playerDieNoHeart, Logic.m_action);
        // No birth follows the last death: the dialog comes after the countdown and the hiding.
        wait(2 + PlayerBehaviour.s_hideTime + 0.1f);
        Assert.NotEqual(UIInfo.Status.none, UIManager.Instance.GetUIInfo(UI.DlgNebrixPlayerDie)!.m_status);
        Assert.Equal(3, Ship.m_dieCount);
        Assert.Equal(NebrixLogic.EStatus.levelPause, Logic.m_status);

        // The dialog's revive.
        Logic.CleanAll(false);
        // The order matters for the checks: StartUpdate sets the clock to 0 before untilPlaying
        // reads it, so that call also proves it stays at 0 until play.
        Logic.m_action = NebrixLogic.EAction.levelContinue;
        Mgr.StartUpdate(true, 0);
        Assert.Equal(0, liveBullets);
        untilPlaying();
        Assert.Equal(0, Mgr.UpdateTime);
        wait(1);
        Assert.Equal(1f, Mgr.UpdateTime, 3);
        // The revive gives no heart back, so the next hit would open the dialog again.
        Assert.Equal(0, Ship.m_heart);
    }

    [Fact]
    public void The_guide_runs_only_on_level_0_without_the_stored_key()
    {
        // Level 1 comes first, while no key is stored, to show that it neither opens the guide nor
        // writes the key.
        toPlaying(1);
        Assert.False(m_guideSeen);
        Assert.False(SaveDataManager.Instance.HasKey(SaveDataManager.Type.nGuided));
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        Logic.m_action = NebrixLogic.EAction.exit;
        // The exit above left the room, so it has to be entered again before level 0 can start.
        EnterRoom();
        toPlaying(0);
        Assert.False(m_guideSeen);
    }

    [Fact]
    public void Without_the_display_the_guide_is_skipped_instead_of_hanging()
    {
        // The display object still exists; only its entry in the UI manager is emptied, and the
        // flow then reports it as missing.
        UIManager.Instance.GetUIInfo(UI.UINebrix)!.m_uiBase = null;
        using var log = Log.Capture();
        Logic.StartLevel(0, 0);
        wait(4 + PlayerBehaviour.s_bornTime + 0.1f);
        // Reached without FinishGuide and in the normal time, so the flow moved on by itself.
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        Assert.True(log.Contains(LogLevel.Error, "no UINebrix for the guide"));
    }

    [Fact]
    public void Boss_life_drop_while_paused_starts_no_death()
    {
        Logic.StartLevel(1, 0);
        Assert.Equal(700, BossBehaviour.Instance!.m_life);
        // Takes the exact full life during the countdown, while the level is paused. The life does
        // drop to 0, but no death sequence may follow.
        BossBehaviour.Instance.Hurt(700);
        wait(6);
        Assert.NotEqual(NebrixLogic.EAction.bossDie, Logic.m_action);
        Assert.Equal(0, BossBehaviour.Instance.m_life);
    }

    [Fact]
    public void Level_begin_resets_the_revive_count_and_the_ship()
    {
        // Leftovers of an earlier run are set before the level begins, because the begin itself
        // has to clear them.
        Logic.m_gameNebrix!.m_adCount = 2;
        Ship.m_heart = 0;
        Ship.m_isShooting = true;
        Logic.StartLevel(2, 0);
        Assert.Equal(0, Logic.m_gameNebrix.m_adCount);
        Assert.Equal(2, Ship.m_heart);
        Assert.False(Ship.m_isShooting);
        Assert.Equal(3, Mgr.AllNebrix.Count);
    }

    [Fact]
    public void A_bullet_touching_the_ship_grazes_and_hits_it()
    {
        toPlaying(1);
        Physics2D.IgnoreLayerCollision(Consts.s_layer_2dEnemyBullet, Consts.s_layer_2dPlayer, false);
        // The shield has to be down before the shots, or the second one would not count as a hit.
        int guard = 0;
        while (Ship.m_isInvincible && guard++ < 500) Host.Step();
        var p = Mgr.AllNebrix[1];
        // Places a bullet by hand from the pattern's pool. AddBullets puts it in the list of live
        // bullets, so the next step moves it like an emitted one.
        void shoot(System.Numerics.Vector3 at)
        {
            var b = p.m_bulletFactory.Alloc()!;
            b.Init(p, at, 90);
            p.AddBullets(new List<BulletComponent> { b });
        }
        // Inside the graze area, outside the hit area.
        int grazes = PlayerCadanBehaviour.Instance!.m_count;
        // 0.3 units beside the ship: near enough to graze and too far to hit, so the status must
        // stay playing.
        shoot(Ship.Transform.Position + new System.Numerics.Vector3(0.3f, 0, 0));
        Host.Step();
        Assert.Equal(grazes + 1, PlayerCadanBehaviour.Instance.m_count);
        Assert.Equal((grazes + 1).ToString(), counter("cadan"));
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);
        shoot(Ship.Transform.Position);
        Host.Step();
        Assert.Equal(NebrixLogic.EAction.playerDieHaveHeart, Logic.m_action);
        Assert.Equal(1, Ship.m_dieCount);
        // The ship began with two hearts, and the counter on the display follows the loss in the
        // same step.
        Assert.Equal("1", counter("heart"));
    }
}
