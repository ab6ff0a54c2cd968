/*
 * Drives the feedback form from the typed text to the stored daily count, against a loopback
 * server. A test connects a server, opens the form and calls Send, which types, taps the button
 * and returns the toasts; the server's request list then shows what really went out. Two memories
 * decide the outcome: the local store holds "date=count" and outlives a run, while EmailLogic
 * remembers the texts already sent only until its singleton is reset. Stored must be seeded before
 * sending, and the last tests follow the form's tip and mascot through closing and reopening.
 */
using Game.Tests.Net.Msg;
using msg;
using Nebrix.Engine;
using static Game.Tests.Net.Msg.FakeGameServer;

namespace Game.Tests.Screens.Features;

/// <summary>The feedback form: the length rule, the daily limit in the local store, the once-per-run rule and the mask.</summary>
public sealed class FeedbackTests : FeatureFixture
{
    /// <summary>
    /// Written without zero padding, exactly as the store writes it; the expected values are built
    /// from it as Today + "=1".
    /// </summary>
    const string Today = "2026-1-1"; // the fixture's device clock, UTC zone
    /// <summary>
    /// Forty characters clear the minimum of 32, so this text is accepted wherever length is not
    /// the point.
    /// </summary>
    static readonly string Long = new('a', 40);

    public FeedbackTests()
    {
        // Pins the limit, so the expectations do not hang on the shipped table: a stored 2 still
        // allows a send and a stored 3 does not.
        Cfg.rest_rest["max_feedback_oneday"].nValue = 3;
        DataPlayerInfo.Instance.Set(new PlayerInfo { strNickname = "ann" });
    }

    /// <summary>
    /// Answers feedback requests only, with an error when err is given; other messages get no
    /// scripted reply. The caller owns the server and disposes it.
    /// </summary>
    FakeGameServer Server(string err = "")
    {
        var server = new FakeGameServer();
        server.Script = q => q.head.ID == IDMsg.feedback ? new object[] { Reply(IDMsg.feedback, err: err) } : null;
        Connect(server);
        return server;
    }

    /// <summary>
    /// Reads and writes the raw "date=count" entry past EmailLogic, so tests can plant old or
    /// malformed values; it reads as "" while nothing is stored.
    /// </summary>
    static string Stored
    {
        get => SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.feedback_count, "");
        set => SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.feedback_count, value);
    }

    UIFeedback Show() => ShowAndSettle<UIFeedback>(UI.UIFeedback);

    static InputField Input(UIFeedback ui) => ui.m_inputContent!.SceneObject.GetComponent<InputField>()!;

    /// <summary>Types a text, taps send and waits until the request (if any) was answered.</summary>
    string[] Send(UIFeedback ui, string text, FakeGameServer server)
    {
        Input(ui).Text = text;
        // Remembered because the server's list grows over the test: only a request beyond this
        // number belongs to this tap.
        int before = server.Requests(IDMsg.feedback).Count;
        Click(ui.m_trArea!, "btnSend");
        // Waits for the request and for its send record to clear, so that the reply has been
        // handled too. A refused text sends nothing and simply uses up the limit, which is why the
        // result is not asserted here.
        FramesUntil(() => server.Requests(IDMsg.feedback).Count > before && Msg.m_allSendRecord.Count == 0, 300);
        // Taken before the extra frames below, during which a toast could expire.
        var toasts = ToastTexts();
        Host.Frame(40); // past the click lock
        return toasts;
    }

    [Theory]
    [InlineData(31, false)]
    [InlineData(32, true)]
    public void A_text_needs_32_characters(int length, bool sent)
    {
        using var server = Server();
        var ui = Show();
        var toasts = Send(ui, new string('x', length), server);
        Assert.Equal(sent ? 1 : 0, server.Requests(IDMsg.feedback).Count);
        Assert.Equal(new[] { sent ? Lan("tips_send_success") : Lan("tips_min_input_count").Replace("<1>", "32") }, toasts);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1001, false)]
    public void A_text_over_1000_characters_is_refused_at_the_form_with_a_toast(int length, bool sent)
    {
        using var server = Server();
        var ui = Show();
        // This character is one char but three bytes in UTF-8, so 1000 of them make 3000 bytes.
        // That the text still passes shows the limit counts characters.
        var toasts = Send(ui, new string('飞', length), server);
        Assert.Equal(sent ? 1 : 0, server.Requests(IDMsg.feedback).Count);
        Assert.Equal(new[] { sent ? Lan("tips_send_success") : Lan("tips_max_input_count").Replace("<1>", "1000") }, toasts);
        Assert.Equal(sent ? Today + "=1" : "", Stored);
    }

    [Fact]
    public void The_request_carries_the_text_as_a_feedback_mail_with_the_nickname_and_language()
    {
        using var server = Server();
        var ui = Show();
        Send(ui, Long, server);
        var pack = Assert.Single(server.Requests(IDMsg.feedback)).allMsg.feedback!;
        Assert.Equal((Long, "feedback", Lan("tips_feedback_title_from_player").Replace("<1>", "ann"), "en"),
            (pack.email_detail!.content, pack.email_simple!.kind, pack.email_simple.title, pack.email_simple.lan));
        Assert.Equal(Today + "=1", Stored);
        Assert.Equal(Long, Input(ui).Text); // the form keeps the text
    }

    [Fact]
    public void At_the_daily_limit_the_limit_toast_shows_before_any_check_of_the_text()
    {
        // The limit is already used up, and the text "short" also breaks the 32-character rule.
        // Both refusals apply, so the toast reveals which check comes first.
        Stored = Today + "=3";
        using var server = Server();
        var ui = Show();
        var toasts = Send(ui, "short", server);
        Assert.Equal(new[] { Lan("tips_feedback_toomuch").Replace("<1>", "3") }, toasts);
        Assert.Empty(server.Requests(IDMsg.feedback));
    }

    /// <summary>
    /// Yesterday's 2 counts as 0 and the send stores 1; today's "x" cannot be read as a number and
    /// also starts from 0; today's 2 becomes 3, the last send the limit allows.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31=2", 0, Today + "=1")]
    [InlineData(Today + "=x", 0, Today + "=1")]
    [InlineData(Today + "=2", 2, Today + "=3")]
    public void The_daily_count_starts_again_on_a_new_date_and_counts_a_bad_number_as_0(string stored, int countBefore, string after)
    {
        Stored = stored;
        Assert.Equal(countBefore, EmailLogic.Instance.GetFeedbackTodayCount());
        using var server = Server();
        var ui = Show();
        Send(ui, Long, server);
        Assert.Equal(after, Stored);
    }

    [Fact]
    public void The_same_text_goes_once_per_run_and_a_failed_send_counts_for_nothing()
    {
        // The failing server lives in its own block and the client disconnects before it is
        // disposed, so the second server can be connected to afresh.
        using (var failing = Server(err: "busy"))
        {
            var ui = Show();
            Send(ui, Long, failing);
            Assert.Single(failing.Requests(IDMsg.feedback));
            Assert.Equal("", Stored);
            Assert.False(EmailLogic.Instance.IsFeedbackSended(Long));
            global::Net.Manager.Instance.DisConnect();
        }
        using var server = Server();
        // The form stayed open through the reconnect, so the instance is fetched instead of being
        // shown again.
        var form = (UIFeedback)UIManager.Instance.GetUI(UI.UIFeedback)!;
        Send(form, Long, server);
        // The repeated text is answered with the success toast although no request leaves, so the
        // player sees no difference while the server still holds a single request.
        var toasts = Send(form, Long, server);
        Assert.Single(server.Requests(IDMsg.feedback));
        // The first send's toast may still be up; the second adds the same text.
        Assert.Equal(Lan("tips_send_success"), toasts[^1]);
        Assert.All(toasts, t => Assert.Equal(Lan("tips_send_success"), t));
        Assert.Equal(Today + "=1", Stored);

        // A new run forgets the texts sent.
        Singleton<EmailLogic>.ResetForTests();
        // Only the memory of sent texts was dropped. The store keeps its count, so the same text
        // goes out again and the day's number rises from 1 to 2.
        Send(form, Long, server);
        Assert.Equal(2, server.Requests(IDMsg.feedback).Count);
        Assert.Equal(Today + "=2", Stored);
    }

    [Fact]
    public void Bad_words_are_masked_as_typed_and_never_sent()
    {
        BadWordsLogic.Instance.m_filters.Add("darn");
        using var server = Server();
        var ui = Show();
        Input(ui).Text = "well darn";
        // Each masked letter becomes one asterisk, so the length of the text stays the same.
        Assert.Equal("well ****", Input(ui).Text);

        // Text placed without typing is masked on the way out.
        Input(ui).SetTextWithoutNotify("darn " + Long);
        // Clicked directly, because the Send helper assigns Text and would run the mask for typing
        // first.
        Click(ui.m_trArea!, "btnSend");
        Assert.True(FramesUntil(() => server.Requests(IDMsg.feedback).Count == 1));
        Assert.Equal("**** " + Long, server.Requests(IDMsg.feedback)[0].allMsg.feedback!.email_detail!.content);
    }

    [Fact]
    public void The_form_is_kept_on_hide_with_its_text_and_types_its_tip_on_every_show()
    {
        using var log = Log.Capture();
        var ui = Show();
        Assert.Equal(Lan("ui_email_main"), Text(ui.m_trArea!, "content/leftText"));
        Assert.Equal(Lan("ui_send"), Text(ui.m_trArea!, "btnSend/p/text"));
        Host.Run(4f);
        Assert.Equal(Lan("tips_feedback_desc"), Text(ui.m_trArea!, "tips/txt2/text"));
        // The typing sound is the throttled group, not a sound of its own: nothing is missed per letter.
        Assert.False(log.Contains("cant find"));
        Input(ui).Text = "draft";
        ui.Close();
        // Closing takes some frames, and showing the form again before it is hidden would not test
        // a reopening.
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.UIFeedback)));
        var again = ShowAndSettle<UIFeedback>(UI.UIFeedback);
        Assert.Same(ui, again);
        Assert.Equal("draft", Input(again).Text);
        // Right after the show the tip is not yet whole, which proves that typing began anew
        // although the node still held the full text from before.
        Assert.NotEqual(Lan("tips_feedback_desc"), Text(ui.m_trArea!, "tips/txt2/text"));
    }

    [Fact]
    public void The_mascot_speaks_while_the_tip_types_on_every_show()
    {
        var ui = Show();
        var mascot = ui.m_trTips!.GetComponentInChildren<WidgetMascot>(true)!;
        var tongue = mascot.Transform.Find("tongue")!.SceneObject;
        Host.Run(0.5f);
        Assert.True(tongue.ActiveSelf);
        // The saved animation name is checked next to the tongue, so the helper's state and the
        // visible picture must agree, both here and when it is cleared at the end of typing.
        Assert.Equal("speak", mascot.GetComponent<AnimatorHelper>()!.m_savedAnim);
        Host.Run(4f);
        Assert.Equal(Lan("tips_feedback_desc"), Text(ui.m_trArea!, "tips/txt2/text"));
        Assert.False(tongue.ActiveSelf);
        Assert.Equal("", mascot.GetComponent<AnimatorHelper>()!.m_savedAnim);

        ui.Close();
        Assert.True(GameFramesUntil(() => !UIManager.Instance.IsVisible(UI.UIFeedback)));
        ShowAndSettle<UIFeedback>(UI.UIFeedback);
        Host.Run(0.5f);
        // The tongue found during the first show is still valid, because the form is kept on hide
        // and not rebuilt.
        Assert.True(tongue.ActiveSelf);
    }
}
