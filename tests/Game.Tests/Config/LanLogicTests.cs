/*
 * Covers text lookup by language and key, and the masking of listed words in text. LanLogic
 * answers from built-in rows until rows parsed into its Manager replace them, and returns a marked
 * key when it finds nothing. BadWordsLogic walks through its word list and replaces matched spans.
 * Fresh and Mask build new objects for their callers, so no reset between tests is needed here.
 */
using GameConfig;
using Nebrix.Engine;

namespace Game.Tests.Config;

public class LanLogicTests
{
    /// <summary>
    /// Gives the logic an empty Manager, so only built-in rows can answer until a test parses its
    /// own. The assertion stops a test at once if its language code is refused.
    /// </summary>
    static LanLogic Fresh(string lan = "en")
    {
        var l = new LanLogic { m_config = new Manager() };
        Assert.True(l.SetLan(lan));
        return l;
    }

    /// <summary>
    /// Keys match in any case. The part before the first underscore picks the table and the rest is
    /// the row key, so "ui_confirm" is row "confirm" of the ui table.
    /// </summary>
    [Theory]
    [InlineData("en", "ui_confirm", "Confirm")]
    [InlineData("en", "UI_Confirm", "Confirm")]
    [InlineData("cn", "ui_CONFIRM", "确定")]
    [InlineData("tc", "ui_cancel", "取消")]
    [InlineData("en", "tips_no_net", "Can not connect to internet right now. Please check the internet")]
    public void Built_in_rows_answer_before_the_tables_arrive(string lan, string key, string expected)
    {
        Assert.Equal(expected, Fresh(lan).Get(key));
    }

    [Fact]
    public void Start_up_logs_the_three_built_in_texts()
    {
        // Opened before the object is created, so messages from both construction and SetLan are
        // caught.
        using var log = Log.Capture();
        var l = new LanLogic { m_config = new Manager() };
        l.SetLan("cn");
        Assert.True(log.Contains(LogLevel.Info, "preLoadSomeKind, tips_no_net, 当前无法联网。请检查网络, "));
        Assert.True(log.Contains(LogLevel.Info, "preLoadSomeKind, ui_cancel, 取消, "));
    }

    /// <summary>
    /// The causes differ: a known table without the row, an unknown table ("rest"), and a key with
    /// no underscore, including the empty one. The caller gets "!!" plus the key in each case; a
    /// null error means the log is not checked.
    /// </summary>
    [Theory]
    [InlineData("tips_Not_There", "!!tips_not_there", null)]
    [InlineData("LEVEL_level_999", "!!level_level_999", null)]
    [InlineData("rest_max_energy", "!!rest_max_energy", "bad type:rest_max_energy, rest")]
    [InlineData("NoSeparator", "!!noseparator", "bad key:noseparator")]
    [InlineData("", "!!", "bad key:")]
    public void Missing_key_yields_the_marker_and_the_lower_cased_key(string key, string expected, string? error)
    {
        var l = Fresh();
        // Opened after Fresh, so that start-up messages cannot satisfy the check.
        using var log = Log.Capture();
        Assert.Equal(expected, l.Get(key));
        if (error != null) Assert.True(log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void Rows_of_the_downloaded_table_replace_built_in_ones_and_newline_marks_become_line_feeds()
    {
        var l = Fresh("tc");
        // A row is a list of name====value fields separated by four semicolons. The parse method
        // decides the table, so this key is "confirm" and is asked for as "ui_confirm".
        l.m_config!.Parse_lan_ui(new[] { "key====confirm;;;;cn====好;;;;tc====好的;;;;en====OK;;;;id====" });
        // The row key has an underscore itself, which shows that only the first underscore of
        // "game_two_lines" splits.
        l.m_config.Parse_lan_game(new[] { "key====two_lines;;;;cn====a<newline>b;;;;tc====上<newline>下<newline>;;;;en====x;;;;id====" });
        Assert.Equal("好的", l.Get("ui_confirm"));
        Assert.Equal("上\n下\n", l.Get("game_two_lines"));
        // Placeholders are the caller's.
        l.m_config.Parse_lan_item(new[] { "key====n;;;;cn====<1>个;;;;tc====<1>個;;;;en====<1> pcs;;;;id====" });
        Assert.Equal("<1>個", l.Get("item_n"));
    }

    /// <summary>
    /// Unlike text keys, language codes are case-sensitive: "EN" is refused.
    /// </summary>
    [Theory]
    [InlineData("id")]
    [InlineData("EN")]
    [InlineData("zh")]
    [InlineData("")]
    public void Only_the_three_codes_are_accepted(string code)
    {
        // Starts from "tc" rather than the helper's usual "en", to show that a refused code leaves
        // the earlier choice in place.
        var l = Fresh("tc");
        using var log = Log.Capture();
        Assert.False(l.SetLan(code));
        Assert.Equal("tc", l.GetLan());
        Assert.Equal("tc", l.GetLanToServer());
        Assert.True(log.Contains(LogLevel.Error, "setlan not ok " + code));
    }

    [Fact]
    public void A_bad_language_in_the_field_gives_empty_text()
    {
        var l = Fresh();
        // Writing the field directly skips the check in SetLan, so Get has to handle the bad code
        // itself. It gives empty text here, not the "!!" marker.
        l.m_lan = "id";
        using var log = Log.Capture();
        Assert.Equal("", l.Get("ui_confirm"));
        Assert.True(log.Contains(LogLevel.Error, "not supported lan id"));
    }
}

/// <summary>
/// A match may have up to three ASCII characters between two letters of the word, and the whole
/// span is masked, gaps included: "a.b.d" for "abd" becomes five stars.
/// </summary>
public class BadWordsLogicTests
{
    static string Mask(string text, params string[] words)
    {
        var b = new BadWordsLogic();
        b.m_filters.AddRange(words);
        // The first flag asks for a check without masking, the second for trimming. Both are off,
        // so the result differs from the text only by masking.
        b.Filter(text, out string result, 1, false, false, "*");
        return result;
    }

    [Theory]
    [InlineData("xxbadyy", "xx***yy", "bad")]
    [InlineData("a.b.d", "*****", "abd")]
    [InlineData("a中b d", "a中b d", "abd")]          // a non-ASCII character between matched letters
    [InlineData("a\u3000b d", "*****", "abd")]       // the ideographic space counts as ASCII
    [InlineData("a....bd", "a....bd", "abd")]        // four characters between matched letters
    [InlineData("a...bd", "******", "abd")]          // three are allowed
    [InlineData("badbad", "***bad", "bad")]          // the next search starts two after the masked span
    [InlineData("bad bad", "*** ***", "bad")]
    [InlineData("aaa", "*a*", "a")]
    [InlineData("bAD", "***", "bad")]                // first character exact, the rest any case
    [InlineData("BAD", "BAD", "bad")]
    [InlineData("ba", "ba", "bad")]
    [InlineData("傻逼玩家", "**玩家", "傻逼")]
    [InlineData("傻 逼", "***", "傻逼")]
    [InlineData("傻。逼", "傻。逼", "傻逼")]
    [InlineData("", "", "bad")]
    // A repeated first character with a non-ASCII character before the word: the gap rule holds only
    // between matched characters, so the word is still found.
    [InlineData("b中bad", "b中***", "bad")]
    [InlineData("a中Ab", "a中**", "ab")]
    public void Masking_cases(string text, string expected, string word)
    {
        // In "badbad" the first span ends at index 2 and the search resumes at 4, past the second
        // b, so that word stays. In "bad bad" index 4 is the b, so both are masked. In "a中Ab" the
        // masked span starts at a capital, though "BAD" alone is not matched: the small a before
        // it has already opened the search.
        Assert.Equal(expected, Mask(text, word));
    }

    [Fact]
    public void Words_are_applied_from_the_last_to_the_first()
    {
        // The last word goes first: "abc" masks all three, "ab" leaves nothing for "abc".
        Assert.Equal("***", Mask("abc", "ab", "abc"));
        // Here "ab" is last and goes first; its stars leave nothing for "abc" to match, so the c
        // remains.
        Assert.Equal("**c", Mask("abc", "abc", "ab"));
        // An empty word in the list must neither match nor stop the other words.
        Assert.Equal("x**y", Mask("xaby", "", "ab"));
    }

    [Fact]
    public void Empty_list_returns_the_text_trimmed_only_when_asked()
    {
        var b = new BadWordsLogic();
        // False means nothing was found; trimming is still done when asked, even without words.
        Assert.False(b.Filter("  bad  ", out string r1, 1, false, false, "*"));
        Assert.Equal("  bad  ", r1);
        Assert.False(b.Filter("  bad  ", out string r2, 1, false, true, "*"));
        Assert.Equal("bad", r2);
    }

    [Fact]
    public void Check_only_finds_without_masking_and_longer_replacements_end()
    {
        var b = new BadWordsLogic();
        b.m_filters.Add("bad");
        Assert.True(b.HasBadWords("so bad", 1));
        Assert.False(b.HasBadWords("so good", 1));
        // The return value reports the find, while the text comes back unmasked.
        Assert.True(b.Filter("so bad", out string r, 1, true, false, "*"));
        Assert.Equal("so bad", r);

        b.m_filters.Clear();
        b.m_filters.Add("a");
        // Each matched character becomes "aa": the first and third a are replaced and the second
        // is skipped, giving 2 + 1 + 2 characters. The replacement contains the word itself, so
        // the search has to continue behind the inserted text or it would not end.
        Assert.True(b.Filter("aaa", out string r2, 1, false, false, "aa"));
        // Same skip of one place after each span as with "*" ("aaa" gives "*a*"), and the walk ends.
        Assert.Equal("aaaaa", r2);
        // An empty replacement deletes the match.
        b.Filter("a", out string r3, 1, false, false, "");
        Assert.Equal("", r3);
    }
}
