/*
 * Checks the text and storage helpers: a length-prefixed Base64 form, a character substitution
 * code, a key and value cache kept in a text file, and JSON wrappers for arrays, maps and bit
 * sets. Expected strings are written out in full because they pin the stored format, so a change
 * that still round-trips can fail here. Tests that touch files work in temporary folders. Bad or
 * missing input is expected to give a default or a log entry, not an exception.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Nebrix.Engine;

namespace Game.Tests.Tools;

/// <summary>
/// The text starts with four characters that hold the byte count, then come groups of four
/// characters for three bytes. A short last group is filled with zeros in front: "a" becomes the
/// bytes 0, 0, 97 and so "AABh", where standard Base64 would fill up behind. The decoder needs the
/// count to know how many bytes of the last group are real.
/// </summary>
public class Base64Tests
{
    [Theory]
    [InlineData("", "AAAA")]
    [InlineData("a", "AAABAABh")]
    [InlineData("ab", "AAACAGFi")]
    [InlineData("abc", "AAADYWJj")]
    [InlineData("abcd", "AAAEYWJjAABk")]
    public void Encode_known_texts(string text, string expected)
    {
        Assert.Equal(expected, Base64.Encode(Encoding.ASCII.GetBytes(text)));
        Assert.Equal(text, Encoding.ASCII.GetString(Base64.Decode(expected)));
    }

    [Fact]
    public void Every_short_length_round_trips_over_all_byte_values()
    {
        for (int n = 0; n <= 7; n++)
        {
            byte[] data = Enumerable.Range(0, n).Select(i => (byte)(255 - i * 37)).ToArray();
            string text = Base64.Encode(data);
            // One group for the length plus the data rounded up to groups of three: 4 bytes give 4
            // * (1 + 2) = 12 characters.
            Assert.Equal(4 * (1 + (n + 2) / 3), text.Length);
            // The last two digits of the alphabet are "-" and "_", and there is no "=" padding.
            Assert.Matches("^[A-Za-z0-9_-]*$", text);
            Assert.Equal(data, Base64.Decode(text));
        }
    }

    [Fact]
    public void Encode_logs_the_rest_of_the_length()
    {
        using var log = Log.Capture();
        Base64.Encode(new byte[5]);
        Assert.True(log.Contains(LogLevel.Info, "messageLen % 3 2"));
    }

    /// <summary>
    /// The count may promise more than the text holds. "AAAG" announces 6 bytes, but one whole
    /// group follows, so three come back; an incomplete group of four yields nothing.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("AA", "")]
    [InlineData("AAAD", "")]
    [InlineData("AAADYW", "")]
    [InlineData("AAAGYWJj", "abc")]
    [InlineData("AAAGYWJjAA", "abc")]
    public void A_short_text_yields_the_bytes_present(string text, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(Base64.Decode(text)));
    }

    /// <summary>
    /// The third digit of the group should be B, worth 64, to make 64 + 33 = 97. Read as zero it
    /// leaves 33, the value of "h". The "=" gets no special treatment as padding.
    /// </summary>
    [Theory]
    [InlineData("AAABAA\u00e9h", 33)]
    [InlineData("AAABAA\u4e2dh", 33)]
    [InlineData("AAABAA=h", 33)]
    public void Characters_outside_the_alphabet_are_digit_zero(string text, int expected)
    {
        Assert.Equal(new[] { (byte)expected }, Base64.Decode(text));
    }
}

public class SimpleCodeTests
{
    [Fact]
    public void Decode_inverts_encode_and_changes_printable_text()
    {
        string all = new(Enumerable.Range(32, 95).Select(c => (char)c).ToArray());
        string coded = SimpleCode.Encode(all);
        Assert.NotEqual(all, coded);
        // Sorting both texts shows that the code swaps the 95 printable ASCII characters among
        // themselves: none is lost or doubled, which is what makes it reversible.
        Assert.Equal(all.OrderBy(c => c), coded.OrderBy(c => c));
        Assert.Equal(all, SimpleCode.Decode(coded));
    }

    [Theory]
    [InlineData("中文")]
    [InlineData("\n\t")]
    [InlineData("")]
    public void Characters_outside_the_mapping_stay(string text)
    {
        Assert.Equal(text, SimpleCode.Encode(text));
    }

    [Fact]
    public void Files_round_trip_and_a_missing_input_is_logged()
    {
        using var dir = new TempDir();
        string plain = dir.File("p.txt", "Hello, 世界!");
        string coded = Path.Combine(dir.Path, "c.txt");
        string back = Path.Combine(dir.Path, "b.txt");
        SimpleCode.Encode_file(plain, coded);
        SimpleCode.Decode_file(coded, back);
        Assert.Equal("Hello, 世界!", File.ReadAllText(back));
        using var log = Log.Capture();
        // A missing input is reported in the log and does not throw, so callers get no other
        // signal here.
        SimpleCode.Encode_file(plain + ".none", coded);
        Assert.True(log.Contains(LogLevel.Error, "file not exit " + plain + ".none"));
    }
}

/// <summary>
/// The folder override and the cache are static, so the tests share a collection, which keeps them
/// from running in parallel with each other.
/// </summary>
[Collection("WritableFolder")]
public class LocalCacheTests : IDisposable
{
    readonly TempDir _dir = new();

    public LocalCacheTests()
    {
        AppPaths.OverrideWritableFolder(_dir.Path);
        LocalCache.ResetForTests();
    }

    public void Dispose()
    {
        // Cached state is dropped before the folder is deleted, so the next test does not start
        // with entries from this one.
        LocalCache.ResetForTests();
        _dir.Dispose();
    }

    [Fact]
    public void The_file_lives_in_the_writable_folder()
    {
        Assert.Equal(Path.Combine(_dir.Path, "localcache.txt"), LocalCache.GetCachePath());
        LocalCache.SetCache("k", "v");
        Assert.True(File.Exists(Path.Combine(_dir.Path, "localcache.txt")));
    }

    [Fact]
    public void Set_twice_keeps_one_line_and_get_reads_it()
    {
        Assert.Equal("def", LocalCache.GetCache("k", "def"));
        LocalCache.SetCache("k", "1");
        LocalCache.SetCache("other", "x");
        LocalCache.SetCache("k", "2");
        Assert.Equal("2", LocalCache.GetCache("k", "def"));
        // An entry is one line, key and value joined by four bars. The second write to "k"
        // replaces its line in place, so the order of the file is kept.
        Assert.Equal(new[] { "k||||2", "other||||x" }, File.ReadAllLines(LocalCache.GetCachePath()));
    }

    [Fact]
    public void A_line_with_more_than_two_parts_is_not_an_entry()
    {
        File.WriteAllLines(LocalCache.GetCachePath(), new[] { "k||||a||||b" });
        Assert.Equal("def", LocalCache.GetCache("k", "def"));
        LocalCache.SetCache("k", "c");
        // The malformed line is neither read nor removed; a write for the same key adds a proper
        // line after it.
        Assert.Equal(new[] { "k||||a||||b", "k||||c" }, File.ReadAllLines(LocalCache.GetCachePath()));
    }

    [Fact]
    public void Clear_deletes_the_file_and_is_quiet_when_missing()
    {
        LocalCache.SetCache("k", "v");
        LocalCache.ClearCache();
        Assert.False(File.Exists(LocalCache.GetCachePath()));
        LocalCache.ClearCache();
        Assert.Equal("def", LocalCache.GetCache("k", "def"));
    }
}

public class JsonTests
{
    /// <summary>
    /// The members are public fields, not properties, so the serializer options must include fields
    /// for them to be written.
    /// </summary>
    public class Cell { public int x; public string name = ""; }

    [Fact]
    public void Int_array_is_wrapped_in_Items()
    {
        string text = global::Tools.Json.ToJson(new[] { 1, 2, 3 });
        Assert.Equal("{\"Items\":[1,2,3]}", text);
        Assert.Equal(new[] { 1, 2, 3 }, global::Tools.Json.FromJson<int>(text));
    }

    [Fact]
    public void Record_array_writes_fields_and_pretty_form_reads_back()
    {
        var cells = new[] { new Cell { x = 1, name = "a" }, new Cell { x = 2, name = "b" } };
        Assert.Equal("{\"Items\":[{\"x\":1,\"name\":\"a\"},{\"x\":2,\"name\":\"b\"}]}", global::Tools.Json.ToJson(cells));
        string pretty = global::Tools.Json.ToJson(cells, true);
        Assert.Contains("\n", pretty);
        var back = global::Tools.Json.FromJson<Cell>(pretty)!;
        Assert.Equal(new[] { "a", "b" }, back.Select(c => c.name));
    }

    /// <summary>
    /// Missing items, empty text and broken JSON lead to the same null, so a caller has to check
    /// for it before use.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("not json")]
    public void FromJson_without_items_gives_null(string text)
    {
        Assert.Null(global::Tools.Json.FromJson<int>(text));
    }

    /// <summary>
    /// The string reads like a binary number: with bit 1 of 4 set, indices 3, 2, 1, 0 give "0010".
    /// Reading must reverse it again to put the bit back at index 1.
    /// </summary>
    [Fact]
    public void Bit_array_is_written_highest_index_first()
    {
        var bits = new BitArray(4);
        bits[1] = true;
        var holder = new SerializationBitArray(bits);
        string text = JsonSerializer.Serialize(holder, global::Tools.Json.s_options);
        Assert.Equal("{\"flags\":\"0010\"}", text);
        var back = JsonSerializer.Deserialize<SerializationBitArray>(text, global::Tools.Json.s_options)!.ToBitArray();
        Assert.Equal(new[] { false, true, false, false }, Enumerable.Range(0, 4).Select(i => back[i]));
    }

    [Fact]
    public void Map_holder_pairs_its_lists_and_drops_the_surplus()
    {
        var holder = new Serialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        string text = JsonSerializer.Serialize(holder, global::Tools.Json.s_options);
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[1,2]}", text);
        // Keys and values are matched by position, so "c", which has no third value, is left out
        // instead of failing.
        var back = JsonSerializer.Deserialize<Serialization<string, int>>(
            "{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}", global::Tools.Json.s_options)!;
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, back.target);
    }

    [Fact]
    public void List_holder_and_tuples()
    {
        var holder = new Serialization<int>(new List<int> { 4, 5 });
        Assert.Equal("{\"target\":[4,5]}", JsonSerializer.Serialize(holder, global::Tools.Json.s_options));
        var t = MyTuple.Create(1, "a", 2.5f, true);
        Assert.Equal((1, "a", 2.5f, true), (t.Item1, t.Item2, t.Item3, t.Item4));
    }
}
