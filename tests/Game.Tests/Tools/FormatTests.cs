using Tools;

namespace Game.Tests.Tools;

public class FormatTests
{
    // Unit words as a language table might hold them; the time-ago template names both placeholders.
    static string Words(string key) => key switch
    {
        "ui_second" => "s",
        "ui_minute" => "m",
        "ui_hour" => "h",
        "ui_day" => "d",
        "ui_time_before" => "<1><2> ago (<1>)",
        _ => "!!" + key,
    };

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1.00K")]
    [InlineData(1500, "1.50K")]
    [InlineData(999999, "1000.00K")]
    [InlineData(1000000, "1.00M")]
    [InlineData(2500000, "2.50M")]
    [InlineData(1000000000, "1.00B")]
    [InlineData(2147483647, "2.15B")]
    public void FormatNumber1_short_amounts(int n, string expected)
    {
        Assert.Equal(expected, Format.FormatNumber1(n));
    }

    [Fact]
    public void FormatNumber1_ignores_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.50K", Format.FormatNumber1(1500));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, "0s")]
    [InlineData(-5, "-5s")]
    [InlineData(59, "59s")]
    [InlineData(60, "1m")]
    [InlineData(90, "1m30s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h")]
    [InlineData(3601, "1h1s")]
    [InlineData(3660, "1h1m")]
    [InlineData(7322, "2h2m2s")]
    public void FormatTime1_leaves_out_zero_parts(int s, string expected)
    {
        Assert.Equal(expected, Format.FormatTime1(s, Words));
    }

    [Theory]
    [InlineData(5, "5s")]
    [InlineData(60, "1m0s")]
    [InlineData(3600, "1h0m0s")]
    [InlineData(3661, "1h1m1s")]
    public void FormatTime2_keeps_every_part(int s, string expected)
    {
        Assert.Equal(expected, Format.FormatTime2(s, Words));
    }

    [Theory]
    [InlineData(-10, "0:0:0")]
    [InlineData(59, "0:0:59")]
    [InlineData(3725, "1:2:5")]
    [InlineData(36000, "10:0:0")]
    [InlineData(90061, "25:1:1")]
    public void FormatTime3_clock_text(int s, string expected)
    {
        Assert.Equal(expected, Format.FormatTime3(s));
    }

    [Fact]
    public void FormatTime_only_s_never_moves_to_a_larger_unit()
    {
        Assert.Equal("125s", Format.FormatTime_only_s(125, Words));
    }

    [Theory]
    [InlineData(-100, "1s ago (1)")]
    [InlineData(0, "1s ago (1)")]
    [InlineData(1, "1s ago (1)")]
    [InlineData(60, "60s ago (60)")]
    [InlineData(61, "1m ago (1)")]
    [InlineData(3600, "60m ago (60)")]
    [InlineData(3601, "1h ago (1)")]
    [InlineData(86400, "24h ago (24)")]
    [InlineData(86401, "1d ago (1)")]
    public void FormatTime_withBefore_picks_the_unit_strictly_exceeded(int s, string expected)
    {
        Assert.Equal(expected, Format.FormatTime_withBefore(s, Words));
    }

    [Fact]
    public void Missing_unit_words_still_show_the_number()
    {
        Assert.Equal("7!!ui_second", Format.FormatTime1(7, key => "!!" + key));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<newline>b", "a\nb")]
    [InlineData("<newline><newline>", "\n\n")]
    public void FormatTxt_expands_line_markers(string text, string expected)
    {
        Assert.Equal(expected, Format.FormatTxt(text));
    }

    [Theory]
    [InlineData("a <b>bold</b> word", "a bold word")]
    [InlineData("<color=#ff0000>red</color>", "red")]
    [InlineData("keep <> this", "keep <> this")]
    [InlineData("a < b", "a < b")]
    [InlineData("<b\n>x", "<b\n>x")]
    public void RemoveAllTxtFormat_drops_tags(string text, string expected)
    {
        Assert.Equal(expected, Format.RemoveAllTxtFormat(text));
    }

    [Fact]
    public void FormatPath_turns_backslashes()
    {
        Assert.Equal("a/b/c", Format.FormatPath("a\\b/c"));
    }
}
