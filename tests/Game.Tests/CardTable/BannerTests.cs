using msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

/// <summary>The end-of-hand banner: which part shows for the own chip change, its voices and the win count.</summary>
public sealed class BannerTests : TableFixture
{
    UIWinOrLose? Banner => UIManager.Instance.GetUI(UI.UIWinOrLose) as UIWinOrLose;

    void Result(params (int pid, int change)[] rows)
    {
        var r = new TexasNtf_result();
        foreach (var (pid, change) in rows) { r.allPID.Add(pid); r.allChipNow.Add(1000 + change); r.allChipChanged.Add(change); }
        Feed(new TexasNtf { result = r });
        Host.Frame(3);
    }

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
    public void A_result_without_the_own_player_shows_the_win_part_and_two_wins_count_two()
    {
        Feed(Enter((Self, 0), (21, 1)));
        int before = TellPlayerMark.Instance.m_winSeq;
        Result((21, 100));
        Result((21, 100));
        Assert.True(Banner!.m_trArea!.Find("win")!.SceneObject.ActiveSelf);
        Assert.Equal(before + 2, TellPlayerMark.Instance.m_winSeq);
    }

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
