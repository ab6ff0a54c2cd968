/*
 * Feeds written, hand-built and broken text to the level reader and checks the patterns and log
 * lines that come out. Mgr.doDeserialize turns a whole text into a list of patterns, or into null
 * when one block is broken, while a pattern's own Deserialize reads a single block from an array
 * of lines. Summaries take a separate path through do_deserialize_shortInfo, and GetAllShortInfo
 * keeps its result after the first read. The built-in levels are then loaded and compared with
 * those summaries. Tests that change the shared kind table or text source put it back in a finally
 * block, because later tests use the same one.
 */
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>The level pattern file reader and writer, and the level summary file.</summary>
public class LevelFileTests : ShooterFixture
{
    const string S = "start--------", E = "end--------";

    /// <summary>
    /// An outer pair of markers encloses the header's three lines and two inner pairs, first the
    /// emitter body and then the bullet body. The empty strings at both ends put line breaks around
    /// the block, so that blocks can be joined by plain concatenation.
    /// </summary>
    static string block(string emitter, string bullet, string name, string emitterJson = "{}", string bulletJson = "{}") =>
        string.Join("\n", "", S, emitter, bullet, name, S, emitterJson, E, S, bulletJson, E, E, "");

    [Fact]
    public void Written_pattern_reads_back_with_equal_records()
    {
        var p = NebrixPattern.s_createNebrix(Emitter_type.point_multi, Bullet_type.single);
        p.m_name = "a fan";
        var ed = (EmitterPointMultiData)p.m_emitterData!;
        ed.m_startTime_s = 2.5f;
        ed.m_animType = EmitterAnimType.sin_v2;
        ed.m_sin_a = new System.Numerics.Vector4(0.1f, 0.2f, 0.3f, 0.4f);
        ed.m_isOut = false;
        // Uneven tangents, a wrap mode and a negative repeat time are set so that losing one of
        // them on the way shows up.
        ed.m_count = new FloatAnim { m_curve = new AnimCurve(new AnimKey(0, 3, 0, 2), new AnimKey(1, 9, 5, 0)) { postWrapMode = CurveWrapMode.pingpong }, m_repeatTime = -3 };
        p.m_bulletData!.m_picName = BulletName.star2_pink;
        p.m_bulletData.m_dieAtEndTime = true;
        p.m_bulletData.m_speed.m_random = new System.Numerics.Vector3(1, 2, 3);

        string text = p.Serialize();
        var list = Mgr.doDeserialize(text)!;
        var q = Assert.Single(list);
        Assert.Equal("a fan", q.m_name);
        // Comparing JSON covers every member that is written, but it cannot show one that is left
        // out on both sides. The wrap mode is therefore also read from the object below.
        Assert.Equal(RecordJson.ToJson(p.m_emitterData!), RecordJson.ToJson(q.m_emitterData!));
        Assert.Equal(RecordJson.ToJson(p.m_bulletData!), RecordJson.ToJson(q.m_bulletData!));
        Assert.IsType<EmitterPointMultiData>(q.m_emitterData);
        Assert.Equal(CurveWrapMode.pingpong, ((EmitterPointMultiData)q.m_emitterData!).m_count.m_curve.postWrapMode);
        // Enumerations are numbers, base fields come first.
        string json = RecordJson.ToJson(p.m_emitterData!);
        // The number 9 is the stored form of sin_v2, so renumbering the enumeration would change
        // the meaning of existing files.
        Assert.Contains("\"m_animType\": 9", json);
        Assert.True(json.IndexOf("m_version", StringComparison.Ordinal) < json.IndexOf("m_count", StringComparison.Ordinal));
        Assert.Equal(RecordJson.ToJson(p.m_emitterData!), RecordJson.ToJson(p.Clone()!.m_emitterData!));
    }

    [Fact]
    public void Line_ends_indentation_and_text_between_blocks_do_not_matter()
    {
        string one = block("point_single", "single", "x", "{ \"m_startTime_s\": 4 }") + "stray text\n" + E + "\n" + block("point_multi", "single", "y");
        // Each line gets spaces on both sides and a carriage return, so markers, kinds and names
        // must be trimmed before they are compared.
        string crlf = "  " + one.Replace("\n", "  \r\n    ");
        var a = Mgr.doDeserialize(one)!;
        var b = Mgr.doDeserialize(crlf)!;
        Assert.Equal(2, a.Count);
        Assert.Equal(a.Select(p => p.GetDesc()), b.Select(p => p.GetDesc()));
        Assert.Equal(4, b[0].m_emitterData!.m_startTime_s);
        // Text without a start marker is an empty level and gives an empty list; null is kept for
        // a failed load.
        Assert.Empty(Mgr.doDeserialize("nothing here\nend--------\n")!);
    }

    [Fact]
    public void Omitted_members_keep_the_kind_defaults_also_inside_nested_records()
    {
        // Only one member of each nested record is given. A reader that replaced the nested record
        // instead of filling the existing one would lose the kind's defaults, such as the count of
        // 12 and the speed of 0.05.
        string text = block("point_multi", "single", "n", "{ \"m_count\": { \"m_repeatTime\": 3 } }",
            "{ \"m_speed\": { \"m_randomT\": 2 } }");
        var p = Assert.Single(Mgr.doDeserialize(text)!);
        var ed = (EmitterPointMultiData)p.m_emitterData!;
        Assert.Equal(3, ed.m_count.m_repeatTime);
        Assert.Equal(12, ed.m_count.GetValue(0, 0.5f));
        Assert.Equal(90, ed.m_range.GetValue(0, 0.5f));
        Assert.Equal(180, ed.m_endTime_s);
        Assert.Equal(2, p.m_bulletData!.m_speed.m_randomT);
        Assert.Equal(0.05f, p.m_bulletData.m_speed.m_curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void The_same_body_reads_into_the_class_of_the_header_kind()
    {
        // The body names no type and sets a member that both classes have, so only the header can
        // decide which class is created.
        string json = "{ \"m_startTime_s\": 1 }";
        var list = Mgr.doDeserialize(block("point_single", "single", "a", json) + block("point_multi", "single", "b", json))!;
        Assert.IsType<EmitterPointSingleData>(list[0].m_emitterData);
        Assert.IsType<EmitterPointMultiData>(list[1].m_emitterData);
        Assert.All(list, p => Assert.Equal(1, p.m_emitterData!.m_startTime_s));
    }

    [Fact]
    public void A_body_m_type_is_forced_to_the_header_kind_with_a_log()
    {
        using var log = Log.Capture();
        // The header wins over the body: type 3 stands for point_multi and 9 for laser, as the
        // warnings show, yet both records end up with the header's kinds.
        var p = Assert.Single(Mgr.doDeserialize(block("point_single", "single", "t", "{ \"m_type\": 3 }", "{ \"m_type\": 9 }"))!);
        Assert.Equal(Emitter_type.point_single, p.m_emitterData!.m_type);
        Assert.Equal(Bullet_type.single, p.m_bulletData!.m_type);
        Assert.True(log.Contains(LogLevel.Warning, "emitter m_type point_multi set to the block's point_single"));
        Assert.True(log.Contains(LogLevel.Warning, "bullet m_type laser set to the block's single"));
    }

    /// <summary>
    /// The first string only labels the case in a failure message. Several rows put a valid block
    /// in front, to show that it is not returned when a later one is broken. The row with "2"
    /// matters because .NET's enumeration parsing accepts numbers, so the reader has to refuse them
    /// itself.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "unknown emitter kind", block("point_single", "single", "ok") + block("pointy", "single", "bad") },
        { "none kind", block("point_single", "single", "ok") + block("none", "single", "bad") },
        { "a number for a kind", block("point_single", "single", "ok") + block("2", "single", "bad") },
        { "bullet kind in another case", block("point_single", "Single", "bad") },
        { "bad json", block("point_single", "single", "ok") + block("point_single", "single", "bad", "{ \"m_startTime_s\": }") },
        { "member of the wrong type", block("point_single", "single", "bad", "{ \"m_startTime_s\": \"soon\" }") },
        { "null record", block("point_single", "single", "bad", "{ \"m_cycleEmit\": null }") },
        { "array body", block("point_single", "single", "bad", "[1, 2]") },
        { "missing bullet end marker", string.Join("\n", S, "point_single", "single", "bad", S, "{}", E, S, "{}") },
        { "missing bullet body", string.Join("\n", S, "point_single", "single", "bad", S, "{}", E) },
        { "cut header", string.Join("\n", S, "point_single", "single") },
        { "bad body of a kind not built yet", block("point_single", "single", "ok") + block("tunnel", "tunnel", "bad", "{ oops") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_block_fails_the_whole_level(string name, string text)
    {
        using var log = Log.Capture();
        Assert.True(Mgr.doDeserialize(text) == null, name);
        Assert.True(log.Contains(LogLevel.Error, "level load failed"), name);
    }

    [Fact]
    public void A_pattern_reads_only_a_block_of_its_own_kinds()
    {
        var p = NebrixPattern.s_createNebrix(Emitter_type.point_multi, Bullet_type.single);
        var lines = block("point_single", "single", "other").Split('\n');
        using var log = Log.Capture();
        // A block of other kinds gives -1 and leaves the caller to handle the refusal.
        Assert.Equal(-1, p.Deserialize(lines, 0));
        Assert.True(log.Contains(LogLevel.Error, "into a pattern of point_multi single"));
        var q = NebrixPattern.s_createNebrix(Emitter_type.point_single, Bullet_type.single);
        // A successful read returns the index of the block's last end marker. The helper's text
        // splits into 13 lines with that marker at index 11, followed by one empty line, hence
        // Length - 2.
        Assert.Equal(lines.Length - 2, q.Deserialize(lines, 0));
        Assert.Equal("other", q.m_name);
    }

    [Fact]
    public void A_kind_not_built_yet_is_skipped_with_a_warning()
    {
        // Every kind of the table is built: one is taken out for the time of the test.
        var trail = NebrixKinds.GetEmitter(Emitter_type.trail)!;
        Assert.True(NebrixKinds.UnregisterEmitter(Emitter_type.trail));
        try
        {
            using var log = Log.Capture();
            // The skipped block stands in the middle, so the reader must pass over its bodies
            // correctly to find the one after it.
            var list = Mgr.doDeserialize(block("point_single", "single", "a") + block("trail", "single", "later") + block("point_multi", "single", "b"))!;
            Assert.Equal(new[] { "a", "b" }, list.Select(p => p.m_name));
            Assert.True(log.Contains(LogLevel.Warning, "skip pattern trail_single_later: kind not built yet"));
        }
        finally
        {
            // The table is shared, so without this every later test that needs the trail kind
            // would fail.
            NebrixKinds.RegisterEmitter(trail);
        }
    }

    [Fact]
    public void Factory_of_a_kind_outside_the_table_still_makes_the_other_record()
    {
        using var log = Log.Capture();
        var p = NebrixPattern.s_createNebrix(Emitter_type.none, Bullet_type.single);
        Assert.Null(p.m_emitterData);
        Assert.IsType<BulletSingleData>(p.m_bulletData);
        Assert.True(log.Contains(LogLevel.Error, "s_createNebrix none"));
        var g = NebrixPattern.s_createNebrix(Emitter_type.point_single, Bullet_type.group);
        Assert.Equal(2, g.m_emitterData!.m_cycleEmit.GetValue(0, 0));
    }

    [Fact]
    public void A_missing_level_file_is_an_error_not_an_empty_level()
    {
        using var log = Log.Capture();
        // Null lets a caller tell a missing file from a level that has no patterns.
        Assert.Null(Mgr.Deserialize(77));
        Assert.True(log.Contains(LogLevel.Error, "no level file data/nebrix_level/level_77"));
    }

    /// <summary>Every level key of the level table, in table order.</summary>
    static IEnumerable<string> levelKeys() => GameConfig.Manager.Instance.nebrix_levels.Keys;

    /// <summary>Tags the summary must show for a pattern's notable kinds.</summary>
    static IEnumerable<NebrixTag> notableTags(NebrixPattern p)
    {
        var tag = p.m_emitterData!.m_type switch
        {
            Emitter_type.trail => NebrixTag.emitter_trail,
            Emitter_type.life_single or Emitter_type.life_multi => NebrixTag.emitter_UFO,
            Emitter_type.point_image => NebrixTag.emitter_point_image,
            Emitter_type.tetris => NebrixTag.emitter_tetris,
            Emitter_type.maze => NebrixTag.emitter_maze,
            Emitter_type.tunnel => NebrixTag.emitter_tunnel,
            Emitter_type.laser => NebrixTag.emitter_laser,
            Emitter_type.radiation => NebrixTag.emitter_radiation,
            _ => NebrixTag.none,
        };
        // Kinds without a tag of their own give none, which is dropped here so that the summary is
        // not required to list it.
        if (tag != NebrixTag.none) yield return tag;
        // The bullet checks do not depend on the emitter's tag, so one pattern can yield several
        // tags.
        if (p.m_bulletData is BulletFollowData) yield return NebrixTag.bullet_follow;
        if (p.m_bulletData is BulletGroupData { m_groupType: BulletGroupType.cat1 }) yield return NebrixTag.bullet_cat;
        if (p.m_bulletData is BulletGroupData { m_groupType: BulletGroupType.dog1 }) yield return NebrixTag.bullet_dog;
        // The range relies on skull1 to skull8 being consecutive in the enumeration; another
        // picture placed between them would count as a skull.
        if (p.m_bulletData!.m_picName is >= BulletName.skull1 and <= BulletName.skull8) yield return NebrixTag.bullet_skull;
    }

    [Fact]
    public void Built_in_levels_load_and_match_their_summaries()
    {
        var summary = Mgr.GetAllShortInfo();
        // A level added to or taken from the table must be matched by this number.
        Assert.Equal(20, levelKeys().Count());
        foreach (string key in levelKeys())
        {
            // The number follows the prefix: "level_12" gives 12.
            int level = int.Parse(key["level_".Length..]);
            Assert.NotNull(GameConfig.ConfigText.Get(global::Tools.FileExt.GenPath_nebrix(key)));
            // The capture is opened inside the loop, so each level is judged by its own log lines
            // only.
            using var log = Log.Capture();
            var list = Mgr.Deserialize(level);
            Assert.NotNull(list);
            Assert.NotEmpty(list);
            // A warning fails the level too, so a skipped pattern or a corrected m_type in a
            // built-in file does not go unnoticed.
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
            Assert.All(list, p => Assert.True(p.CheckValid(), key + " " + p.GetDesc()));
            Assert.True(summary.TryGetValue(key, out var info), key);
            // Both sides are compared in order, so reordering the patterns in a level file means
            // reordering its summary as well.
            Assert.Equal(info!.m_allNebrix.Select(o => (o.m_emitter_type, o.m_bullet_type)),
                list.Select(p => (p.m_emitterData!.m_type, p.m_bulletData!.m_type)));
            // The check goes one way: each notable kind needs its tag, but the summary may carry
            // further tags.
            foreach (var tag in list.SelectMany(notableTags)) Assert.True(info.m_tags.Contains(tag), key + " lacks tag " + tag);
            Assert.Equal(info.m_tags.Distinct().Count(), info.m_tags.Length);
        }
    }

    [Fact]
    public void Summary_later_block_wins_and_unterminated_block_keeps_the_earlier_ones()
    {
        // Four blocks go in: two for level_1, one that is not JSON and one without an end marker.
        // Only the first two reach the list, in file order, so the later level_1 entry is at index
        // 1.
        string text = string.Join("\n", S, "{ \"m_levelKey\": \"level_1\", \"m_tags\": [2] }", E,
            "ignored line", S, "{ \"m_levelKey\": \"level_1\", \"m_tags\": [5, 100] }", E,
            S, "not json", E, S, "{ \"m_levelKey\": \"level_9\" }");
        using var log = Log.Capture();
        var list = Mgr.do_deserialize_shortInfo(text);
        Assert.Equal(2, list.Count);
        Assert.Equal(new[] { NebrixTag.emitter_maze, NebrixTag.bullet_follow }, list[1].m_tags);
        Assert.True(log.Contains(LogLevel.Error, "have no endline -1"));
        Assert.True(log.Contains(LogLevel.Error, "bad short info not json"));
    }

    [Fact]
    public void Summary_file_is_read_once()
    {
        // This call fills the cache before the source is swapped; the counting wrapper below then
        // proves that the second call reads nothing.
        var first = Mgr.GetAllShortInfo();
        Assert.Equal(levelKeys().Order(), first.Keys.Order());
        var old = GameConfig.ConfigText.Source;
        int reads = 0;
        GameConfig.ConfigText.Source = p => { reads++; return old(p); };
        try
        {
            Assert.Same(first, Mgr.GetAllShortInfo());
            Assert.Equal(0, reads);
        }
        finally { GameConfig.ConfigText.Source = old; }
    }
}
