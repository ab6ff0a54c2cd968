/*
 * Checks that jumps, room entry errors, item cells and push tokens cope with missing screens,
 * throwing callbacks and bad data. The navigation tests set the static sub-scene, show only the
 * screens a case needs, call a Helper jump and let simulated time pass before they look at the
 * screen manager. The item test fills a cell with old values so that untouched parts can be told
 * from updated ones. The push test runs against a fake server and checks both the client's records
 * and the server's requests. Singletons changed by the jumps are restored in a finally block.
 */
using System.Numerics;
using Game.Tests.Net.Msg;
using Game.Tests.Sdk;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Nav;

/// <summary>Jumps that meet a screen not up or a callback that throws, and an item cell given bad data.</summary>
public sealed class NavGuardTests : NavFixture
{
    /// <summary>
    /// Gives the hide and show animations 1.5 seconds of host time to finish.
    /// </summary>
    void settle() => Host.Run(1.5f);

    [Theory]
    [InlineData(Consts.SubScene_login)]
    [InlineData(Consts.SubScene_nebrix)]
    [InlineData(Consts.SubScene_texas)]
    public void A_lobby_jump_whose_screen_to_hide_is_not_up_goes_on_at_once(int from)
    {
        // Only the sub-scene number is set; its screen is never shown. The jump therefore has no
        // hide to wait for and must still reach its callback.
        global::Nebrix.Shell.APP.s_subScene = from;
        bool called = false;
        Helper.JumpToMain(() => called = true);
        settle();
        Assert.True(called);
        Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
        Assert.True(Mgr.IsVisible(UI.UIMain));
    }

    [Fact]
    public void A_refused_entry_without_the_curtain_up_still_tells_the_player()
    {
        // States the precondition: with no curtain to take down, the tip has to appear all the
        // same.
        Assert.False(Mgr.IsVisible(UI.UISwitchScene));
        Helper.dealError_enterRoom((int)IDError.enterRoom_inOtherRoom, Consts.ROOM_TEXAS);
        settle();
        Assert.True(Mgr.IsVisible(UI.DlgCommonTip));
    }

    [Theory]
    [InlineData("JumpToMain")]
    [InlineData("JumpToNebrix")]
    [InlineData("onReceiveEnterRoom")]
    public void A_callback_that_throws_is_logged_and_the_jump_still_finishes(string jump)
    {
        var audio = new RecordingAudioDevice();
        Audio.Use(audio);
        // In this editor mode the shooter jump places the room but starts no level, which keeps
        // that case to the jump itself.
        GameSetting.Instance = new GameSetting { m_editorWindow = EditWindow.pointImageWindow };
        using var log = Log.Capture();
        Action boom = () => throw new InvalidOperationException("boom");
        try
        {
            switch (jump)
            {
                case "JumpToMain":
                    global::Nebrix.Shell.APP.s_subScene = Consts.SubScene_texas;
                    // The table screen is really up here, so the callback runs on the path that
                    // hides a screen first.
                    ShowAndSettle(UI.UIPlay);
                    Helper.JumpToMain(boom);
                    settle();
                    // The music comes after the callback.
                    Assert.Contains("music play audio/loop/lob_bg loop", audio.Calls);
                    Assert.Equal(Consts.SubScene_main, global::Nebrix.Shell.APP.s_subScene);
                    break;
                case "JumpToNebrix":
                    Helper.JumpToNebrix(3, NebrixLogic.mode.areana, boom);
                    settle();
                    Assert.True(NebrixLogic.Instance.IsInRoom());
                    Assert.Equal(Consts.SubScene_nebrix, global::Nebrix.Shell.APP.s_subScene);
                    break;
                case "onReceiveEnterRoom":
                    ShowAndSettle(UI.UISwitchScene);
                    Helper.onReceiveEnterRoom(null, boom);
                    // The curtain stays up for a while after the table screen appears, so this
                    // case waits longer than settle does.
                    Host.Run(3);
                    Assert.True(Mgr.IsVisible(UI.UIPlay));
                    Assert.False(Mgr.IsVisible(UI.UISwitchScene));
                    break;
            }
            // The test data doubles as the log prefix, for example "JumpToNebrix callback failed".
            // Single also rules out a second report of the same failure.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(jump + " callback failed", StringComparison.Ordinal)
                && l.Text.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            // The room logic and the settings are shared statics, so they are put back even when
            // an assertion fails.
            NebrixLogic.Instance.LeaveRoom();
            GameSetting.Reset();
        }
    }

    /// <summary>An item cell as the mail detail lays it out, showing an old item.</summary>
    static Transform itemCell()
    {
        // The child names matter: the cell is read back through "icon", "num/text" and
        // "name/text". Each part starts with an old value, so a part that was not written still
        // shows it.
        var cell = UIKit.Node("cell", global::Nebrix.Shell.APP.Instance!.m_trCanvas, new Vector2(100, 100));
        var icon = UIKit.Image("icon", cell, new Vector2(60, 60), null, Color.White).SceneObject.AddComponent<SpriteHelper>();
        (icon.m_allAtlasName, icon.m_allImageName) = (new[] { "item" }, new[] { "old" });
        foreach (var part in new[] { "num", "name" })
            UIKit.Text("text", UIKit.Node(part, cell, new Vector2(100, 20)), new Vector2(100, 20), "old " + part).SceneObject.AddComponent<TextHelper>();
        return cell;
    }

    static (string atlas, string image, string num, string name) shown(Transform cell)
    {
        var icon = cell.Find("icon")!.SceneObject.GetComponent<SpriteHelper>()!;
        string text(string part) => cell.Find(part + "/text")!.SceneObject.GetComponent<Text>()!.Value;
        return (icon.m_allAtlasName[0], icon.m_allImageName[0], text("num"), text("name"));
    }

    /// <summary>
    /// An unknown item leaves all four parts old. A known item with an unusable icon text still
    /// gets its number and name, 1500 becoming X1.50K, and only the icon stays old.
    /// </summary>
    [Theory]
    // item id, icon text in the item table (null: as shipped), what the cell shows after, the error logged
    [InlineData("gold", null, "item|old|old num|old name", "GetItemInfo none")]
    [InlineData("item_coin", "item_coin", "item|old|X1.50K|name", "SetWidgetItem icon item_coin")]
    [InlineData("item_coin", "", "item|old|X1.50K|name", "SetWidgetItem icon ")]
    [InlineData("item_coin", null, "item|item_coin|X1.50K|name", null)]
    public void An_item_cell_is_left_alone_for_an_unknown_item_and_keeps_its_icon_for_an_icon_text_without_a_bar(
        string item, string? icon, string expected, string? error)
    {
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        // Edits the loaded table row in place, so the tables must be loaded first.
        if (icon != null) GameConfig.Manager.Instance.Get_item_main("item_coin")!.icon = icon;
        var cell = itemCell();
        using var log = Log.Capture();
        global::Tools.Widget.SetWidgetItem(cell, item, 1500);
        var (atlas, image, num, name) = shown(cell);
        string coinName = LanLogic.Instance.Get("item_name_item_coin");
        // The item's name depends on the language table, so a match is replaced by the word
        // "name"; any other text is kept and shows up in the failure message.
        Assert.Equal(expected, string.Join("|", atlas, image, num, name == coinName ? "name" : name));
        if (error != null) Assert.True(log.Contains(LogLevel.Error, error));
        else Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}

/// <summary>The push service given an empty token by the plug-in.</summary>
public sealed class PushTokenGuardTests : SdkFixture
{
    /// <summary>
    /// The token part is empty either after a separator or with no separator at all, and it arrives
    /// before or after the login, since a token could also be sent late, once the login is done.
    /// </summary>
    [Theory]
    [InlineData("|", false)]
    [InlineData("", false)]
    [InlineData("|", true)]
    public void An_empty_push_token_is_never_sent(string rest, bool beforeLogin)
    {
        using var server = new FakeGameServer { Script = LoginAndHeartbeat };
        Connect(server);
        using var log = Log.Capture();
        if (!beforeLogin) LoginOk(server);
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onToken + rest);
        if (beforeLogin) LoginOk(server);
        // Frames run on before the checks, so that a request sent by mistake would have time to
        // reach the server.
        FramesFor(200);
        Assert.True(log.Contains(LogLevel.Warning, "empty push token not sent"));
        // Looks at both ends: the client has no record of sending the message and the server
        // received no such request.
        Assert.False(Msg.m_allSendRecord.ContainsKey(IDMsg.initFirebase));
        Assert.Empty(server.Requests(IDMsg.initFirebase));
    }
}
