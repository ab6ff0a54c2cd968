/*
 * Feeds hand-written table lines to a Manager's parse methods and checks the records that end up
 * in its maps. Lines go in as a string array, a readable row becomes a record under its
 * lower-cased key, and rows or numbers that cannot be read show up as logged errors. The tests
 * read the maps directly where order or the exact map key matters, and use the Get methods where
 * the lookup rules are meant. Each test makes its own Manager, so no parsed rows pass from one
 * test to another.
 */
using Nebrix.Engine;
using GameConfig;

namespace Game.Tests.Config;

public class TableParserTests
{
    // Each case: the table text (split at LF as the login does) and the expected records in map order,
    // written "mapKey|key|strValue|nValue", plus whether "bad parse " and "bad line " are logged.
    public static TheoryData<string, string, string[], bool, bool> RestCases => new()
    {
        { "plain", "key====max_energy;;;;strValue====;;;;nValue====30", new[] { "max_energy|max_energy||30" }, false, false },
        { "crlf ends and blank crlf line",
            "key====a;;;;strValue====x;;;;nValue====1\r\n\r\nkey====b;;;;strValue====y;;;;nValue====2\r\n",
            new[] { "a|a|x|1", "b|b|y|2" }, false, false },
        { "lf-only blank lines", "\n\n\n", Array.Empty<string>(), false, false },
        { "empty text", "", Array.Empty<string>(), false, false },
        { "spaces and sign around integer", "key====n;;;;strValue==== two  words ;;;;nValue==== -42 \r",
            new[] { "n|n|two  words|-42" }, false, false },
        { "bad integer stores 0", "key====period;;;;strValue====;;;;nValue====12a", new[] { "period|period||0" }, true, false },
        { "integer overflow stores 0", "key====big;;;;strValue====;;;;nValue====99999999999", new[] { "big|big||0" }, true, false },
        { "second ==== cuts the value", "key====c;;;;strValue====;;;;nValue====12====34", new[] { "c|c||12" }, false, false },
        { "inner CR becomes a space", "key====t;;;;strValue====a\rb;;;;nValue====1", new[] { "t|t|a b|1" }, false, false },
        { "extra fields ignored", "key====e;;;;strValue====v;;;;nValue====5;;;;extra====9;;;;more====x", new[] { "e|e|v|5" }, false, false },
        { "mixed-case key keeps its case in the record", "key====Max_Energy;;;;strValue====;;;;nValue====3",
            new[] { "max_energy|Max_Energy||3" }, false, false },
        { "duplicate key (other case) replaces and keeps first place",
            "key====a;;;;strValue====1;;;;nValue====1\nkey====b;;;;strValue====2;;;;nValue====2\nkey====A;;;;strValue====3;;;;nValue====3",
            new[] { "a|A|3|3", "b|b|2|2" }, false, false },
        { "too few fields skipped", "key====short;;;;strValue====x\nkey====ok;;;;strValue====;;;;nValue====1",
            new[] { "ok|ok||1" }, false, true },
        { "field without ==== skipped", "key====nf;;;;strValue;;;;nValue====1", Array.Empty<string>(), false, true },
        { "line without any separator skipped", "just some text", Array.Empty<string>(), false, true },
    };

    /// <summary>
    /// Splitting at LF leaves a CR at the end of each CRLF line, so the parser itself has to cope
    /// with it. The expected array is compared in order: for the keys a, b, A the third row lands
    /// on the existing entry "a", which gives "a|A|3|3" ahead of "b|b|2|2".
    /// </summary>
    [Theory]
    [MemberData(nameof(RestCases))]
    public void Rest_table_lines_parse_to_records(string name, string text, string[] expected, bool badParse, bool badLine)
    {
        var m = new Manager();
        // The capture has to be open before the parse, since the error checks below read what is
        // logged during it.
        using var log = Log.Capture();
        m.Parse_rest_rest(text.Split('\n'));

        var got = m.rest_rest.Select(kv => $"{kv.Key}|{kv.Value.key}|{kv.Value.strValue}|{kv.Value.nValue}").ToArray();
        Assert.True(expected.SequenceEqual(got), name + ": " + string.Join(" / ", got));
        // The whole table text is expected behind "bad parse ", which works because both cases
        // that expect this error are one line long.
        Assert.Equal(badParse, log.Contains(LogLevel.Error, "bad parse " + text));
        // This message names the table and not the row, so it can also be checked for a text of
        // several lines, such as the one where a short row is skipped and the next row is still
        // stored.
        Assert.Equal(badLine, log.Contains(LogLevel.Error, "bad line rest_rest"));
    }

    [Fact]
    public void Map_key_is_raw_lower_cased_and_lookups_lower_case_without_trimming()
    {
        var m = new Manager();
        // The second key has a space on each side. They survive in the map key " spaced " but not
        // in the record's own key.
        m.Parse_idleCoin_main(new[] { "key====Period;;;;nValue====7200", "key==== spaced ;;;;nValue====1" });

        Assert.Equal(7200, m.Get_idleCoin_main("PERIOD")!.nValue);
        Assert.Equal("Period", m.Get_idleCoin_main("period")!.key);
        // The record key is trimmed, the map key is not.
        Assert.Equal("spaced", m.idleCoin_main[" spaced "].key);
        // The lookup lower-cases its argument but adds no spaces, so the trimmed form misses the
        // entry. A missing or null key gives null instead of an exception.
        Assert.Null(m.Get_idleCoin_main("spaced"));
        Assert.Null(m.Get_idleCoin_main("missing"));
        Assert.Null(m.Get_idleCoin_main(null!));
    }

    [Fact]
    public void Parsing_again_adds_and_replaces_but_removes_nothing()
    {
        // The first call leaves a=1 and b=2. The second changes b to 20 in its old place and
        // appends c, while a stays although the second table lacks it. A row dropped from a table
        // therefore lives on until a new Manager is made.
        var m = new Manager();
        m.Parse_nebrix_misc(new[] { "key====a;;;;value====1", "key====b;;;;value====2" });
        m.Parse_nebrix_misc(new[] { "key====b;;;;value====20", "key====c;;;;value====3" });
        Assert.Equal(new[] { "a=1", "b=20", "c=3" }, m.nebrix_misc.Select(kv => kv.Key + "=" + kv.Value.value));
    }

    [Fact]
    public void Every_record_kind_fills_its_columns_in_order()
    {
        // Within each row the numbers all differ, so two swapped columns would show up in the
        // comparison. The -1 in coinMax also shows that a negative limit is stored as it is.
        var m = new Manager();
        m.Parse_texas_room(new[] { "key====room1;;;;name====novice;;;;id====1;;;;haopaiRatio====2;;;;coinMin====1000;;;;coinMax====-1;;;;maxChip====500;;;;blind====20;;;;choushui====5" });
        m.Parse_mission_texas(new[] { "key====texas_play_5;;;;publicKey====p;;;;name====n;;;;order====1;;;;cnt====5;;;;reward====200" });
        m.Parse_lan_ui(new[] { "key====confirm;;;;cn====确定;;;;tc====確定;;;;en====Confirm;;;;id====konfirmasi" });
        m.Parse_zdkp_room(new[] { "key====r;;;;name====n;;;;id====1;;;;haopaiRatio====2;;;;coinMin====3;;;;coinMax====4;;;;coinRound====5;;;;race1_0====6;;;;race1_1====7;;;;race1_2====8;;;;race1_3====9;;;;race1_4====10;;;;race2_0====11;;;;race2_1====12;;;;race2_2====13;;;;race2_3====14;;;;choushui====15" });

        var room = m.texas_room["room1"];
        Assert.Equal(("novice", 1, 2, 1000, -1, 500, 20, 5),
            (room.name, room.id, room.haopaiRatio, room.coinMin, room.coinMax, room.maxChip, room.blind, room.choushui));
        var mission = m.mission_texas["texas_play_5"];
        Assert.Equal(("p", "n", 1, 5, 200), (mission.publicKey, mission.name, mission.order, mission.cnt, mission.reward));
        var lan = m.lan_ui["confirm"];
        Assert.Equal(("确定", "確定", "Confirm", "konfirmasi"), (lan.cn, lan.tc, lan.en, lan.id));
        var z = m.zdkp_room["r"];
        // The fields are listed in the order of the columns, and the values run from 1 to 15, so
        // the first wrong position in a failure points at the column that was misread.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 },
            new[] { z.id, z.haopaiRatio, z.coinMin, z.coinMax, z.coinRound, z.race1_0, z.race1_1, z.race1_2, z.race1_3, z.race1_4,
                z.race2_0, z.race2_1, z.race2_2, z.race2_3, z.choushui });
    }

    [Fact]
    public void Table_list_and_parsers_match_in_load_order()
    {
        var m = new Manager();
        // Adding or removing a table means changing this count, and the two end checks below if
        // the first or last entry moves.
        Assert.Equal(24, m.allConfig.Length);
        Assert.Equal("badWords_Text", m.allConfig[0]);
        Assert.Equal("zdkp_room", m.allConfig[23]);
        // Both sides are sorted because the order of the parser map is not under test. A table
        // without a parser, a parser without a table or a name listed twice all fail here.
        Assert.Equal(m.allConfig.OrderBy(x => x), m.allParseFunc.Keys.OrderBy(x => x));
        // Seven tables share one record, each with its own map.
        m.allParseFunc["lan_tips"](new[] { "key====x;;;;cn====a;;;;tc====b;;;;en====c;;;;id====d" });
        // The parser is called through the map, as an entry bound to the wrong table would compile
        // just as well when the record type is shared.
        Assert.Single(m.lan_tips);
        Assert.Empty(m.lan_ui);
    }
}
