/*
 * Checks the milestone bar of the free-coin screen from mission data to pixels, claim requests and
 * coin bursts. The constructor replaces the mission table with three counts, Show puts the
 * player's missions into DataMission before opening the screen, and Looks condenses the state of
 * all milestones into a short string. Clicks then go through a scripted loopback server, whose
 * reply updates the data and so the screen. Bursts and tips are read from the static lists of
 * FeatureFx, and the video's outcome is chosen on the desktop plugin.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Screens.Features;

/// <summary>Free coins: milestones from the table, their looks for the held progress, claims and the rewarded video.</summary>
public sealed class FreeCoinTests : FeatureFixture
{
    public FreeCoinTests()
    {
        // Counts 5, 10 and 20 (the table's rows in a shuffled order, to show the sort by count).
        Cfg.mission_texas.Clear();
        // Replacing the shipped rows fixes the largest count at 20, from which the bar's length
        // and the positions along it are worked out.
        foreach (var (key, cnt, reward) in new[] { ("texas_play_10", 10, 400), ("texas_play_5", 5, 200), ("texas_play_20", 20, 800) })
            Cfg.mission_texas[key] = new GameConfig.mission_mission { key = key, cnt = cnt, reward = reward };
    }

    /// <summary>
    /// Without arguments the mission list is emptied, which stands for a player with no progress.
    /// The data has to be there before the screen opens.
    /// </summary>
    UIFreeCoin Show(params OneMission[] missions)
    {
        DataMission.Instance.Set(missions.ToList());
        return ShowAndSettle<UIFreeCoin>(UI.UIFreeCoin);
    }

    static OneMission M(string id, int finished, bool rewarded = false) => new() { strMissionID = id, nFinished = finished, bRewarded = rewarded };

    static Transform Node(UIFreeCoin ui, string key) => ui.m_allNode[key].m_transform!;

    /// <summary>A milestone's look: "-" neither box, "n" box not reached, "r" box reached, "o" opened.</summary>
    static string Look(UIFreeCoin ui, string key)
    {
        var n = Node(ui, key);
        // An opened picture wins over the box. Both at once would be a contradiction and gives
        // "?", which no expected string contains, so the test fails visibly.
        if (Active(n, "opened")) return Active(n, "btnBox") ? "?" : "o";
        if (!Active(n, "btnBox")) return "-";
        // "r" asks for the reached picture alone; a box that shows both pictures, or neither,
        // reads as "n".
        return Active(n, "btnBox/p/reached") && !Active(n, "btnBox/p/notReached") ? "r" : "n";
    }

    /// <summary>
    /// Joined in the order of m_allNode, which runs by count: "o n n" means 5 opened, 10 and 20 not
    /// reached.
    /// </summary>
    static string Looks(UIFreeCoin ui) => string.Join(" ", ui.m_allNode.Keys.Select(k => Look(ui, k)));

    /// <summary>
    /// Read through the milestone of 5; its slider runs to 20, the largest count, so it shows the
    /// progress of the whole room.
    /// </summary>
    static float SliderValue(UIFreeCoin ui) => ui.m_allNode["texas_play_5"].m_slider!.Value;

    [Fact]
    public void Milestones_sit_along_the_bar_by_their_count_with_the_last_at_the_end()
    {
        var ui = Show();
        Assert.Equal(new[] { "texas_play_5", "texas_play_10", "texas_play_20" }, ui.m_allNode.Keys);
        var bar = (RectTransform)Node(ui, "texas_play_5").Parent!;
        float w = bar.Rect.Width;
        Assert.True(w > 0);
        // Each X is the bar's width times count over largest count: 5/20 gives w/4, 10/20 gives
        // w/2 and 20/20 the full width.
        Assert.Equal(new[] { w / 4, w / 2, w }, ui.m_allNode.Values.Select(n => ((RectTransform)n.m_transform!).AnchoredPosition.X));
        Assert.Equal(new[] { "5", "10", "20" }, ui.m_allNode.Values.Select(n => Text(n.m_transform!, "txt/text")));
        // The node carries its mission key as a saved string, so a box can be traced back to its
        // mission.
        Assert.Equal("texas_play_10", ComponentHelper.GetSavedString(Node(ui, "texas_play_10").SceneObject, "id"));
        var row = ui.m_scrollRect!.Content!.Find("texas")!;
        Assert.Equal(Lan("ui_texas"), Text(row, "name"));
        Assert.Equal(20, ui.m_allNode["texas_play_5"].m_slider!.MaxValue);
        Assert.Equal("300", Text(ui.m_trAD!, "btnCoin2/p/text"));
    }

    /// <summary>
    /// The fourth row traces both rules: the first listed mission naming the room sets the bar to
    /// 12; the milestone of 5 is rewarded and opened, 10 is reached because 12 &gt;= 10, and 20 has
    /// no mission and shows no box. In the last row 25 is held to the bar's end at 20, and in the
    /// second a mission of another kind moves nothing.
    /// </summary>
    public static TheoryData<OneMission[], float, string> Progress => new()
    {
        { new OneMission[0], 0, "- - -" },
        { new[] { M("daily_login", 9) }, 0, "- - -" },
        // the bar follows the first mission naming the room; each milestone its own mission
        { new[] { M("texas_play_5", 7, rewarded: true), M("texas_play_10", 3), M("texas_play_20", 3) }, 7, "o n n" },
        { new[] { M("texas_play_10", 12), M("texas_play_5", 12, rewarded: true) }, 12, "o r -" },
        { new[] { M("texas_play_20", 25) }, 20, "- - r" },
    };

    [Theory, MemberData(nameof(Progress))]
    public void Each_milestone_shows_the_look_of_its_own_mission(OneMission[] missions, float slider, string looks)
    {
        var ui = Show(missions);
        Assert.Equal(slider, SliderValue(ui));
        Assert.Equal(looks, Looks(ui));
    }

    [Fact]
    public void A_box_not_reached_shows_the_tip_with_the_room_count_and_reward()
    {
        var ui = Show(M("texas_play_10", 3));
        // With 3 of 10 done the box is not reached, so the tap explains the goal.
        Click(Node(ui, "texas_play_10"), "btnBox");
        var tip = Assert.Single(FeatureFx.s_tips);
        Assert.Equal(Lan("ui_mission_finish_count").Replace("<1>", Lan("ui_texas")).Replace("<2>", "10"), tip.title);
        Assert.Equal(Lan("ui_mission_reward_coin").Replace("<1>", "400"), tip.content);
    }

    [Fact]
    public void A_reached_box_claims_its_mission_and_the_reply_opens_it_with_a_burst_at_the_box()
    {
        using var server = new FakeGameServer();
        // The reply carries the whole state after the claim: the first mission rewarded, the
        // second unchanged. The look "o n -" at the end comes from this data.
        server.Script = q => q.head.ID == IDMsg.getMissionReward
            ? new object[] { Reply(IDMsg.getMissionReward, new AllMsgS2C { allMission = { M("texas_play_5", 6, rewarded: true), M("texas_play_10", 6) } }) }
            : null;
        Connect(server);
        var ui = Show(M("texas_play_5", 6), M("texas_play_10", 6));
        Assert.Equal("r n -", Looks(ui));
        // Taken before the tap, so the burst is compared with where the box stood when it was
        // claimed; the burst starts 0.2 above it.
        var at = Node(ui, "texas_play_5").Position;

        Click(Node(ui, "texas_play_5"), "btnBox");
        Assert.True(GameFramesUntil(() => FeatureFx.s_bursts.Count > 0));
        Assert.Equal("texas_play_5", Assert.Single(server.Requests(IDMsg.getMissionReward)).allMsg.getMissionReward!.strMissionID);
        var burst = Assert.Single(FeatureFx.s_bursts);
        Assert.Equal(10, burst.count);
        Assert.True(System.Numerics.Vector3.Distance(at + new System.Numerics.Vector3(0, 0.2f, 0), burst.at) < 1e-4f);
        Assert.Equal("o n -", Looks(ui));
    }

    [Fact]
    public void A_watched_video_asks_for_the_reward_and_bursts_25_coins_and_a_cancelled_one_sends_nothing()
    {
        using var server = new FakeGameServer();
        server.Script = q => q.head.ID == IDMsg.getADReward
            ? new object[] { Reply(IDMsg.getADReward, new AllMsgS2C { fortune = new Fortune { nCoin = 300 } }) }
            : null;
        Connect(server);
        var ui = Show();
        var desktop = Assert.IsType<DesktopPlugin>(SDKManager.Instance.Plugin);

        desktop.m_adOutcome = DesktopPlugin.AdOutcome.Cancelled;
        Click(ui.m_trAD!, "btnCoin2");
        // Leaves time for a wrongly sent request to reach the server; without the wait the empty
        // list would prove nothing.
        FramesFor(100);
        Assert.Empty(server.Requests(IDMsg.getADReward));
        Assert.Empty(FeatureFx.s_bursts);

        desktop.m_adOutcome = DesktopPlugin.AdOutcome.Watched;
        // Lets the click lock of the first tap run out, or the second tap could be swallowed.
        Host.Frame(40);
        Click(ui.m_trAD!, "btnCoin2");
        Assert.True(GameFramesUntil(() => FeatureFx.s_bursts.Count > 0));
        Assert.Single(server.Requests(IDMsg.getADReward));
        Assert.Equal(25, Assert.Single(FeatureFx.s_bursts).count);
        Assert.Equal(300, DataFortune.Instance.Get().nCoin);
        // Only a lower bound, because the number of statistics sent is not what this test fixes.
        Assert.True(server.Requests(IDMsg.addStatistic).Count >= 1);
    }
}
