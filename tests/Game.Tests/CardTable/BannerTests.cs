/*
 * Feeds end-of-hand result messages to the table and checks the banner that they open. Result
 * turns player and change pairs into one message, feeds it and runs three frames; the tests then
 * read the parts through Banner, which asks the UIManager anew on each use. The win counter in
 * TellPlayerMark is read before a result and compared as a difference, so its starting value does
 * not matter.
 */
using msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

/// <summary>The end-of-hand banner: which part shows for the own chip change, its voices and the win count.</summary>
public sealed class BannerTests : TableFixture
{
    UIWinOrLose? Banner => UIManager.Instance.GetUI(UI.UIWinOrLose) as UIWinOrLose;

    /// <summary>
    /// The three lists run in parallel, one entry per row at the same index. The chip count is made
    /// up as 1000 plus the change, so (21, -250) reports 750.
    /// </summary>
    void Result(params (int pid, int change)[] rows)
    {
        var r = new TexasNtf_result();
        foreach (var (pid, change) in rows) { r.allPID.Add(pid); r.allChipNow.Add(1000 + change); r.allChipChanged.Add(change); }
        Feed(new TexasNtf { result = r });
        Host.Frame(3);
    }

    /// <summary>
    /// Breaking even goes with the wins: only a negative own change opens the lose part, and it
    /// leaves the win count and the game_win sound alone.
    /// </summary>
    [Theory]
    [InlineData(-300, false)]
    [InlineData(0, true)]
    [InlineData(250, true)]
    public void The_own_change_picks_the_win_or_lose_part(int change, bool win)
    {
        Feed(Enter((Self, 0), (21, 1)));
        int before = TellPlayerMark.Instance.m_winSeq;
        Result((Self, change), (21, -change));
        var banner = Banner;
        Assert.NotNull(banner);
        Assert.Equal(win, banner!.m_trArea!.Find("win")!.SceneObject.ActiveSelf);
        Assert.Equal(!win, banner.m_trArea!.Find("lose")!.SceneObject.ActiveSelf);
        Assert.Equal(win ? before + 1 : before, TellPlayerMark.Instance.m_winSeq);
        Assert.Equal(win, banner.m_sounds.Contains(AudioName.game_win));
        // The part hides itself; the banner screen stays.
        Host.Run(2.1f);
        Assert.False(banner.m_trArea!.Find(win ? "win" : "lose")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_part_plays_its_clip_and_hides_at_the_clips_moveout_while_the_banner_stays()
    {
        Feed(Enter((Self, 0), (21, 1)));
        Result((Self, 100));
        var win = Banner!.m_trArea!.Find("win")!.SceneObject;
        var anim = win.GetComponent<AnimatorHelper>()!;
        Assert.Equal(UIWinOrLose.s_anim, anim.m_savedAnim);
        // The clip grows the part in from a third of its size.
        Assert.True(win.Transform.LocalScale.X < 0.9f);
        Host.Run(1.0f);
        Assert.InRange(win.Transform.LocalScale.X, 0.95f, 1.05f);
        Assert.True(win.ActiveSelf);

        // The event hides the part, whenever it comes: no timer of its own.
        anim.OnEvent("moveout:1");
        // No frame runs between the event and this check, so the handler itself must hide the
        // part.
        Assert.False(win.ActiveSelf);
        Assert.False(Banner.m_trArea!.Find("lose")!.SceneObject.ActiveSelf);
        Assert.True(UIManager.Instance.IsVisible(UI.UIWinOrLose));

        // A loss right after a win plays the lose part to its own end.
        Result((Self, -100));
        var lose = Banner.m_trArea!.Find("lose")!.SceneObject;
        Assert.True(lose.ActiveSelf);
        // The two waits bracket the end of the lose part: still shown after 1.5 seconds, gone by
        // 2.1.
        Host.Run(1.5f);
        Assert.True(lose.ActiveSelf);
        Host.Run(0.6f);
        Assert.False(lose.ActiveSelf);
        Assert.True(UIManager.Instance.IsVisible(UI.UIWinOrLose));
    }

    [Fact]
    public void A_result_without_the_own_player_shows_the_win_part_and_two_wins_count_two()
    {
        Feed(Enter((Self, 0), (21, 1)));
        int before = TellPlayerMark.Instance.m_winSeq;
        Result((21, 100));
        // The second result comes while the first win part is still up, and it must count all the
        // same.
        Result((21, 100));
        Assert.True(Banner!.m_trArea!.Find("win")!.SceneObject.ActiveSelf);
        Assert.Equal(before + 2, TellPlayerMark.Instance.m_winSeq);
    }

    /// <summary>
    /// The roll picks the first voice below 50 and the second from 50 on; 0 and 99 cover the outer
    /// values.
    /// </summary>
    [Theory]
    [InlineData(true, true, 49, AudioName.game_male_win1)]
    [InlineData(true, true, 50, AudioName.game_male_win2)]
    [InlineData(false, true, 50, AudioName.game_male_lose2)]
    [InlineData(false, true, 0, AudioName.game_male_lose1)]
    [InlineData(true, false, 10, AudioName.game_female_win1)]
    [InlineData(false, false, 99, AudioName.game_female_lose2)]
    public void Voices_by_gender_and_roll(bool win, bool male, int roll, AudioName voice) =>
        Assert.Equal(voice, UIWinOrLose.Voice(win, male, roll));
}
