/*
 * Reads the generated assets copied beside the test binaries and checks them as plain files,
 * without the game's own loaders. Atlas manifests are compared with their decoded PNGs and with
 * the picture names listed here, WAV headers are read byte by byte, and bundles are opened as zip
 * archives and matched against the digest list. The tests share only the Built path helper and no
 * state, so they can run in any order. A failure points at the asset files or at the lists of
 * expected names in this class.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using StbImageSharp;

namespace Nebrix.Engine.Tests.Assets;

/// <summary>Checks the committed generator output the game loads: atlases, sounds, bundles and font.</summary>
public class GeneratedAssetsTests
{
    /// <summary>
    /// Resolves against the test output folder, not the source tree, so assets must be copied there
    /// by the build before a change in them is seen.
    /// </summary>
    static string Built(string rel) => Path.Combine(AppContext.BaseDirectory, "assets", rel);

    /// <summary>
    /// Each name needs both a .json and a .png in the spriteAtlas folder; a missing one makes the
    /// test throw while reading.
    /// </summary>
    public static TheoryData<string> Atlases() => new() { "bullet", "head", "card", "item", "text", "ui", "nebrix" };

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_manifest_matches_its_png(string atlas)
    {
        string dir = Built("Resources/spriteAtlas");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, atlas + ".json")));
        var root = doc.RootElement;
        Assert.Equal(atlas + ".png", root.GetProperty("texture").GetString());
        Assert.True(root.GetProperty("pixelsPerUnit").GetInt32() > 0);

        // Forcing four channels makes every pixel 4 bytes whatever the PNG stores, which the alpha
        // lookup further down relies on.
        var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, atlas + ".png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(img.Width, root.GetProperty("width").GetInt32());
        Assert.Equal(img.Height, root.GetProperty("height").GetInt32());

        var names = new HashSet<string>();
        foreach (var s in root.GetProperty("sprites").EnumerateArray())
        {
            string name = s.GetProperty("name").GetString()!;
            // Add returns false for a name already seen, so a repeated sprite name fails here.
            Assert.True(names.Add(name), "duplicate sprite " + name);
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32();
            int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            // The far edge is exclusive: a 16 wide sprite at x = 48 just fits a 64 wide texture.
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= img.Width && y + h <= img.Height, $"{name} outside the texture");
            float px = s.GetProperty("pivotX").GetSingle(), py = s.GetProperty("pivotY").GetSingle();
            Assert.InRange(px, 0f, 1f);
            Assert.InRange(py, 0f, 1f);
            var b = s.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            Assert.Equal(4, b.Length);
            // Entries 0 and 2 are taken from the width, 1 and 3 from the height. Opposite borders
            // may meet but not overlap, so 8 + 8 passes on a 16 wide sprite.
            Assert.True(b.All(v => v >= 0) && b[0] + b[2] <= w && b[1] + b[3] <= h, $"{name} border larger than the sprite");
            // A sprite that shows nothing is a generator fault.
            bool any = false;
            // Both loops stop at the first pixel whose alpha is not 0. The index counts rows
            // first: in a 10 wide image pixel (3, 2) has its alpha at (2 * 10 + 3) * 4 + 3 = 95.
            for (int yy = y; yy < y + h && !any; yy++)
                for (int xx = x; xx < x + w && !any; xx++)
                    any = img.Data[(yy * img.Width + xx) * 4 + 3] != 0;
            Assert.True(any, name + " is empty");
        }
    }

    /// <summary>
    /// Builds the names from families. The number beside a family takes that many colours from the
    /// start of c7, so 3 means red, green and blue, and 6 leaves out gray; the order of c7
    /// therefore matters.
    /// </summary>
    static IEnumerable<string> BulletNames()
    {
        string[] c7 = ["red", "green", "blue", "orange", "yellow", "pink", "gray"];
        foreach (var (fam, n) in new[] { ("round1", 7), ("round2", 3), ("follow1", 3), ("rain1", 7), ("rain2", 6), ("round3", 7),
                     ("round4", 6), ("round5", 6), ("rect1", 7), ("star1", 6), ("star2", 6) })
            foreach (var c in c7.Take(n)) yield return fam + "_" + c;
        for (int i = 1; i <= 9; i++) yield return $"spin_00{i}";
        for (int i = 1; i <= 8; i++)
        {
            yield return "skull" + i;
            foreach (var s in new[] { "b", "m", "s" }) { yield return $"glow{i}_{s}"; yield return $"cross{i}_{s}"; }
        }
        for (int i = 1; i <= 3; i++) yield return "laser" + i;
    }

    [Fact]
    public void Named_atlases_hold_every_picture_the_game_asks_for()
    {
        // Heads are avatar_1 to avatar_11 and avatar_101 to avatar_111. Cards are the four big
        // suits plus 1red, 1black and so on up to 13black.
        var expected = new Dictionary<string, IEnumerable<string>>
        {
            ["bullet"] = BulletNames(),
            ["head"] = Enumerable.Range(1, 11).Concat(Enumerable.Range(101, 11)).Select(i => "avatar_" + i),
            ["card"] = new[] { "heartBig", "squareBig", "plumBig", "spadeBig" }
                .Concat(Enumerable.Range(1, 13).SelectMany(n => new[] { n + "red", n + "black" })),
        };
        foreach (var (atlas, names) in expected)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Built($"Resources/spriteAtlas/{atlas}.json")));
            var have = doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToHashSet();
            // Only absent names count; an atlas may hold further sprites. They are gathered first
            // so that one failure lists them all.
            var missing = names.Where(n => !have.Contains(n)).ToList();
            Assert.True(missing.Count == 0, $"{atlas} lacks {string.Join(", ", missing)}");
        }
        // Guards the expectation itself, since a family dropped from BulletNames would otherwise
        // just go unchecked. The colour families give 64, spin 9, skull with glow and cross 8 * 7
        // = 56, laser 3: 132 in all.
        Assert.Equal(132, BulletNames().Count());
    }

    /// <summary>
    /// Expects the plain 44-byte header with the data chunk directly behind the format chunk. A
    /// file with extra chunks, such as tags, fails even if players accept it.
    /// </summary>
    [Fact]
    public void Every_wav_is_16_bit_pcm_with_a_consistent_header()
    {
        var files = Directory.GetFiles(Built("Resources/audio"), "*.wav", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var b = File.ReadAllBytes(f);
            string rel = Path.GetRelativePath(Built("Resources"), f);
            Assert.True(b.Length > 44, rel);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            // The RIFF size leaves out its own 8 leading bytes, while the data size checked last
            // leaves out the whole 44-byte header.
            Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
            Assert.Equal(1, BitConverter.ToInt16(b, 20));   // PCM
            Assert.Equal(1, BitConverter.ToInt16(b, 22));   // mono
            Assert.Equal(16, BitConverter.ToInt16(b, 34));  // bits
            int rate = BitConverter.ToInt32(b, 24);
            // Bytes per second for one channel of 2-byte samples: a rate of 44100 needs 88200.
            Assert.Equal(rate * 2, BitConverter.ToInt32(b, 28));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
            Assert.Equal(b.Length - 44, BitConverter.ToInt32(b, 40));
        }
    }

    /// <summary>
    /// Paths are relative to Resources and carry no extension. Their letter case matters on a
    /// case-sensitive file system.
    /// </summary>
    [Theory]
    [InlineData("audio/loop/loading")]
    [InlineData("audio/loop/lob_bg")]
    [InlineData("audio/loop/zdkp")]
    [InlineData("audio/loop/jdbp")]
    [InlineData("audio/loop/texas")]
    [InlineData("audio/game/nebrix/battle_4")]
    [InlineData("audio/effect/cow3")]
    [InlineData("audio/effect/text_print")]
    [InlineData("audio/ui/coinsCollider")]
    [InlineData("audio/ui/openUI")]
    [InlineData("audio/game/niuniu/man/cardtype_niu10")]
    [InlineData("audio/game/niuniu/woman/cardtype_woshizhuang")]
    [InlineData("audio/game/nv_lose_2")]
    [InlineData("audio/game/action/fanpai")]
    [InlineData("audio/game/nebrix/gold")]
    [InlineData("audio/game/nebrix/ufo_explosion")]
    public void Registry_paths_have_a_sound(string path) => Assert.True(File.Exists(Built("Resources/" + path + ".wav")), path);

    [Fact]
    public void Md5_list_names_every_shipped_bundle_with_its_digest_and_each_bundle_holds_its_manifest()
    {
        string dir = Built("StreamingAssets");
        var lines = File.ReadAllLines(Path.Combine(dir, "md5.txt")).Where(l => l.Length > 0).ToList();
        // The list is shipped twice, and the two copies must have the same text; regenerating one
        // without the other fails here.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "md5.txt")), File.ReadAllText(Built("Resources/data/md5.txt")));
        var keys = lines.Select(l => l.Split('|')[0]).ToList();
        foreach (var k in new[] { "config.ab", "nebrix_level.ab", "other.ab", "audio/lob_bg.mp3.ab", "audio/cardtype_niu5.mp3.ab" })
            Assert.Contains(k, keys);
        // Each line is "key|digest", where the key is also the bundle's path below
        // StreamingAssets. A listed bundle that does not exist makes the read throw.
        foreach (var line in lines)
        {
            var parts = line.Split('|');
            Assert.Equal(2, parts.Length);
            string file = Path.Combine(dir, parts[0]);
            Assert.Matches("^[0-9a-f]{32}$", parts[1]);
            // The digest is taken over the whole bundle file and compared as lower-case hex, so
            // repacking a bundle means writing its line anew.
            Assert.Equal(parts[1], Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))));
            using var zip = ZipFile.OpenRead(file);
            // The manifest must be the first entry, not merely present, because it is opened by
            // position below.
            Assert.Equal("manifest.json", zip.Entries[0].FullName);
            using var doc = JsonDocument.Parse(zip.Entries[0].Open());
            Assert.Equal(parts[0], doc.RootElement.GetProperty("key").GetString());
            // Manifest names must equal the zip entry names in full; GetEntry returns null for a
            // name it does not find.
            foreach (var a in doc.RootElement.GetProperty("assets").EnumerateArray())
                Assert.NotNull(zip.GetEntry(a.GetString()!));
        }
    }

    [Fact]
    public void Font_is_a_truetype_file_with_its_licence()
    {
        var ttf = Directory.GetFiles(Built("fonts"), "*.ttf");
        Assert.Single(ttf);
        var head = File.ReadAllBytes(ttf[0]).AsSpan(0, 4).ToArray();
        // 00 01 00 00 is the version tag that opens a TrueType font file; an OpenType font with
        // CFF outlines starts with "OTTO" and would fail despite a .ttf name.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, head);
        Assert.True(File.Exists(Built("fonts/LICENSE-Apache-2.0.txt")));
    }
}
