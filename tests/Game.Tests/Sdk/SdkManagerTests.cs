/*
 * Tests the bridge between the game and its platform plug-in in both directions. Outgoing calls go
 * through CallOSFunc to the plug-in and return its text; incoming callbacks arrive as
 * "name|parameter" in HandleOSFunc, which runs the handler registered for that name. Videos,
 * sign-in, push tokens and analytics are built on these two paths. The desktop plug-in posts its
 * callbacks for a later frame, so those tests run Host.Frame before checking results, while tests
 * with ScriptedPlugin deliver the callbacks themselves.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;

namespace Game.Tests.Sdk;

public sealed class SdkManagerTests : SdkFixture
{
    [Theory]
    [InlineData("ADMOB_VIDEO_ENDFAIL|p", "p")]
    [InlineData("admob_video_endfail|p", "p")]
    [InlineData("Admob_Video_EndFail|first|second", "first")]
    [InlineData("ADMOB_VIDEO_ENDFAIL|", "")]
    [InlineData("ADMOB_VIDEO_ENDFAIL", "")]
    public void Callbacks_reach_their_handler_by_lower_cased_name_with_the_text_up_to_the_next_bar(string text, string param)
    {
        // The name is matched without regard to case, and the parameter ends at the second bar:
        // "first|second" gives "first". A missing bar and a bar with nothing after it both give an
        // empty parameter.
        var got = new List<string>();
        Sdk.SetOSFunc(SDKManager.ADMOB_VIDEO_ENDFAIL, p => got.Add(p));
        Sdk.HandleOSFunc(text);
        Assert.Equal(new[] { param }, got);
    }

    [Fact]
    public void Unknown_names_are_logged_and_dropped_a_failing_handler_does_not_stop_the_next_and_a_name_holds_one_handler()
    {
        var got = new List<string>();
        Sdk.SetOSFunc("boom", _ => throw new InvalidOperationException("handler broke"));
        Sdk.SetOSFunc("Twice", p => got.Add("first " + p));
        // Differs from the previous registration only in case, so it replaces that handler instead
        // of joining it.
        Sdk.SetOSFunc("twice", p => got.Add("second " + p));
        using var log = Log.Capture();

        Sdk.HandleOSFunc("nobody|x");
        Sdk.HandleOSFunc("boom|x");
        Sdk.HandleOSFunc("TWICE|y");
        // Null is treated as empty text: it must not throw, and it appears as "" in the record
        // below.
        Sdk.HandleOSFunc(null!);

        Assert.True(log.Contains(LogLevel.Warning, "HandleOSFunc no handler for nobody"));
        Assert.True(log.Contains(LogLevel.Error, "handler broke"));
        Assert.Equal(new[] { "second y" }, got);
        // The record keeps the texts as they came in, with their original case, including those
        // that had no handler or whose handler threw.
        Assert.Equal(new[] { "nobody|x", "boom|x", "TWICE|y", "" }, Sdk.m_handled);
    }

    [Fact]
    public void Calls_go_to_the_plug_in_once_made_are_logged_and_a_failing_plug_in_answers_empty_text()
    {
        var plugin = new ScriptedPlugin();
        plugin.Answers[SDKManager.GetCountry] = "NZ";
        Sdk.SetPlugin(plugin);
        using var log = Log.Capture();

        Assert.Equal("NZ", Sdk.CallOSFunc(SDKManager.GetCountry, ""));
        Assert.Equal("", Sdk.CallOSFunc("NoSuchMethod", "x"));
        Assert.True(log.Contains("CallOSFunc GetCountry,"));
        Assert.True(log.Contains("CallOSFunc android:NZ"));

        plugin.Throw = new InvalidOperationException("plug-in died");
        Assert.Equal("", Sdk.CallOSFunc(SDKManager.GetLanguage, ""));
        Assert.True(log.Contains(LogLevel.Error, "plug-in died"));
        // ScriptedPlugin notes a call before it throws, so the failed GetLanguage is in the list
        // as well.
        Assert.Equal(new[] { "GetCountry,", "NoSuchMethod,x", "GetLanguage," }, plugin.Calls);

        // Answers given by a test take the plug-in's place.
        Sdk.m_answers[SDKManager.GetLanguage] = "zh";
        Assert.Equal("zh", Sdk.CallOSFunc(SDKManager.GetLanguage, ""));
        // The count stays at 3 because an answer found in m_answers is returned without asking the
        // plug-in.
        Assert.Equal(3, plugin.Calls.Count);
    }

    [Fact]
    public void The_device_id_push_token_and_account_id_reach_the_log_only_masked()
    {
        const string token = "push-token-0123456789-secret-WXYZ";
        const string player = "gp-player-000111222333";
        using var log = Log.Capture();

        // Has to come before the plug-in is swapped, since the desktop one supplies the real
        // device id.
        string device = Sdk.CallOSFunc(SDKManager.GetUDID, "");
        // This plug-in posts nothing, so the sign-in stays open until the test delivers the login
        // callback itself.
        Sdk.SetPlugin(new ScriptedPlugin());
        Sdk.SocialLogin(null, null);
        Sdk.HandleOSFunc(SDKManager.GMS_loginOK + "|playerid=" + player);
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onToken + "|" + token);
        Host.Frame(3);

        string all = string.Join("\n", log.Lines.Select(l => l.Text));
        Assert.Equal(32, device.Length);
        // The last four characters are left off the search, so a masked form that still shows them
        // passes, while a longer readable stretch from the start fails.
        foreach (var secret in new[] { device, token, player, PlayerLogic.Instance.m_bindID })
            Assert.DoesNotContain(secret[..^4], all);
        foreach (var secret in new[] { device, token, PlayerLogic.Instance.m_bindID })
            Assert.Contains(LogMask.Mask(secret), all);
        // The bind id is the player id followed by the build's platform and app, so masking the
        // log must not have altered the stored value.
        Assert.Equal(player + "googlePlay_r1", PlayerLogic.Instance.m_bindID);
    }

    // ---------- rewarded video ----------

    [Theory]
    [InlineData(DesktopPlugin.AdOutcome.Watched, true, "reward", "adOK")]
    [InlineData(DesktopPlugin.AdOutcome.Cancelled, true, "fail", "adUserCancel")]
    [InlineData(DesktopPlugin.AdOutcome.Cancelled, false, "", "adUserCancel")]
    [InlineData(DesktopPlugin.AdOutcome.NotLoaded, true, "", "adNotLoaded")]
    public void A_shown_video_ends_on_a_later_frame_with_its_callback_and_statistic(DesktopPlugin.AdOutcome outcome, bool withFail, string expected, string statistic)
    {
        Desktop.m_adOutcome = outcome;
        var got = new List<string>();
        Sdk.ShowAD(() => got.Add("reward"), withFail ? () => got.Add("fail") : null);
        // Nothing may run inside ShowAD itself; the caller gets control back before either
        // callback.
        Assert.Empty(got);
        Assert.Contains("ADMOB_showRewardAD,", Sdk.m_called);

        Host.Frame();

        // A video that is not loaded runs neither callback, even though a failure callback was
        // given; the player is told by a toast instead. A cancelled video without a failure
        // callback still sends its statistic.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, got);
        Assert.Equal(statistic, PendingStatistic);
        Host.Frame(3);                                      // the toast screen loads
        string notLoaded = LanLogic.Instance.Get("tips_ad_notLoaded");
        Assert.Equal(outcome == DesktopPlugin.AdOutcome.NotLoaded ? new[] { notLoaded } : Array.Empty<string>(), Toasts);
    }

    [Fact]
    public void The_ad_flow_runs_end_to_end_from_show_to_the_reward_request_and_a_second_video_end_rewards_again()
    {
        // The ad service was initialised by the root's ad component as it started.
        Assert.Contains(Sdk.m_called, c => c.StartsWith("ADMOB_init," + GoogleAD.s_app_id + ";", StringComparison.Ordinal));
        Assert.True(APP.Instance!.m_googleAD.IsRewardLoaded());

        int rewards = 0;
        Sdk.ShowAD(() =>
        {
            rewards++;
            // Asks for the reward from inside the callback, as a screen would, so the request is
            // already pending once the frame has ended.
            Msg.GetADReward(null);
        }, null);
        Host.Frame();
        Assert.Equal(1, rewards);
        Assert.True(Msg.m_allSendRecord.ContainsKey(IDMsg.getADReward));

        // The reward callback stays registered after the first video, so a second end message runs
        // it again without another ShowAD.
        Sdk.HandleOSFunc(SDKManager.ADMOB_VIDEO_END + "|again");
        Assert.Equal(2, rewards);
    }

    [Fact]
    public void A_video_shown_from_inside_a_video_callback_still_ends_on_a_later_frame()
    {
        int rewards = 0;
        void show() => Sdk.ShowAD(() =>
        {
            rewards++;
            // The next video is started while the callback of the last one is still running. Its
            // end has to wait for the following frame, giving one reward per frame, and the limit
            // of 3 ends the chain.
            if (rewards < 3) show();
        }, null);
        show();
        Host.Frame();
        Assert.Equal(1, rewards);
        Host.Frame();
        Assert.Equal(2, rewards);
        Host.Frame(3);
        Assert.Equal(3, rewards);
    }

    [Fact]
    public void Without_the_root_a_video_cannot_show_so_the_failure_callback_runs_and_late_callbacks_are_dropped()
    {
        Sdk.ShowAD(() => Assert.Fail("no reward without a video"), null);
        // The video was shown while the root existed, so its end message is already on the way.
        // Taking the root away now makes it arrive with nobody to handle it, and it is dropped
        // with a warning.
        APP.ResetForTests();
        using var log = Log.Capture();
        Host.Frame();
        Assert.True(log.Contains(LogLevel.Warning, "no root for plug-in callback admob_video_end"));

        int failed = 0;
        Sdk.ShowAD(() => Assert.Fail("no reward without a video"), () => failed++);
        // Here the failure callback runs within the call, without a frame, because no video was
        // started that could end later.
        Assert.Equal(1, failed);
        Assert.True(log.Contains(LogLevel.Error, "ShowAD without the root's ad component"));
    }

    // ---------- sign-in ----------

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void Desktop_sign_in_gives_a_stable_desktop_account_on_development_or_fake_account_settings(bool release, bool fake, bool ok)
    {
        // Sign-in works on development settings, or on release settings with fake accounts
        // switched on; only release without fake accounts fails.
        GameSetting.Instance!.m_release = release;
        GameSetting.Instance.m_bFakeAccount = fake;
        var got = new List<string>();
        Sdk.SocialLogin(() => got.Add("ok"), () => got.Add("fail"));
        Assert.Empty(got);
        Host.Frame();
        Assert.Equal(new[] { ok ? "ok" : "fail" }, got);
        // A successful sign-in joins the desktop account id with the platform and app suffix; a
        // failed one leaves the bind id empty.
        Assert.Equal(ok ? Desktop.AccountId() + "googlePlay_r1" : "", PlayerLogic.Instance.m_bindID);
        if (ok) Assert.StartsWith("desktop", PlayerLogic.Instance.m_bindID);
    }

    [Theory]
    [InlineData("playerid=123", "123googlePlay_r1")]
    [InlineData(" name = ann , playerid = 77 ", "77googlePlay_r1")]
    [InlineData("playerid=", "")]
    [InlineData("name=ann", "")]
    [InlineData("", "")]
    public void The_sign_in_parameter_gives_the_bind_id_and_one_without_a_player_id_fails(string param, string bindId)
    {
        Sdk.SetPlugin(new ScriptedPlugin());
        var got = new List<string>();
        Sdk.SocialLogin(() => got.Add("ok"), () => got.Add("fail"));
        // The parameter is a comma-separated list of key=value pairs with optional spaces: " name
        // = ann , playerid = 77 " yields 77. An empty player id fails in the same way as a missing
        // one.
        Sdk.HandleOSFunc(SDKManager.GMS_loginOK + "|" + param);
        Assert.Equal(new[] { bindId == "" ? "fail" : "ok" }, got);
        Assert.Equal(bindId, PlayerLogic.Instance.m_bindID);

        // The callbacks stay registered after the first result, so a later cancel message runs the
        // failure callback even when the sign-in had succeeded.
        Sdk.HandleOSFunc(SDKManager.GMS_loginCancel + "|user backed out");
        Assert.Equal(bindId == "" ? new[] { "fail", "fail" } : new[] { "ok", "fail" }, got);
    }

    [Theory]
    [InlineData(PluginPlatform.Other, "")]
    [InlineData(PluginPlatform.IPhone, "fail")]
    public void Platforms_without_the_plug_in_sign_in_never_call_it(PluginPlatform platform, string expected)
    {
        var plugin = new ScriptedPlugin { Platform = platform };
        Sdk.SetPlugin(plugin);
        var got = new List<string>();
        Sdk.SocialLogin(() => got.Add("ok"), () => got.Add("fail"));
        Host.Frame();
        // The two platforms differ: on IPhone the failure callback runs, while on Other neither
        // callback does. In both cases the plug-in is left alone.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, got);
        Assert.Empty(plugin.Calls);
    }

    // ---------- push and analytics ----------

    [Fact]
    public void A_push_token_before_login_is_sent_right_after_it_and_only_the_latest_of_several()
    {
        using var server = new FakeGameServer { Script = LoginAndHeartbeat };
        Connect(server);
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onToken + "|token-1");
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onToken + "|token-2");
        // Before login a token is only held back, so no request may be pending yet.
        Assert.False(Msg.m_allSendRecord.ContainsKey(IDMsg.initFirebase));

        LoginOk(server);
        // Waits for exactly one request; it carries token-2 because the later token took the place
        // of the earlier one.
        Assert.True(FramesUntil(() => server.Requests(IDMsg.initFirebase).Count == 1));
        Assert.Equal("token-2", server.Requests(IDMsg.initFirebase)[0].allMsg.firebase!.token);
    }

    [Fact]
    public void A_push_token_after_login_is_sent_at_once()
    {
        using var server = new FakeGameServer { Script = LoginAndHeartbeat };
        Connect(server);
        LoginOk(server);
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onToken + "|token-3");
        // No frame runs after the callback, so the request has to be registered as pending within
        // the callback itself.
        Assert.Equal("token-3", Msg.m_allSendRecord[IDMsg.initFirebase].m_msgC2S.allMsg.firebase!.token);
    }

    [Fact]
    public void Push_messages_are_logged_and_analytics_events_go_to_the_plug_in()
    {
        using var log = Log.Capture();
        Sdk.HandleOSFunc(SDKManager.FIREBASE_onMsg + "|hello there");
        FireBaseLogic.Instance.LogEvent("ui_UIMain");
        Assert.True(log.Contains(LogLevel.Error, "OnFCMMsg hello there"));
        // The event name is passed to the plug-in in the form key=name, which is also how it
        // appears in the log.
        Assert.Contains("FB_logEvent,key=ui_UIMain", Sdk.m_called);
        Assert.True(log.Contains("analytics event key=ui_UIMain"));
        Assert.Equal(new[] { "ui_UIMain" }, FireBaseLogic.s_events);
    }
}
