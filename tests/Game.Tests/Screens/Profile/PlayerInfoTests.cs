/*
 * Covers the dialog that changes nickname and head for 500 coins: its first drawing, the checks
 * made on pressing the coin button, the confirmation box, the request and the redraw after the
 * reply. A typical test opens the dialog, types a name or presses a head, presses the coin button,
 * confirms, and waits for the answer before reading the player data. The refusal tests stop
 * earlier and check that no box opened or no request left. Balances and names start from what the
 * in-process server gave at login.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.Screens.Profile;

public sealed class PlayerInfoTests : ProfileFixture
{
    DlgPlayerInfo Open() => Show<DlgPlayerInfo>(UI.DlgPlayerInfo);

    static InputField Field(DlgPlayerInfo dlg) => dlg.Transform.Find("area/changeName/InputField")!.SceneObject.GetComponent<InputField>()!;

    /// <summary>
    /// Finds a head by the id saved on its scene object, not by its position. Single throws when no
    /// head or more than one carries the id.
    /// </summary>
    static Transform Head(DlgPlayerInfo dlg, int id) => dlg.m_allHead.Single(h => ComponentHelper.GetSavedInt(h.SceneObject, DlgPlayerInfo.HeadIdKey, 0) == id);

    [Fact]
    public void The_dialog_lists_the_22_heads_marks_the_current_one_and_shows_the_price()
    {
        var dlg = Open();
        var ids = dlg.m_allHead.Select(h => ComponentHelper.GetSavedInt(h.SceneObject, DlgPlayerInfo.HeadIdKey, 0)).ToArray();
        Assert.Equal(DlgPlayerInfo.s_allHeadId, ids);
        Assert.Equal(22, ids.Length);
        foreach (var head in dlg.m_allHead)
        {
            var sprite = head.Find("image")!.SceneObject.GetComponent<Image>()!.Sprite;
            Assert.Equal("avatar_" + ComponentHelper.GetSavedInt(head.SceneObject, DlgPlayerInfo.HeadIdKey, 0), sprite?.Name);
        }
        var info = DataPlayerInfo.Instance.Get();
        Assert.Equal(info.nHeadType, dlg.SelectedHead());
        // The current nickname is only the placeholder; the field's own text stays empty, which is
        // how the dialog can tell that no new name was typed.
        Assert.Equal(info.strNickname, TextAt(dlg.Transform, "area/changeName/InputField/Placeholder"));
        Assert.Equal("500", TextAt(dlg.Transform, "area/btnCoin/coin/text"));
        Assert.Equal(En("ui_modify_playerinfo"), TextAt(dlg.Transform, "area/title/text"));
    }

    [Fact]
    public void A_new_name_and_head_are_sent_after_the_priced_confirmation_and_the_dialog_redraws()
    {
        var dlg = Open();
        int coins = DataFortune.Instance.Get().nCoin;
        // The outer spaces must be gone from the stored name, so this input ends as "Ace" in the
        // player data.
        Field(dlg).Text = "  Ace  ";
        // The empty path addresses the head itself, since the button sits on it and not on a
        // child.
        Press(Head(dlg, 105), "");
        Assert.Equal(105, dlg.SelectedHead());
        Assert.Single(dlg.m_allHead, h => h.Find("select")!.SceneObject.ActiveSelf);

        Press(dlg.Transform, "area/btnCoin");
        // The price takes the place of the <1> mark in the text, so the box has to name the same
        // 500 coins that are deducted below.
        Confirm(En("tips_modify_playerinfo").Replace("<1>", "500"));
        Answered();

        var info = DataPlayerInfo.Instance.Get();
        Assert.Equal(("Ace", 105), (info.strNickname, info.nHeadType));
        Assert.Equal(coins - 500, DataFortune.Instance.Get().nCoin);
        Assert.Equal("Ace", TextAt(dlg.Transform, "area/changeName/InputField/Placeholder"));
        Assert.Contains(En("tips_modify_success"), ToastTexts());
        Assert.True(UIManager.Instance.IsVisible(UI.DlgPlayerInfo));
    }

    [Fact]
    public void An_empty_field_with_only_a_new_head_sends_the_current_nickname()
    {
        var dlg = Open();
        string name = DataPlayerInfo.Instance.Get().strNickname;
        Press(Head(dlg, 3), "");
        Press(dlg.Transform, "area/btnCoin");
        Confirm(En("tips_modify_playerinfo").Replace("<1>", "500"));
        Answered();
        var sent = Script.Received.Last(r => r.Id == IDMsg.modifyPlayerInfo).Request.allMsg.modifyPlayerInfo!;
        // With nothing typed, the request still carries a full pair: the old nickname next to the
        // new head id 3.
        Assert.Equal((name, 3), (sent.strNickname, sent.nHeadType));
        Assert.Equal(3, DataPlayerInfo.Instance.Get().nHeadType);
    }

    [Fact]
    public void A_taken_nickname_is_told_as_a_toast_and_nothing_changes()
    {
        // Replaces the server's answer for this one message with an error head and an empty body,
        // so the client's handling is tested without a second player holding the name.
        Script.Override(IDMsg.modifyPlayerInfo, _ => new MsgS2C
        {
            head = new HeadS2C { ID = IDMsg.modifyPlayerInfo, IDErr = (int)IDError.sameNickname, ErrDesc = nameof(IDError.sameNickname), logdir = "" },
            allMsg = new AllMsgS2C(),
        });
        var dlg = Open();
        var before = DataPlayerInfo.Instance.Get().strNickname;
        Field(dlg).Text = "Taken";
        Press(dlg.Transform, "area/btnCoin");
        Confirm(En("tips_modify_playerinfo").Replace("<1>", "500"));
        Answered();
        var toasts = ToastTexts();
        Assert.Contains(En("error_sameNickname"), toasts);
        Assert.DoesNotContain(En("tips_modify_success"), toasts);
        Assert.Equal(before, DataPlayerInfo.Instance.Get().strNickname);
    }

    /// <summary>
    /// Lengths from 2 to 10 pass: 10 letters are accepted, 1 and 11 are not. A space inside the
    /// name is a forbidden character, yet "  Ab  " passes, so trimming has to come before the
    /// character check. The last row shows that letters outside ASCII are allowed and that two of
    /// them meet the minimum.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Ab", null },
        { "Abcdefghij", null },
        { "A", "tips_error_nameLen" },
        { "Abcdefghijk", "tips_error_nameLen" },
        { "  Ab  ", null },
        { "A b", "tips_error_nameChar" },
        { "Ab#", "tips_error_nameChar" },
        { "A\\b", "tips_error_nameChar" },
        { "名字", null },
    };

    [Theory, MemberData(nameof(Names))]
    public void Name_rules_are_checked_on_confirm_before_anything_is_sent(string typed, string? problem)
    {
        var dlg = Open();
        Field(dlg).Text = typed;
        Press(dlg.Transform, "area/btnCoin");
        if (problem == null)
        {
            Assert.True(Until(() => Box != null), "confirmation");
            return;
        }
        // Fills in the limits 2 and 10 for the length message; a message without these marks
        // passes through Replace unchanged.
        Assert.Equal(new[] { En(problem).Replace("<1>", "2").Replace("<2>", "10") }, ToastTexts());
        // Gives a box opened or a request sent by mistake a few frames to show up before their
        // absence is checked.
        Host.Frame(3);
        Assert.Null(Box);
        Assert.Empty(Sent(IDMsg.modifyPlayerInfo));
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Too_few_coins_refuse_with_a_toast_and_the_price_itself_opens_the_confirmation(int coins, bool opens)
    {
        var dlg = Open();
        // Set after opening, so the handler has to look at the balance when the button is pressed.
        // 499 is one short of the price, and 500 leaves exactly nothing.
        DataFortune.Instance.Get().nCoin = coins;
        Field(dlg).Text = "Pilot";
        Press(dlg.Transform, "area/btnCoin");
        if (opens)
        {
            Assert.True(Until(() => Box != null), "confirmation");
            return;
        }
        Assert.Equal(new[] { En("tips_error_not_enough_coin") }, ToastTexts());
        Assert.Null(Box);
    }

    [Fact]
    public void Without_a_configured_price_no_change_is_offered()
    {
        // The table is keyed by lower-cased names, so the key is lowered to hit the entry. It has
        // to go before the dialog opens, as the "-" in place of the price is read right after the
        // show.
        GameConfig.Manager.Instance.rest_rest.Remove(DlgPlayerInfo.PriceKey.ToLowerInvariant());
        using var log = Log.Capture();
        var dlg = Open();
        Assert.Equal("-", TextAt(dlg.Transform, "area/btnCoin/coin/text"));
        Field(dlg).Text = "Pilot";
        Press(dlg.Transform, "area/btnCoin");
        Host.Frame(3);
        Assert.Null(Box);
        Assert.Empty(Sent(IDMsg.modifyPlayerInfo));
        Assert.True(log.Contains(LogLevel.Error, "no rest_rest changeName_coin"));
    }

    [Fact]
    public void A_bad_word_is_masked_as_it_is_typed()
    {
        var dlg = Open();
        Field(dlg).Text = "myshitname";
        // The masking is visible on reading the field back at once, without a frame. The four
        // letters become four asterisks, so the length and the text around them stay.
        Assert.Equal("my****name", Field(dlg).Text);
        Field(dlg).Text = "clean";
        Assert.Equal("clean", Field(dlg).Text);
    }

    [Fact]
    public void The_close_button_hides_and_destroys_the_dialog()
    {
        var dlg = Open();
        Press(dlg.Transform, "area/title/btnClose");
        // Hiding takes frames to finish, so the test waits for the object's end instead of
        // checking right after the press.
        Assert.True(Until(() => !dlg.IsAlive()));
        Assert.False(UIManager.Instance.IsVisible(UI.DlgPlayerInfo));
    }
}
