/*
 * Checks the result score that the manager works out from the play clock, the ship's pickups and
 * deaths, and the graze counter. The played helper writes these inputs straight into the
 * singletons, so the room must be entered first. The time bands are a list on the manager: tests
 * either leave it to be filled from the config table or add their own rows before the first query.
 * The last test covers the digit sprites that show such numbers.
 */
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>Result scores from play time, pickups, grazes and deaths, and the time bands of nebrix_misc.</summary>
public class ScoreTests : ShooterFixture
{
    public ScoreTests() => EnterRoom();

    void played(float seconds, int score, int grazes, int deaths)
    {
        Mgr.StartUpdate(false, seconds);
        var ship = PlayerBehaviour.Instance!;
        ship.m_score = score;
        ship.m_dieCount = deaths;
        PlayerCadanBehaviour.Instance!.m_count = grazes;
    }

    // Bands of the built-in table: (45, 500), (75, 350), (105, 250), (150, 150), (180, 80).
    [Theory]
    [InlineData(30, 100, 3, 0, 30, 500, 603)]
    [InlineData(45.9f, 0, 0, 0, 45, 500, 500)]
    [InlineData(46, 10, 5, 1, 46, 350, 355)]
    [InlineData(59.9f, 0, 0, 2, 59, 350, 330)]
    [InlineData(180, 0, 0, 0, 180, 80, 80)]
    [InlineData(181, 7, 2, 0, 181, 0, 9)]
    [InlineData(200, 100, 3, 20, 200, 0, 0)]
    public void Total_is_score_plus_band_plus_grazes_minus_ten_per_death_never_below_0(
        float seconds, int score, int grazes, int deaths, int playTime, int band, int total)
    {
        // Play time is cut to whole seconds before the band is looked up, so 45.9 s counts as 45
        // and still earns 500. For 46 s the total is 10 + 350 + 5 - 10 = 355; for 200 s with 20
        // deaths it is 100 + 0 + 3 - 200 = -97, which is raised to 0.
        played(seconds, score, grazes, deaths);
        Assert.Equal(playTime, Mgr.GetPlayTime());
        Assert.Equal(band, Mgr.GetPlayTimeScore());
        Assert.Equal(total, Mgr.GetTotalScore());
        Assert.Equal(deaths * -10, Mgr.GetDieScore());
        Assert.Equal(score, Mgr.GetScoreScore());
        Assert.Equal(grazes, Mgr.GetCadanScore());
    }

    [Theory]
    [InlineData(30, 500)]
    [InlineData(31, 300)]
    [InlineData(120, 100)]
    [InlineData(121, 0)]
    public void First_band_whose_time_is_at_least_the_play_time(int seconds, int band)
    {
        // The list is still empty here, and rows added now are used in place of the built-in ones.
        // A band includes its own end: 30 s gives 500, 31 s gives 300, and 121 s lies past the
        // last band.
        Mgr.m_cfg_timeScore.AddRange(new[] { (30, 500), (60, 300), (120, 100) });
        played(seconds, 0, 0, 0);
        Assert.Equal(band, Mgr.GetPlayTimeScore());
    }

    [Fact]
    public void Band_description_has_a_line_per_band_and_a_last_open_band()
    {
        Mgr.m_cfg_timeScore.Add((30, 500));
        // A band's line starts where the band before it ends, and the last band shows no end of
        // its own. A single band therefore reads as over 0.
        Assert.Equal("Over " + global::Tools.Format.FormatTime_only_s(0) + ": 500 points\n", Mgr.GetPlayTimeDesc());
        Mgr.m_cfg_timeScore.Add((60, 1500));
        var lines = Mgr.GetPlayTimeDesc().Split('\n');
        Assert.Equal(global::Tools.Format.FormatTime_only_s(0) + " to " + global::Tools.Format.FormatTime_only_s(30) + ": 500 points", lines[0]);
        Assert.Equal("Over " + global::Tools.Format.FormatTime_only_s(30) + ": 1.50K points", lines[1]);
        // Emptied first, so that the count of 5 is made up of the loaded rows alone.
        Mgr.m_cfg_timeScore.Clear();
        Mgr.initCfg_timeScore();
        Assert.Equal(5, Mgr.m_cfg_timeScore.Count);
    }

    [Fact]
    public void A_band_without_its_score_row_ends_the_bands_with_an_error()
    {
        // Rows are read by number until one is incomplete. Without the score of row 3, rows 1 and
        // 2 stay, and rows 4 and 5 are not reached.
        GameConfig.Manager.Instance.nebrix_misc.Remove("score_time3_score");
        using var log = Log.Capture();
        Mgr.initCfg_timeScore();
        Assert.Equal(new[] { (45, 500), (75, 350) }, Mgr.m_cfg_timeScore);
        Assert.True(log.Contains(LogLevel.Error, "initCfg_timeScore 3"));
    }

    [Theory]
    [InlineData(7, "7", null)]
    [InlineData(0, "0", null)]
    [InlineData(10, "1", "0")]
    [InlineData(47, "4", "7")]
    public void Digits_show_a_number_on_one_or_two_sprites(int n, string first, string? second)
    {
        SceneObject digit(string name)
        {
            var o = new SceneObject(name);
            ShooterSprites.Add(o, "", "", GameOrderType.ui);
            return o;
        }
        var a = digit("a");
        var b = digit("b");
        // Showing 12 first switches both sprites on, so the one-digit cases prove that the second
        // is hidden again.
        NebrixLogic.setText(12, a.Transform, b.Transform);
        NebrixLogic.setText(n, a.Transform, b.Transform);
        Assert.True(a.ActiveSelf);
        Assert.Equal(second != null, b.ActiveSelf);
        Assert.Equal(first, a.GetComponent<SpriteHelper>()!.m_allImageName[0]);
        Assert.Same(SpriteHelper.s_loadSprite(NebrixLogic.DigitAtlas, first), a.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(a.GetComponent<SpriteRenderer>()!.Sprite);
        if (second != null) Assert.Equal(second, b.GetComponent<SpriteHelper>()!.m_allImageName[0]);
    }
}
