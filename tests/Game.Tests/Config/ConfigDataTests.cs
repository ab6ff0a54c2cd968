/*
 * Checks the shipped tables against what the game reads from them: rows, value ranges, pictures,
 * texts in three languages and font characters. Most tests read one lazily loaded Manager, while
 * those that watch the loading itself make their own. Text keys come from three sources: the list
 * written out here, DerivedKeys for keys put together from other data, and a search through the
 * game's source files. Placeholders such as <1> are reduced to a sorted string of digits by
 * PlaceholdersOf, so that languages and callers can be compared.
 */
using System.Text.RegularExpressions;
using GameConfig;
using Nebrix.Engine;

namespace Game.Tests.Config;

/// <summary>The built-in tables: every row and text the game reads is present, well formed and translated.</summary>
[Collection(ConfigGlobals.Name)]
public partial class ConfigDataTests
{
    /// <summary>
    /// Loaded once, by the first test that asks, and shared from then on, so tests must not change
    /// it. If loading fails, the Lazy keeps the exception and throws it again for each later
    /// reader.
    /// </summary>
    static readonly Lazy<Manager> s_tables = new(() =>
    {
        var m = new Manager();
        Assert.True(m.LoadAll());
        return m;
    });

    static Manager Tables => s_tables.Value;

    /// <summary>
    /// Takes the names from the game's own enum when its assembly has one of that name, so that a
    /// new member is checked without a change here. Otherwise the fallback list is used.
    /// </summary>
    static string[] Names<T>(string? gameType, T[] fallback) where T : notnull
    {
        var type = typeof(Manager).Assembly.GetType(gameType ?? "");
        return type is { IsEnum: true } ? Enum.GetNames(type) : fallback.Select(x => x.ToString()!).ToArray();
    }

    [Fact]
    public void Every_table_loads_without_a_bad_line_and_without_repeated_keys()
    {
        // A Manager of its own, so that the loading happens under the log capture. The shared one
        // may have been loaded earlier by another test.
        var m = new Manager();
        using var log = Log.Capture();
        Assert.True(m.LoadAll());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        foreach (string name in m.allConfig)
        {
            string text = Resources.LoadText(Manager.ConfigFolder + name)!;
            // Empty lines are dropped, so a line break at the end of the text does not count as a
            // row.
            var lines = text.Split('\n').Where(l => l.Length > 0).ToArray();
            Assert.True(lines.Length > 0, name + " is empty");
            // The table is the field named like the file. Rows are held by key, so a repeated key
            // leaves fewer entries than lines: ten lines with one key used twice give nine.
            int count = ((System.Collections.ICollection)typeof(Manager).GetField(name)!.GetValue(m)!).Count;
            Assert.True(lines.Length == count, name + ": repeated keys");
            foreach (string line in lines)
            {
                Assert.DoesNotContain("\r", line);
                Assert.StartsWith("key====", line);
                // The 7 is the length of "key====", so "key====sign_1;;;;" yields sign_1. A line
                // without the ";;;;" separator makes Substring throw, which fails the test too.
                string key = line.Substring(7, line.IndexOf(";;;;", StringComparison.Ordinal) - 7);
                Assert.Matches("^[A-Za-z0-9_]+$", key);
            }
        }
    }

    [Fact]
    public void Rows_the_game_reads_are_present_with_sensible_values()
    {
        var m = Tables;
        foreach (string k in new[] { "max_energy", "energy_recover_s", "energy_coin", "changeName_coin", "max_feedback_oneday",
                     "ad_coin", "mark_win_seq_r1", "coin_to_energy", "free_energy", "energy_cost" })
            Assert.True(m.Get_rest_rest(k)?.nValue > 0, "rest_rest " + k);

        Assert.True(m.Get_idleCoin_main("period")!.nValue >= 100);
        foreach (string k in new[] { "initReward", "everyLevelReward", "improveReward", "allLevelCount" })
            Assert.True(m.Get_idleCoin_nebrix(k)?.nValue > 0, "idleCoin_nebrix " + k);

        // The member none stands for no item, so no row is asked for.
        foreach (string item in Names("ItemType", new[] { "none", "item_chip", "item_coin", "item_nebrixAreana" }).Where(n => n != "none"))
        {
            var row = m.Get_item_main(item);
            Assert.True(row is { priceOfCoin: > 0 }, "item_main " + item);
            // An icon is written as atlas and image with a bar between them, the form SpriteExists
            // takes apart.
            Assert.Equal(2, row!.icon.Split('|').Length);
        }

        for (int d = 1; d <= 7; d++)
        {
            // The indexer throws when a day is missing, so all seven days from sign_1 to sign_7
            // must exist.
            var day = m.signin_signin["sign_" + d];
            Assert.True(day.coin > 0);
            Assert.Equal(2, day.sprite.Split('|').Length);
        }

        Assert.NotEmpty(m.mission_texas);
        Assert.All(m.mission_texas.Values, r => Assert.True(r.cnt > 0 && r.reward > 0 && r.key.Contains("texas")));
        // A mission id is looked up in the other two tables first: texas ids must not be there.
        Assert.All(m.mission_texas.Keys, k => Assert.False(m.mission_zdkp.ContainsKey(k) || m.mission_jdbp.ContainsKey(k)));

        int rooms = m.texas_room.Count;
        Assert.True(rooms >= 2);
        // Rooms must be numbered without a gap: three rows have to be room1, room2 and room3 with
        // ids 1, 2 and 3. A coinMax of -1 is exempt from being above coinMin.
        for (int i = 1; i <= rooms; i++)
        {
            var r = m.texas_room["room" + i];
            Assert.Equal(i, r.id);
            Assert.True(r.coinMin > 0 && r.maxChip > 0 && r.blind > 0 && (r.coinMax == -1 || r.coinMax > r.coinMin), "room" + i);
        }

        int levels = m.Get_idleCoin_nebrix("allLevelCount")!.nValue;
        Assert.True(levels >= 20);
        var music = Names("AudioName", new[] { "bgm_nebrix_battle1", "bgm_nebrix_battle2", "bgm_nebrix_battle3", "bgm_nebrix_battle4" });
        // Levels count from 0, so 20 levels are level_0 to level_19. Each needs a row in both the
        // level and the sub-level table.
        for (int i = 0; i < levels; i++)
        {
            var level = m.Get_nebrix_levels("level_" + i)!;
            Assert.Contains(level.music, music);
            Assert.Contains(level.template, new[] { "item_red1", "item_yellow1", "item_blue1" });
            Assert.NotEmpty(level.bg);
            Assert.True(m.Get_nebrix_subLevels("level_" + i)!.boss_maxLife > 0);
        }

        // Walks the bands from 1 and stops at the first number without a row. Times of 60, 120 and
        // 180 pass, while 60, 120 and 120 fail at the third.
        int prev = 0;
        for (int i = 1; m.Get_nebrix_misc($"score_time{i}_time") is { } band; i++)
        {
            Assert.True(band.value > prev, "time bands ascend");
            prev = band.value;
            Assert.True(m.Get_nebrix_misc($"score_time{i}_score")!.value > 0);
        }
        // If not even the first band exists, the loop never runs and prev is still 0, which fails
        // here. The last band must also lie within the longest play time.
        Assert.True(prev > 0 && prev <= Consts.s_play.m_maxTime_s);
        Assert.True(m.Get_nebrix_misc("areana_bullet_speed_buf")!.value >= 100);
        // With 20 levels the unlock level may be 1 to 19.
        Assert.InRange(m.Get_nebrix_misc("areana_unlock_level")!.value, 1, levels - 1);
        // The three reward shares must add up to exactly 100.
        Assert.Equal(100, Enumerable.Range(1, 3).Sum(p => m.Get_nebrix_misc("areana_reward_" + p)!.value));

        Assert.True(m.badWords_Text.Count >= 10);
        Assert.All(m.badWords_Text.Values, w => Assert.NotEmpty(w.word));
    }

    static bool SpriteExists(string atlasAndImage)
    {
        // For "atlas|image" this looks in atlas.json for the name entry of image. It is a plain
        // text search, so it depends on the manifest having one space after the colon.
        var parts = atlasAndImage.Split('|');
        string manifest = Path.Combine(Resources.Root, "spriteAtlas", parts[0] + ".json");
        return File.Exists(manifest) && File.ReadAllText(manifest).Contains("\"name\": \"" + parts[1] + "\"", StringComparison.Ordinal);
    }

    [Fact]
    public void Pictures_the_tables_name_exist_among_the_resources()
    {
        var m = Tables;
        Assert.All(m.item_main.Values, r => Assert.True(SpriteExists(r.icon), r.key + " " + r.icon));
        Assert.All(m.signin_signin.Values, r => Assert.True(SpriteExists(r.sprite), r.key + " " + r.sprite));
        Assert.All(m.nebrix_levels.Values, r => Assert.True(File.Exists(Path.Combine(Resources.Root, "bg", "nebrix", r.bg + ".png")), r.key + " " + r.bg));
    }

    // Every key the game names, as its code writes it, with the placeholders its callers fill.
    static readonly (string Key, string Placeholders)[] s_named =
    {
        ("ui_confirm", ""), ("ui_cancel", ""), ("ui_Cancel", ""), ("ui_already_read", ""), ("ui_announcement", ""),
        ("ui_cadan", ""), ("ui_confirm_modify", ""), ("ui_conquer_planet", ""), ("ui_continue", ""), ("ui_current", ""),
        ("ui_day", ""), ("ui_desc_conquer_planet", "12"), ("ui_desc_idlecoin_full", "1"), ("ui_desc_idlecoin_notfull", "12"),
        ("ui_desc_nebrix_finished", "1"), ("ui_die_count", ""), ("ui_email", ""), ("ui_email_main", ""), ("ui_exchange", ""),
        ("ui_exchange_to_coin", ""), ("ui_exchange_to_item", ""), ("ui_exit", ""), ("ui_exit2", ""), ("ui_feedback", ""),
        ("ui_gameCenterAccount", ""), ("ui_get_reward", ""), ("ui_googlePlay_account", ""), ("ui_guestAccount", ""),
        ("ui_has_read", ""), ("ui_help", ""), ("ui_history_score", ""), ("ui_hour", ""), ("ui_idleCoin", ""),
        ("ui_is_rewarded", ""), ("ui_jdbp", ""), ("ui_lan_cn", ""), ("ui_lan_en", ""), ("ui_lan_tc", ""), ("ui_language", ""),
        ("ui_left_time", "1"), ("ui_max_exchange_to_coin", "12"), ("ui_max_exchange_to_item", "12"), ("ui_minute", ""),
        ("ui_mission_finish_count", "12"), ("ui_mission_reward_coin", "1"), ("ui_modify_head", ""), ("ui_modify_name", ""),
        ("ui_modify_playerinfo", ""), ("ui_nebrixAreana", ""), ("ui_nebrix_usecoin", ""), ("ui_not_in_rank", ""),
        ("ui_not_limit", ""), ("ui_not_rewarded", ""), ("ui_now_score", ""), ("ui_please_input", ""), ("ui_rank", ""),
        ("ui_receive_at", "1"), ("ui_record", ""), ("ui_reward_pool", ""), ("ui_score", ""), ("ui_second", ""), ("ui_send", ""),
        ("ui_setting", ""), ("ui_setting_music", ""), ("ui_setting_sound", ""), ("ui_short_jump", ""), ("ui_signin", ""),
        ("ui_texas", ""), ("ui_time", ""), ("ui_time_before", "12"), ("ui_title_arean_desc", ""), ("ui_title_arean_play", ""),
        ("ui_total_score", ""), ("ui_view", ""), ("ui_youLose", ""), ("ui_youWin", ""), ("ui_zdkp", ""),
        ("ui_before_day_1", ""), ("ui_before_day_2", ""), ("ui_before_day_3", ""),
        ("tips_no_net", ""), ("tips_ad_notLoaded", ""), ("tips_ad_redirect_googleplay", ""), ("tips_appVersion", "1"),
        ("tips_areana_time_notEnough", "12"), ("tips_check_buy_energy", "12"), ("tips_countDown", "1"), ("tips_empty_rank", ""),
        ("tips_energy_ismax", ""), ("tips_error_nameChar", ""), ("tips_error_nameLen", "12"), ("tips_error_not_enough_coin", ""),
        ("tips_error_player_in_room", "1"), ("tips_exchange_to_coin", "12"), ("tips_exchange_to_item", "12"),
        ("tips_feedback_desc", ""), ("tips_feedback_title_from_player", "1"), ("tips_feedback_toomuch", "1"),
        ("tips_finish_last_level", "1"), ("tips_fortune_ad", "1"), ("tips_fortune_default", "1"), ("tips_fortune_game", "12"),
        ("tips_fortune_mission", "1"), ("tips_fortune_signin", "1"), ("tips_free_exchange", ""), ("tips_googlePlay_failed", ""),
        ("tips_gameCenter_failed", ""), ("tips_guestAccount", ""), ("tips_help_idleCoin1", ""), ("tips_help_idleCoin2", "123"),
        ("tips_isLoading", ""), ("tips_language", ""), ("tips_look_rule", ""), ("tips_min_input_count", "1"),
        ("tips_modify_playerinfo", "1"), ("tips_modify_success", ""), ("tips_nebrixAreana_help1", ""),
        ("tips_nebrixAreana_help2", "12"), ("tips_nebrixAreana_help3", ""), ("tips_nebrixAreana_help4", "345"),
        ("tips_nebrixAreana_selfRank1", "12"), ("tips_nebrixAreana_selfRank2", ""), ("tips_nebrixResult_breakRecord", "1"),
        ("tips_nebrixResult_firstTime", "123"), ("tips_nebrixResult_normal", ""), ("tips_nebrix_guide_boss", ""),
        ("tips_nebrix_guide_cadan", ""), ("tips_nebrix_guide_heart", ""), ("tips_nebrix_guide_score", ""),
        ("tips_nebrix_ignore_time", ""), ("tips_nebrix_time_desc", "123"), ("tips_nebrix_time_desc2", "13"),
        ("tips_no_energy", ""), ("tips_not_enough_coin", ""), ("tips_not_modify_game", ""), ("tips_only_not_enough_coin", ""),
        ("tips_quite_game", ""), ("tips_quite_play", ""), ("tips_send_success", ""), ("tips_tell_player_mark_r1", ""),
        ("tips_texasHelp_head", ""), ("tips_too_many_coin", "1"), ("tips_unlock_level", "1"),
        ("game_allIn", ""), ("game_allin", ""), ("game_bigBlind", ""), ("game_call", ""), ("game_check", ""), ("game_dizhu", ""),
        ("game_enter_cond", ""), ("game_fold", ""), ("game_jiazhu_info", "12"), ("game_littleBlind", ""), ("game_raise", ""),
        ("game_raise_x", "1"), ("game_showCard", ""),
        ("error_sameNickname", ""),
    };

    /// <summary>
    /// Lists the keys that are put together from a prefix and some other value, so that they follow
    /// the tables: a new item, room or sign-in day asks for its text by itself.
    /// </summary>
    static IEnumerable<string> DerivedKeys(Manager m)
    {
        string[] hands = { "HighCard", "OnePair", "TwoPairs", "ThreeOfAKind", "Straight", "Flush", "FullHouse", "FourOfAKind", "StraightFlush", "RoyalFlush" };
        foreach (string h in hands)
        {
            // For OnePair these are game_texas_OnePair and tips_texasHelp_OnePair2.
            yield return "game_texas_" + h;
            yield return "tips_texasHelp_" + h + "2";
        }
        foreach (string item in m.item_main.Values.Select(r => r.key)) yield return "item_name_" + item;
        // The first level is the prefix of the text table and the rest is the row's key, so level
        // 0 is level_level_0.
        for (int i = 0; i < m.Get_idleCoin_nebrix("allLevelCount")!.nValue; i++) yield return "level_level_" + i;
        foreach (var room in m.texas_room.Values) yield return "ui_zdkp_room_" + room.id;
        for (int d = 1; d <= m.signin_signin.Count; d++) yield return "ui_sigin_day" + d;
        string[] tags = Names("NebrixTag", new[] { "none", "emitter_trail", "emitter_UFO", "emitter_point_image", "emitter_tetris",
            "emitter_maze", "emitter_tunnel", "emitter_laser", "emitter_radiation", "bullet_follow", "bullet_cat", "bullet_dog", "bullet_skull" });
        foreach (string tag in tags) yield return "ui_tag_" + tag;
        foreach (string kind in new[] { "notice", "activity", "update", "system" }) yield return "ui_announcement_" + kind;
    }

    /// <summary>
    /// Matches a single digit from 1 to 9 in angle brackets; &lt;0&gt; and &lt;10&gt; are not taken
    /// as placeholders.
    /// </summary>
    [GeneratedRegex("<([1-9])>")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Repeats and order do not count, since languages may place the values differently: "&lt;2&gt;
    /// of &lt;1&gt;, &lt;2&gt;" gives "12", and a text without placeholders gives an empty string.
    /// </summary>
    static string PlaceholdersOf(string text) =>
        string.Concat(Placeholder().Matches(text).Select(x => x.Groups[1].Value).Distinct().OrderBy(x => x));

    [Fact]
    public void Every_named_key_has_a_text_in_all_three_languages_with_its_placeholders()
    {
        var lan = new LanLogic { m_config = Tables };
        // Problems are gathered instead of asserted one by one, so that a single run names every
        // bad key.
        var problems = new List<string>();
        // Derived keys carry null for the placeholders: their languages are compared with each
        // other, but not with a list of what callers fill.
        var all = s_named.Select(n => (n.Key, (string?)n.Placeholders))
            .Concat(DerivedKeys(Tables).Select(k => (k, (string?)null))).ToList();
        foreach (var (key, expected) in all)
        {
            var row = lan.GetRow(key);
            if (row == null)
            {
                problems.Add("missing " + key);
                continue;
            }
            string[] texts = { row.cn, row.tc, row.en };
            if (texts.Any(string.IsNullOrWhiteSpace)) problems.Add("untranslated " + key);
            var sets = texts.Select(PlaceholdersOf).Distinct().ToArray();
            // If Chinese has <1> and <2> but English just <1>, the sets are "12" and "1", and the
            // key is reported. The callers' list is compared only once the languages agree.
            if (sets.Length != 1) problems.Add("placeholders differ between languages: " + key);
            else if (expected != null && sets[0] != expected) problems.Add($"placeholders of {key}: {sets[0]}, callers fill {expected}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_row_of_every_localisation_table_is_translated_consistently()
    {
        var m = Tables;
        // Goes through whole tables, so it also reaches rows that no key in the lists above names,
        // the server texts among them.
        foreach (var table in new[] { m.lan_ui, m.lan_tips, m.lan_game, m.lan_item, m.lan_level, m.lan_error, m.lan_server })
            foreach (var row in table.Values)
            {
                Assert.False(string.IsNullOrWhiteSpace(row.cn) || string.IsNullOrWhiteSpace(row.tc) || string.IsNullOrWhiteSpace(row.en), row.key);
                Assert.True(PlaceholdersOf(row.cn) == PlaceholdersOf(row.tc) && PlaceholdersOf(row.tc) == PlaceholdersOf(row.en), row.key);
            }
    }

    [Fact]
    public void Downloaded_rows_keep_the_built_in_texts()
    {
        // The Manager has not loaded anything yet, so the texts read first are the built-in ones.
        var lan = new LanLogic { m_config = new Manager() };
        lan.SetLan("en");
        // ToArray matters: Select is lazy, and without it the texts would be read after LoadAll
        // and compared with themselves.
        var builtIn = new[] { "tips_no_net", "ui_confirm", "ui_cancel" }.Select(lan.Get).ToArray();
        lan.m_config.LoadAll();
        Assert.Equal(builtIn, new[] { "tips_no_net", "ui_confirm", "ui_cancel" }.Select(lan.Get));
    }

    // Keys passed as literals to LanLogic.Get, or to any method named after the language, in the game's code.
    [GeneratedRegex("""LanLogic(?:\s*\.\s*Instance)?\s*\.\s*Get\s*\(\s*\$?"([^"]*)"|\b\w*Lan\w*\s*\(\s*\$?"((?:tips|ui|game|item|level|error)_[^"]*)"|\bGet\s*\(\s*\$?"((?:tips|ui|game|item|level|error)_[^"]*)"\s*\)\s*\.\s*Replace\s*\(\s*"<[1-9]>""")]
    private static partial Regex KeyUse();

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file. Returns
    /// null when the top is reached without finding it, which the callers report as a failure.
    /// </summary>
    static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nebrix.slnx"))) return dir.FullName;
        return null;
    }

    [Fact]
    public void Every_key_the_game_code_asks_for_is_in_a_table()
    {
        string? root = RepoRoot();
        Assert.True(root != null, "repository root not found above " + AppContext.BaseDirectory);
        var lan = new LanLogic { m_config = Tables };
        // A full key is the table's prefix, an underscore and the row's key. These are needed for
        // the prefix search, where GetRow cannot help because it wants a complete key.
        var rowKeys = new[] { ("tips", Tables.lan_tips), ("ui", Tables.lan_ui), ("game", Tables.lan_game), ("item", Tables.lan_item),
            ("level", Tables.lan_level), ("error", Tables.lan_error) }
            .SelectMany(t => t.Item2.Keys.Select(k => t.Item1 + "_" + k)).ToArray();

        var missing = new List<string>();
        int seen = 0;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root!, "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            string code = File.ReadAllText(file);
            foreach (Match match in KeyUse().Matches(code))
            {
                // The pattern has three alternatives with one group each, so exactly one group
                // holds the key. Group 0 is the whole match and is skipped.
                string key = match.Groups.Cast<Group>().Skip(1).First(g => g.Success).Value;
                seen++;
                int cut = key.IndexOf('{');
                // A key with a brace is interpolated, and one ending in an underscore gets its
                // rest added later. Both are known only up to that point: for "ui_day{n}" it is
                // enough that some row begins with ui_day.
                bool isPrefix = cut >= 0 || key.EndsWith('_');
                string lower = (cut >= 0 ? key[..cut] : key).ToLowerInvariant();
                bool found = isPrefix ? rowKeys.Any(k => k.StartsWith(lower, StringComparison.Ordinal)) : lan.GetRow(lower) != null;
                if (!found) missing.Add(key + " in " + Path.GetRelativePath(root!, file));
            }
        }
        Assert.True(missing.Count == 0, "keys without a row:\n" + string.Join("\n", missing));
        _ = seen;
    }

    [Fact]
    public void The_shipped_font_has_every_character_of_the_three_languages()
    {
        string? root = RepoRoot();
        Assert.True(root != null, "repository root not found above " + AppContext.BaseDirectory);
        var face = TrueTypeFace.Load(Path.Combine(root!, "assets", "fonts", "WenQuanYiMicroHei-subset.ttf"));
        Assert.NotNull(face);
        var tables = new[] { Tables.lan_game, Tables.lan_tips, Tables.lan_ui, Tables.lan_item, Tables.lan_level, Tables.lan_server, Tables.lan_error };
        // Sorted and without duplicates. The row's key is part of the entry, so a character
        // missing from two rows is listed twice.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var row in tables.SelectMany(t => t.Values))
            foreach (string text in new[] { row.cn, row.tc, row.en })
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    // Reads a full code point, and the loop steps over both halves of a surrogate
                    // pair. Taken one by one, the halves would make ConvertToUtf32 throw.
                    int cp = char.ConvertToUtf32(text, i);
                    // Control characters and white space draw nothing, so the font need not have a
                    // glyph for them.
                    if (cp < 0x20 || char.IsWhiteSpace(text, i)) continue;
                    if (!face!.HasGlyph(cp)) missing.Add(char.ConvertFromUtf32(cp) + " U+" + cp.ToString("X4") + " in " + row.key);
                }
        // Shows the first 50 at most, since one missing script could fill the output with
        // thousands.
        Assert.True(missing.Count == 0, "characters the font cannot draw:\n" + string.Join("\n", missing.Take(50)));
    }
}
