/*
 * Runs the death dialog, the result dialog and the arena screen against a real development server,
 * so prices, purses and records come from its replies and not from the test. The constructor
 * starts the server, connects and logs in, and Dispose undoes this in reverse. Replies arrive in
 * real time while animations advance by frames, which is why waits go through FramesUntil or
 * TimedUntil. EnterLevel0 and LoseTheLastHeart bring the real level flow to the point where the
 * death dialog opens.
 */
using msg;
using Nebrix.Engine;
using Nebrix.Server;

namespace Game.Tests.Screens.Dialogs;

/// <summary>The death and result dialogs and the arena screen against the development server, in-process on free ports.</summary>
public sealed class DialogsDevServerTests : DialogFixture
{
    readonly DevServerHandle _server;

    public DialogsDevServerTests()
    {
        // Port 0 lets the system pick free ports, so the one to connect to is read back from the
        // handle. The start is awaited by blocking, as a constructor cannot be async.
        _server = DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            DataFolder = Path.Combine(TempFolder, "server-data"),
        }).GetAwaiter().GetResult();
        PlayerLogic.Instance.m_bindID = "1767225600abcd_g_googlePlay_r1";
        bool failed = false;
        // The failure callback sets a flag that ends the wait below at once, so a refused
        // connection shows up as such and not as a timeout.
        global::Net.Manager.Instance.Connect("127.0.0.1", _server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed));
        Assert.False(failed);
        // Sent only once connected; the tests rely on the logined status that the next wait
        // ensures.
        Msg.Login(_ => { });
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.logined));
    }

    public override void Dispose()
    {
        // The client goes first, while the server still runs. The HasInstance check keeps this
        // from creating a manager only to disconnect it.
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        _server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>Frames of game time until the condition holds or 5 s of real time pass (animations need game time).</summary>
    bool TimedUntil(Func<bool> done)
    {
        // Measured in real time, since the server's answers do not depend on how many frames are
        // run.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 5000)
        {
            Host.Frame();
            if (done()) return true;
            // Yields the processor so that the server, in the same process, can work on its reply.
            Thread.Sleep(1);
        }
        // One last look, for a condition that became true as the time ran out.
        return done();
    }

    [Fact]
    public void A_won_first_level_is_reported_and_recorded_and_the_revive_price_is_the_servers()
    {
        new SceneObject("game_nebrix").AddComponent<GameNebrix>();
        var ship = new SceneObject("ship").AddComponent<PlayerBehaviour>();
        // Gives the ship a score, so the total compared with the server's record at the end has
        // something in it.
        ship.m_score = 40;
        Host.Frame();
        NebrixManager.Instance.StartUpdate(false, 30);
        NebrixManager.Instance.StopUpdate();
        NebrixLogic.Instance.m_nLevelID = 0;
        NebrixLogic.Instance.m_mode = NebrixLogic.mode.normal;
        MsgS2C? begun = null;
        // The server is told that level 0 has begun, and the test waits for the answer before it
        // goes on to the revive and the result.
        Msg.SendNebrixReq(new NebrixReq { nLevel = 0, isBeginPlay = true }, r => begun = r);
        Assert.True(FramesUntil(() => begun != null));

        // The death dialog's price is the one the server charges.
        int coins = DataFortune.Instance.Get().nCoin;
        var die = Show<DlgNebrixPlayerDie>(UI.DlgNebrixPlayerDie);
        // Captures the log from before the payment, so a warning about the revive price raised
        // along the way is caught.
        using (var log = Log.Capture())
        {
            die.onClickUseCoin();
            // A new guest's purse pays one revive.
            Assert.True(coins >= DlgNebrixPlayerDie.getNeedCoin(), coins + " coins, price " + DlgNebrixPlayerDie.getNeedCoin());
            // The hide is the sign that the server accepted the payment; only then is the purse
            // compared.
            Assert.True(TimedUntil(() => Status(UI.DlgNebrixPlayerDie) == UIInfo.Status.none));
            Assert.Equal(coins - DlgNebrixPlayerDie.getNeedCoin(), DataFortune.Instance.Get().nCoin);
            Assert.False(log.Contains(LogLevel.Warning, "revive price"));
        }

        // Read before the result dialog opens, and later compared with the record held for level
        // 0.
        int total = NebrixManager.Instance.GetTotalScore();
        var dlg = Show<DlgNebrixResult>(UI.DlgNebrixResult);
        dlg.onClickSkip();
        Assert.True(TimedUntil(() => dlg.m_animDone));
        Assert.Equal("txtFirstTime", dlg.m_descNode);
        var info = DataNebrixInfo.Instance.Get();
        // Winning level 0 moves the next level to 1, and its record sits at index 0 of
        // allMaxScore.
        Assert.Equal(1, info.nNextLevel);
        Assert.Equal(total, info.allMaxScore[0]);
    }

    /// <summary>A level of the real flow entered with its display, hits on the ship coming from the test alone.</summary>
    PlayerBehaviour EnterLevel0()
    {
        // The display is loaded and initialised before EnterRoom, and HeartsShown later reads its
        // text.
        var display = ResourceManager.Instance.LoadPrefab("ui/UINebrix", null, true)!;
        display.SetActive(true);
        display.GetComponent<UINebrix>()!.Init(UI.UINebrix);
        NebrixLogic.Instance.EnterRoom();
        Host.Frame();
        global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_nebrix;
        NebrixCoord.OnScreenChange();
        // Turns off collisions between enemy bullets and the ship, so hearts are lost only through
        // the test's own OnHit calls.
        Physics2D.IgnoreLayerCollision(Consts.s_layer_2dEnemyBullet, Consts.s_layer_2dPlayer, true);
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        NebrixLogic.Instance.m_mode = NebrixLogic.mode.normal;
        MsgS2C? begun = null;
        Msg.SendNebrixReq(new NebrixReq { nLevel = 0, isBeginPlay = true }, r => begun = r);
        Assert.True(FramesUntil(() => begun != null));
        NebrixLogic.Instance.StartLevel(0, 0);
        // The time run includes s_bornTime and a small margin, so the ship has been born and the
        // level is playing when it is returned.
        Host.Run(4 + PlayerBehaviour.s_bornTime + 0.2f, 0.02f);
        Assert.Equal(NebrixLogic.EStatus.levelPlaying, NebrixLogic.Instance.m_status);
        return PlayerBehaviour.Instance!;
    }

    /// <summary>Hits until the death dialog is up: each hit waits out the shield, then the flow's countdown and hide.</summary>
    DlgNebrixPlayerDie LoseTheLastHeart(PlayerBehaviour ship)
    {
        // Loops on the outcome, not on a fixed number of hits: in the test below the first call
        // ends at a die count of 3, the second after one more hit.
        while (NebrixLogic.Instance.m_action != NebrixLogic.EAction.playerDieNoHeart)
        {
            Assert.True(TimedUntil(() => !ship.m_isInvincible && NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying));
            ship.OnHit();
        }
        // The null-conditional matters before the dialog's first show, when there may be no info
        // for it yet; Status would throw there.
        Assert.True(TimedUntil(() => UIManager.Instance.GetUIInfo(UI.DlgNebrixPlayerDie)?.m_status == UIInfo.Status.isNormal));
        return Screen<DlgNebrixPlayerDie>(UI.DlgNebrixPlayerDie)!;
    }

    /// <summary>
    /// Reads the number on the display, so a test can compare it with the ship's own m_heart and
    /// notice when the two drift apart.
    /// </summary>
    string HeartsShown() =>
        (UIManager.Instance.GetUI(UI.UINebrix) as UINebrix)!.m_area!.Find("heart/text")!.SceneObject.GetComponent<TextHelper>()!.text;

    [Fact]
    public void A_revive_for_coins_and_one_by_video_give_the_ship_back_with_no_heart_and_restart_the_level()
    {
        var ship = EnterLevel0();
        var room = GameNebrix.Instance!;
        var logic = NebrixLogic.Instance;

        // Coins: the server takes the price, the ship is born again with the hearts the death left, none.
        var die = LoseTheLastHeart(ship);
        Assert.Equal((0, 3, "0"), (ship.m_heart, ship.m_dieCount, HeartsShown()));
        int coins = DataFortune.Instance.Get().nCoin;
        Click(die.Transform.Find("area/normal/btnCoin")!);
        Assert.True(TimedUntil(() => logic.m_status == NebrixLogic.EStatus.levelPlaying));
        Assert.Equal(coins - DlgNebrixPlayerDie.getNeedCoin(), DataFortune.Instance.Get().nCoin);
        Assert.Equal(UIInfo.Status.none, Status(UI.DlgNebrixPlayerDie));
        Assert.Equal((0, "0"), (ship.m_heart, HeartsShown()));
        Assert.True(ship.m_isInvincible, "born again behind its shield");
        // A small range instead of exactly 0, because frames may pass between the restart and the
        // moment the wait sees it.
        Assert.InRange(NebrixManager.Instance.UpdateTime, 0, 1);
        Assert.Equal(0, room.m_adCount);

        // So the next hit opens the dialog again; the video's revive is the same and is counted.
        Host.Run(3, 0.02f);
        // Bullets present after three seconds prove that the level really restarted and not just
        // its status.
        Assert.True(NebrixManager.Instance.AllNebrix.Sum(p => p.GetBullets().Count) > 0, "the patterns run again");
        die = LoseTheLastHeart(ship);
        Assert.Equal(4, ship.m_dieCount);
        Click(die.Transform.Find("area/btnContinue")!);
        Assert.True(TimedUntil(() => logic.m_status == NebrixLogic.EStatus.levelPlaying));
        Assert.Equal(UIInfo.Status.none, Status(UI.DlgNebrixPlayerDie));
        Assert.Equal((0, "0", 1), (ship.m_heart, HeartsShown(), room.m_adCount));
        // The variable still holds the purse from before the first revive, so one price in total
        // has been taken and the video cost nothing.
        Assert.Equal(coins - DlgNebrixPlayerDie.getNeedCoin(), DataFortune.Instance.Get().nCoin);
    }

    [Fact]
    public void The_arena_screen_shows_the_servers_arena()
    {
        var ui = Show<UINebrixAreana>(UI.UINebrixAreana);
        // The selected tab becomes 0 when the arena reply has been drawn, so this waits for the
        // server's data.
        Assert.True(FramesUntil(() => ui.m_selectedTab == 0));
        var held = DataNebrixAreanaInfo.Instance.Get();
        // A positive id shows that the holder was filled by the server; the pool text is then
        // checked against that same held value.
        Assert.True(held.id > 0);
        Assert.Equal("X" + global::Tools.Format.FormatNumber1(held.coinInPool), TextOf(ui.m_scrollRect_current!.Content!, "play/pool/txtCoin"));
    }
}
