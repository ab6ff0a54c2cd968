/*
 * Pins down the behaviour of the static helpers on Default: text parsing and formatting, dumps,
 * UTF-8 conversion, searches and deep copies. The tests call a helper with small literal input and
 * compare the result, sharing no state and needing no order among themselves. Expected arrays
 * follow the enumeration order of the result, so order is checked along with content. Where an
 * item is rejected, the error shows in the log, so the capture is opened before the call.
 */
using Nebrix.Engine;
using Tools;

namespace Game.Tests.Tools;

public class ParameterTextTests
{
    /// <summary>
    /// Null and empty text give an empty map, spaces around keys and values are trimmed, and blank
    /// items are dropped. A repeated key keeps its last value, and an item lacking a key or a value
    /// is left out.
    /// </summary>
    public static TheoryData<string?, string[]> Parse3Cases => new()
    {
        { null, new string[0] },
        { "", new string[0] },
        { " a = 1 , , b= 2 ", new[] { "a=1", "b=2" } },
        { "a=1,a=2", new[] { "a=2" } },
        { "x=y=z", new[] { "x=y=z" } },
        { "k=", new string[0] },
        { "=v,ok=1", new[] { "ok=1" } },
    };

    [Theory]
    [MemberData(nameof(Parse3Cases))]
    public void ParseConfig3_reads_items(string? text, string[] expected)
    {
        var map = Default.ParseConfig3(text);
        // Joining key and value again hides where an item was split: "x=y=z" passes for either
        // equals sign, so the split point has its own test.
        Assert.Equal(expected, map.Select(kv => kv.Key + "=" + kv.Value).ToArray());
    }

    [Fact]
    public void Key_splits_at_the_last_equals_sign()
    {
        var map = Default.ParseConfig3("x=y=z");
        // A split at the first sign would store the key "x", and this lookup would throw.
        Assert.Equal("z", map["x=y"]);
    }

    [Theory]
    [InlineData("k=")]
    [InlineData("novalue")]
    public void Unmatched_item_logs_bad_reg_with_the_whole_text(string item)
    {
        using var log = Log.Capture();
        var pairs = Default.ParseConfig1(item + ",a=1");
        Assert.Single(pairs);
        // The message holds the rejected item, a comma and the full input, such as "bad reg
        // k=,k=,a=1". The single pair left shows that parsing goes on after a bad item.
        Assert.True(log.Contains(LogLevel.Error, "bad reg " + item + "," + item + ",a=1"));
    }

    [Fact]
    public void ParseConfig1_keeps_order_and_duplicates()
    {
        var pairs = Default.ParseConfig1("b=1,a=2,b=3");
        // The result is a list of pairs, so "b" stays twice, whereas ParseConfig3 lets the later
        // value replace the earlier one.
        Assert.Equal(new[] { "b", "a", "b" }, pairs.Select(p => p.Key).ToArray());
        Assert.Equal(new[] { "1", "2", "3" }, pairs.Select(p => p.Value).ToArray());
    }

    [Fact]
    public void FmtConfig3_writes_stored_keys_first_then_added_ones()
    {
        var map = Default.ParseConfig3("b=1,a=2");
        map["c"] = "3";
        // Overwriting "b" changes its value but not its place, while the new key "c" goes to the
        // end.
        map["b"] = "9";
        Assert.Equal("b=9,a=2,c=3", Default.FmtConfig3(map));
        Assert.Equal("", Default.FmtConfig3(new Dictionary<string, string>()));
    }

    [Fact]
    public void A_key_added_after_a_removal_is_written_last()
    {
        var map = Default.ParseConfig3("a=1,b=2,c=3");
        // A plain Dictionary reuses the slot of a removed entry, so "d" would come out first
        // there. The parsed map has to keep insertion order even after a removal.
        map.Remove("a");
        map["d"] = "4";
        Assert.Equal("b=2,c=3,d=4", Default.FmtConfig3(map));
    }
}

public class RecordTextTests
{
    [Fact]
    public void ParseConfig2_skips_comments_blank_and_carriage_return_lines()
    {
        string text = "// head\n   // indented comment\n\n\r\nfile=a.ab; crc=12\r\n  file = b.ab ;crc=7;\n";
        var records = Default.ParseConfig2(text);
        Assert.Equal(2, records.Count);
        Assert.Equal("a.ab", records[0]["file"]);
        Assert.Equal("12", records[0]["crc"]);
        // The trailing semicolon adds no empty item, and the spaces around "file" are trimmed from
        // the key.
        Assert.Equal(new[] { "file", "crc" }, records[1].Keys.ToArray());
        Assert.Equal("b.ab", records[1]["file"]);
    }

    [Fact]
    public void ParseConfig2_splits_items_at_the_first_equals_and_later_keys_win()
    {
        var records = Default.ParseConfig2("k=a=b;k2=1;k2=2;noequals");
        // The first equals sign splits here, the opposite of ParseConfig3, so values may contain
        // the sign themselves.
        Assert.Equal("a=b", records[0]["k"]);
        Assert.Equal("2", records[0]["k2"]);
        Assert.Equal(2, records[0].Count);
    }

    [Fact]
    public void ParseConfig_pairs_key_and_value_lines()
    {
        var map = Default.ParseConfig(new[] { "key= a ", "value= 1 ", "junk", "value=2", "key=b", "value=3" });
        // The key "a" stays current after its first value: "junk" is skipped, and "value=2" then
        // overwrites the 1.
        Assert.Equal("2", map["a"]);
        Assert.Equal("3", map["b"]);
        Assert.Equal(2, map.Count);
    }

    [Theory]
    [InlineData(0, "b", 1)]
    [InlineData(2, "b", 3)]
    [InlineData(4, "b", -1)]
    [InlineData(9, "b", -1)]
    [InlineData(0, "c", -1)]
    public void FindLine_matches_whole_lines_from_start(int start, string target, int expected)
    {
        // From start 2 the search passes "b " because of its trailing space and stops at 3. A
        // start at or past the length 4 gives -1.
        string[] lines = { "a", "b", "b ", "b" };
        Assert.Equal(expected, Default.FindLine(lines, start, target));
    }

    [Fact]
    public void Dumps()
    {
        Assert.Equal("(count:0)", Default.DumpDict(new Dictionary<string, int>(), null, null));
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        Assert.Equal("(count:2)\na     1\nb     2", Default.DumpDict(map, null, null));
        Assert.Equal("(count:1)\nK:a     v1", Default.DumpDict(new Dictionary<string, int> { ["a"] = 1 }, k => "K:" + k, v => "v" + v));
        Assert.Equal("(count:2)(0,x)(1,y)", Default.DumpList(new List<string> { "x", "y" }, null));
    }

    [Fact]
    public void Text_and_byte_conversions_are_utf8()
    {
        byte[] bytes = Default.Str2Bytes("中a", 1);
        Assert.Equal(4, bytes.Length);
        Assert.Equal("中a", Default.Bytes2Str(bytes, 0));
        Assert.Equal("中a", Default.Bytes2Str(bytes, 1));
    }

    [Fact]
    public void IndexArray_finds_the_first_match()
    {
        Assert.Equal(1, Default.IndexArray(new[] { 1, 4, 4 }, x => x == 4));
        Assert.Equal(-1, Default.IndexArray(new[] { 1 }, x => x == 4));
        Assert.Equal(-1, Default.IndexArray<int>(null, x => true));
    }
}

public class DeepCopyTests
{
    public class Inner { public int n; public string name = ""; }
    public class Record
    {
        public int id;
        public List<Inner> items = new();
        public int[] values = Array.Empty<int>();
        public string Prop { get; set; } = "";
    }

    [Fact]
    public void Both_copies_are_deep_and_include_public_fields()
    {
        var src = new Record { id = 7, items = { new Inner { n = 1, name = "a" } }, values = new[] { 1, 2 }, Prop = "p" };
        foreach (var copy in new[] { Default.DeepCopyByBin(src)!, Default.DeepCopyByJson(src)! })
        {
            Assert.NotSame(src, copy);
            Assert.Equal(7, copy.id);
            Assert.Equal("p", copy.Prop);
            Assert.Equal(new[] { 1, 2 }, copy.values);
            Assert.NotSame(src.items[0], copy.items[0]);
            Assert.Equal("a", copy.items[0].name);
            // Changing the nested item shows that the list elements were copied too, not just the
            // list.
            copy.items[0].n = 99;
            Assert.Equal(1, src.items[0].n);
        }
    }

    [Fact]
    public void Copy_of_null_is_null()
    {
        Assert.Null(Default.DeepCopyByBin<Record>(null!));
    }

    [Fact]
    public void Device_id_is_stable()
    {
        Assert.NotEmpty(Default.GetDID());
        Assert.Equal(Default.GetDID(), Default.GetDID());
    }
}
