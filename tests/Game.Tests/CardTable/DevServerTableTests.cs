/*
 * Plays one hand from login to payout with the client's own network code against a server in the
 * same process. The constructor starts the server with a fixed deck and a clock that the test
 * owns. The test connects, logs in and enters room 1, then alternates between running frames until
 * a client state appears and moving the server clock so that the server's timed steps fall due.
 * Dispose disconnects the client before it stops the server.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Server;

namespace Game.Tests.CardTable;

/// <summary>The real table logic and screen on the headless host playing one hand against a robot of the in-process development server.</summary>
public sealed class DevServerTableTests : MsgFixture
{
    readonly DevServerHandle _server;
    /// <summary>
    /// The server's clock stands still until advanceServer moves it. Access goes through
    /// Interlocked because the server may read the value from another thread.
    /// </summary>
    long _serverTicks = new DateTime(2030, 3, 10, 12, 0, 0, DateTimeKind.Utc).Ticks;

    TexasLogic Logic => TexasLogic.Instance;

    public DevServerTableTests()
    {
        // Port 0 lets the system choose a free port; the test reads the real one back from the
        // handle.
        var options = new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            EnableHttps = false,
            DataFolder = Path.Combine(TempFolder, "server-data"),
            Clock = () => new DateTime(Interlocked.Read(ref _serverTicks), DateTimeKind.Utc),
        };
        // With one robot the first four cards alternate between two players. The other five
        // improve neither pair, so the aces win.
        options.Texas.Robots = 1;
        // The own player deals first as the little blind: aces against the robot's kings.
        options.Texas.Deck = n => Cards.Parse("AH KH AD KD 2C 7S 9D JC 3H");
        _server = DevServer.StartAsync(options).GetAwaiter().GetResult();
    }

    public override void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        _server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    void advanceServer(double seconds) => Interlocked.Add(ref _serverTicks, TimeSpan.FromSeconds(seconds).Ticks);

    [Fact]
    public void One_hand_is_played_through_the_client_commands_and_won()
    {
        PlayerLogic.Instance.m_bindID = "1767225600abcd_g_googlePlay_r1";
        bool failed = false;
        global::Net.Manager.Instance.Connect("127.0.0.1", _server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        // A failed connection also ends this wait, and the login check below then reports it
        // without waiting for a connection.
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed));
        Msg.Login(_ => { });
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.logined));
        int self = PlayerLogic.Instance.GetPID();

        // The room row as the server has it (blind 20).
        GameConfig.Manager.Instance.texas_room["room1"] = new GameConfig.texas_room { key = "room1", id = 1, blind = 20, coinMin = 1000, coinMax = 20000, maxChip = 1000 };
        Logic.EnterRoom(1);
        Assert.NotNull(Logic.m_GameTexas);
        MsgS2C? entered = null;
        // Both callbacks store the answer, so a refusal ends the wait too; the empty error text
        // afterwards tells success.
        Msg.EnterRoom(new RoomInfo { strRoom = Consts.ROOM_TEXAS, nRoomId = 1 }, r => entered = r, r => entered = r);
        Assert.True(FramesUntil(() => entered != null && Logic.m_map_pid_info.ContainsKey(self)), "seated");
        Assert.Equal("", entered!.head.ErrDesc);

        advanceServer(1);
        Assert.True(FramesUntil(() => Logic.m_map_pid_info.Count == 2), "robot joins");
        advanceServer(10);
        Assert.True(FramesUntil(() => Logic.GetSelfInfo()?.m_allCard?.Count == 2), "own cards");
        Assert.True(Logic.m_isInRound);
        var robot = Logic.m_map_pid_info.Values.Single(i => i.m_PID != self);
        Assert.Empty(robot.m_allCard!);
        // The little blind, half of 20, is already paid from the 1000 chips.
        Assert.Equal(990, GameTexas.OwnChips());

        // Call or check whenever the turn is the own, let the robot think otherwise.
        TexasNtf_nextTurn? handled = null;
        var table = Logic.m_GameTexas!;
        // A non-zero own change means the hand is settled; the limit of 40 rounds keeps a stuck
        // hand from looping forever.
        for (int i = 0; i < 40 && table.m_lastSelfChange == 0; i++)
        {
            FramesUntil(() => Logic.m_nexTurn_self != handled || table.m_lastSelfChange != 0, 300);
            var turn = Logic.m_nexTurn_self;
            if (turn != null && turn != handled && table.m_lastSelfChange == 0)
            {
                // Remembering the message object keeps one turn from being answered twice.
                handled = turn;
                if (turn.nMinBet == 0) table.onClickCheck_turn();
                else table.onClickCall_turn();
                Assert.True(FramesUntil(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.texasCmd)), "command reply");
                continue;
            }
            advanceServer(1.5);
        }

        // Each side puts in 20, so the own chips fall to 980 and the pot of 40 brings them to
        // 1020, a gain of 20.
        Assert.Equal(20, table.m_lastSelfChange);
        // At the showdown the robot's kings were sent and shown.
        Assert.Equal(new[] { 13, 13 }, robot.m_allCard!.Select(c => c.num));
        Assert.Equal(1020, GameTexas.OwnChips());
        advanceServer(3);
        Assert.True(FramesUntil(() => !Logic.m_isInRound), "end of hand");
    }
}
