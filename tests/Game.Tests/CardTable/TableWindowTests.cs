/*
 * Starts the real program in a window, brings a card table to the middle of a hand and saves a
 * picture of it. The test takes the place of the login: it hides that screen, stores the player
 * and chips and loads the tables, and then enters room 1. Notifications go straight to the table
 * logic through feed, in the order of a hand, up to the own player's turn. Frames must run before
 * the picture is taken, so that the animations can play.
 */
using Game.Tests.App;
using msg;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.CardTable;

/// <summary>The card table in the real program's window, mid-hand from scripted notifications.</summary>
[Collection("Window")]
public class TableWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void A_table_mid_hand_draws_its_cards_and_seats()
    {
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);
        UIManager.Instance.HideUI(UI.UILogin, null);
        DataPlayerInfo.Instance.Set(new PlayerInfo { PID = 10, strNickname = "me", nHeadType = 101 });
        DataItem.Instance.Set(new Item { allItem = { new OneItem { strID = "item_chip", count = 2000 } } });
        // The login would have loaded the tables: the captions and labels are read from them.
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        // Written after LoadAll, so that this row with blind 100 is the one EnterRoom(1) finds.
        GameConfig.Manager.Instance.texas_room["room1"] = new GameConfig.texas_room { key = "room1", id = 1, blind = 100 };
        TexasLogic.Instance.EnterRoom(1);
        host.RunFrames(2, 1f / 60f);

        void feed(params TexasNtf[] ntfs)
        {
            var body = new AllMsgS2C();
            body.allTexasNtf.AddRange(ntfs);
            TexasLogic.Instance.HandleNtf_texasntf(new NotifyS2C { head = new HeadS2C { ID = IDMsg.texasNtf }, allMsg = body });
        }
        var enter = new TexasNtf_enterTable();
        // Pairs of player id and server seat. The own id 10 at seat 0 matches the stored player,
        // so server and local seats agree.
        foreach (var (pid, pos) in new[] { (10, 0), (21, 1), (22, 2), (23, 3), (24, 4) })
        {
            enter.allPID.Add(pid); enter.allPos.Add(pos);
            enter.allPlayer.Add(new PlayerInfo { PID = pid, strNickname = "p" + pid, nHeadType = pid % 2 == 0 ? 3 : 103 });
            enter.allFortune.Add(new Fortune { nCoin = 1000 * pid });
            enter.allItem.Add(new Item { allItem = { new OneItem { strID = "item_chip", count = 100 * pid } } });
        }
        feed(new TexasNtf { enterTable = enter });
        feed(new TexasNtf { beginRound = new TexasNtf_beginRound { pos_littleBlind = 1, pos_bigBlind = 2 } });
        var deal = new TexasNtf_distCard { strRoundType = "preFlop" };
        foreach (var pid in new[] { 10, 21, 22, 23, 24 }) deal.allPlayerCard.Add(new PlayerCard { PID = pid, cInfo = Cards.Parse(pid == 10 ? "AH KH" : "2C 3D") });
        feed(new TexasNtf { distCard = deal });
        // The player id is left at 0, which marks these as community cards.
        feed(new TexasNtf { distCard = new TexasNtf_distCard { strRoundType = "flop", allPlayerCard = { new PlayerCard { cInfo = Cards.Parse("QH JH 2S") } } } });
        feed(new TexasNtf { bet = new TexasNtf_bet { PID = 23, chipBeted = 200, strType = "raise", chipNow = 2100 } });
        // The turn is the own player's, which is what brings up the turn panel checked at the end.
        feed(new TexasNtf { nextTurn = new TexasNtf_nextTurn { PID = 10, nMinBet = 200, nRaiseCount = 1 } });
        // Three seconds of game time, longer than the flop's last card needs to land.
        host.RunFrames(180, 1f / 60f);

        var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "texas_table.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));
        // The picture is checked just for being there; this is the check on the state of the table
        // itself.
        Assert.True(TexasLogic.Instance.m_GameTexas!.m_trCmd_turn!.SceneObject.ActiveSelf);
    }
}
