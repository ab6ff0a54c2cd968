/*
 * Checks how Text measures, wraps, aligns and clips, how RichText splits markup into characters,
 * and how fonts are found and read. The layout tests first build a UIScene, whose constructor
 * installs a fixed-width font as the library default, so expected sizes can be worked out by hand.
 * Label then puts a Text on the "ui" layer, and the test reads its preferred size or its layout,
 * mostly without running a frame. The font file tests work on real files and return early when
 * none exists. Text.SpriteResolver and the FontLibrary settings are static, so tests that change
 * them put them back in a finally block.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class TextTests
{
    static Text Label(UIScene s, string text, float w = 200, float h = 100, int size = 20)
    {
        var t = UIScene.Node("label", s.Layer("ui"), 0, 0, w, h).SceneObject.AddComponent<Text>();
        t.FontSize = size;
        t.Value = text;
        return t;
    }

    // Fixed metrics: every glyph advances half the font size, lines are one font size apart.
    [Theory]
    [InlineData("hello", 200, 50, 20)]              // 5 x 10
    [InlineData("hello world", 200, 110, 20)]
    [InlineData("hello world", 60, 110, 40)]        // preferred width is unwrapped; wraps after the space: "hello" / "world"
    [InlineData("abcdefghijklmnopqrstuvwxy", 100, 250, 60)] // 25 chars of 10 in a 100 wide box: broken inside the word, 3 lines
    [InlineData("one\ntwo\nthree", 200, 50, 60)]
    [InlineData("中文测试文本", 30, 60, 40)]          // CJK breaks between any two characters: 3 per line
    [InlineData("中文，测试", 30, 50, 40)]            // no line starts with the comma
    [InlineData("", 200, 0, 0)]
    [InlineData("<color=#ff0000>red</color> and <size=40>big</size>", 400, 140, 40)] // "red and " at 10 a glyph, "big" at 20
    public void MeasuresAndWraps(string text, float width, float prefWidth, float prefHeight)
    {
        var s = new UIScene();
        var t = Label(s, text, width);
        // The width is that of the widest line before wrapping: "one\ntwo\nthree" gives 50, from
        // "three" alone. The height does depend on the box, which is why the same "hello world" is
        // 20 or 40 high.
        Assert.Equal(prefWidth, t.PreferredWidth, 2);
        Assert.Equal(prefHeight, t.PreferredHeight, 2);
    }

    [Fact]
    public void LinesStayInsideTheWrapWidth()
    {
        var s = new UIScene();
        var t = Label(s, "the quick brown fox jumps over the lazy dog", 120, 400);
        var layout = t.GetLayout();
        // Twelve glyphs of 10 fill the line exactly, so the extra 0.01 only absorbs float
        // rounding.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 120.01f, "line width " + l.Width));
        // Spaces produce no glyphs. Joining the rest must give back the text without them, which
        // shows that no letter is lost or doubled at a line break.
        Assert.Equal(t.Value.Replace(" ", ""), new string(layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100, 34)]
    [InlineData(TextAnchor.MiddleCenter, -25, -6)]
    [InlineData(TextAnchor.LowerRight, 50, -46)]
    public void AlignmentPlacesTheFirstGlyph(TextAnchor align, float x, float baseline)
    {
        // box 200 x 100 centred: x -100..100, y -50..50; "hello" is 50 wide, one line of 20 with ascent 16
        var s = new UIScene();
        var t = Label(s, "hello");
        t.Alignment = align;
        var g = t.GetLayout().Glyphs[0];
        // Y points up and the baseline lies 16 below the top of the line. Upper: 50 - 16 = 34.
        // Middle: the line's top is at 10, so 10 - 16 = -6. Lower: the top is at -50 + 20 = -30,
        // so -30 - 16 = -46. Right alignment starts at 100 - 50 = 50.
        Assert.Equal(x, g.Baseline.X, 2);
        Assert.Equal(baseline, g.Baseline.Y, 2);
    }

    [Fact]
    public void OverflowAndTruncation()
    {
        var s = new UIScene();
        // Each word is 40 wide and a second one would need 90, so a 50 wide box puts one word on a
        // line.
        var t = Label(s, "aaaa bbbb cccc dddd", 50, 45);
        Assert.Equal(2, t.GetLayout().VisibleLines); // 4 lines of 20, two fit in 45
        // The preferred height counts the truncated lines too: 4 x 20, though only two are
        // visible.
        Assert.Equal(80f, t.PreferredHeight, 2);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, t.GetLayout().VisibleLines);
        // The same Text is changed step by step, so a new setting must show in the very next
        // layout. Without wrapping the four words become one line.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(t.GetLayout().Lines);
        t.LineSpacing = 1.5f;
        t.Value = "a\nb";
        // Two lines x 20 x 1.5 = 60: the spacing factor applies to both lines, not just to the gap
        // between them.
        Assert.Equal(60f, t.GetPreferredHeight(0), 2);
    }

    /// <summary>
    /// Well-formed tags vanish from the drawn text, even an unknown one like foo. A tag with a bad
    /// value, a stray closing tag or an unclosed bracket is drawn literally. Closing an inner
    /// colour brings the outer one back, hence "grg". The colour string needs one mark per drawn
    /// character, literal tags included.
    /// </summary>
    public static TheoryData<string, bool, string, string> RichCases => new()
    {
        // source, rich on, drawn characters, colour per character (r = red, . = base, g = green)
        { "<color=#ff0000>ab</color>c", true, "abc", "rr." },
        { "<color=#00ff00ff>a<color=#ff0000>b</color>c</color>", true, "abc", "grg" },
        { "<color=red>x</color>", true, "x", "r" },
        { "a<b>b</b><i>c</i>", true, "abc", "..." },
        { "<foo>x</foo>", true, "x", "." },
        { "<color=#zzzzzz>x</color>", true, "<color=#zzzzzz>x</color>", "........................" },
        { "a</color>b", true, "a</color>b", ".........." },
        { "a < b > c", true, "a < b > c", "........." },
        { "open <color=#ff0000 x", true, "open <color=#ff0000 x", "....................." },
        { "<size=abc>x", true, "<size=abc>x", "..........." },
        { "<color=#ff0000>ab</color>", false, "<color=#ff0000>ab</color>", "........................." },
        { "2<3 and 5>4", true, "2<3 and 5>4", "..........." },
    };

    [Theory, MemberData(nameof(RichCases))]
    public void RichTextParsing(string source, bool rich, string drawn, string colours)
    {
        var chars = RichText.Parse(source, rich);
        Assert.Equal(drawn, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // Red is tested before green, so a colour high in both reads as r; a colour high in
        // neither gives ?, which matches no expected string.
        var got = string.Concat(chars.Select(c => c.Color == null ? '.' : c.Color.Value.R > 0.9f ? 'r' : c.Color.Value.G > 0.9f ? 'g' : '?'));
        Assert.Equal(colours, got);
    }

    [Fact]
    public void SizeTagsAndInlineSprites()
    {
        // An inline sprite takes one place in the list, so the indexes are A, b, sprite, space, X,
        // 5, sprite. The name may be quoted or bare, and may contain a bar.
        var chars = RichText.Parse("<size=40>A</size>b<sprite name=\"res_gold\"> X5<sprite=item|icon>", true);
        Assert.Equal(40f, chars[0].Size);
        // Null, rather than a number, marks a character outside a size tag.
        Assert.Null(chars[1].Size);
        Assert.Equal("res_gold", chars[2].Sprite);
        Assert.Equal("item|icon", chars[^1].Sprite);

        var s = new UIScene();
        var tex = new Texture("t", 64, 32);
        var sprite = new Sprite("res_gold", tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f));
        // The resolver is static and must be in place before the label is measured; left set, it
        // would leak into later tests.
        Text.SpriteResolver = name => name == "res_gold" ? sprite : null;
        try
        {
            var t = Label(s, "<sprite name=res_gold> X5", 400);
            Assert.Equal(40 + 30f, t.PreferredWidth, 2); // a 2:1 sprite at size 20, then " X5"
            s.Frame();
            // Filtering by texture separates the sprite's quad from those of the glyphs.
            var quads = s.Renderer.Last.Commands.Where(c => c.Kind == DrawKind.Quad && c.Texture == tex).ToList();
            Assert.Single(quads);
            // Recorded quads are in screen pixels, so the 40 canvas units are multiplied by the
            // canvas scale.
            Assert.Equal(40f * s.Canvas.ScaleFactor, quads[0].P2.X - quads[0].P0.X, 1);
        }
        finally { Text.SpriteResolver = null; }
    }

    [Fact]
    public void TrueTypeMetricsReadAdvancesWhenAFontFileIsPresent()
    {
        var path = FontLibrary.FindFallbacks().FirstOrDefault();
        string[] candidates = { Path.Combine(AppPaths.BuiltInFolder, "fonts") };
        var file = Directory.Exists(candidates[0]) ? Directory.GetFiles(candidates[0], "*.ttf").FirstOrDefault() : null;
        // A font in the built-in folder is preferred; a system fallback is used only when there is
        // none.
        file ??= path;
        if (file == null)
        {
            Console.WriteLine("no font file on this machine: TrueType metrics test skipped");
            return;
        }
        var face = TrueTypeFace.Load(file);
        Assert.NotNull(face);
        Assert.True(face!.HasGlyph('A'));
        float a = face.AdvanceEm('A'), i = face.AdvanceEm('i');
        // Advances are fractions of the font size, and the bounds are wide because the font
        // differs between machines.
        Assert.InRange(a, 0.3f, 1f);
        Assert.True(i < a, "i is narrower than A");
        var font = FontLibrary.FromFiles("f", new[] { file })!;
        Assert.InRange(font.Metrics.LineHeight, 0.9f, 1.6f);
    }

    [Fact]
    public void BrokenFontBytesDoNotParse()
    {
        // Bad input must give null, not an exception: a nine-byte stub, no bytes, and 4096 random
        // bytes whose fixed seed makes a failure repeatable.
        Assert.Null(TrueTypeFace.Parse(new byte[] { 0, 1, 0, 0, 0, 5, 1, 2, 3 }));
        Assert.Null(TrueTypeFace.Parse(Array.Empty<byte>()));
        var junk = new byte[4096];
        new Random(3).NextBytes(junk);
        Assert.Null(TrueTypeFace.Parse(junk));
    }

    [Fact]
    public void FallbackFontIsFoundThroughTheSearchListWithAWarning()
    {
        // The test needs a real font to copy, so it returns early without one.
        var builtIn = Directory.Exists(FontLibrary.BuiltInFolder) ? Directory.GetFiles(FontLibrary.BuiltInFolder, "*.ttf").FirstOrDefault() : null;
        if (builtIn == null) { Console.WriteLine("no built-in font: fallback test not run"); return; }
        var tmp = Directory.CreateTempSubdirectory("fonts");
        var oldFolder = FontLibrary.BuiltInFolder;
        // A copy is needed, because the list itself is emptied in place below.
        var oldList = FontLibrary.SearchList.ToList();
        try
        {
            Directory.CreateDirectory(Path.Combine(tmp.FullName, "empty"));
            Directory.CreateDirectory(Path.Combine(tmp.FullName, "system", "truetype"));
            // The font gets a name the fallback search looks for and lies one folder below the
            // search entry, so subfolders must be searched too.
            File.Copy(builtIn, Path.Combine(tmp.FullName, "system", "truetype", FontLibrary.FallbackNames[0]));
            FontLibrary.BuiltInFolder = Path.Combine(tmp.FullName, "empty");
            FontLibrary.SearchList.Clear();
            FontLibrary.SearchList.Add(Path.Combine(tmp.FullName, "system"));
            // Reset drops the font already held, such as a scene's fixed one, so the next read of
            // Default searches again. The log capture has to start before that read to catch the
            // warning.
            FontLibrary.Reset();
            using var log = Log.Capture();
            var font = FontLibrary.Default;
            Assert.Single(font.Faces);
            Assert.True(log.Contains(LogLevel.Warning, "using fallback font"));
            FontLibrary.SearchList.Clear();
            FontLibrary.Reset();
            // With nothing left to find, Default is still a font, but one without faces, and an
            // error is logged.
            Assert.Empty(FontLibrary.Default.Faces);
            Assert.True(log.Contains(LogLevel.Error, "no font found"));
        }
        finally
        {
            FontLibrary.BuiltInFolder = oldFolder;
            FontLibrary.SearchList.Clear();
            FontLibrary.SearchList.AddRange(oldList);
            // Reset comes after the settings are restored, so the next search uses the old folders
            // and not the temporary one about to be deleted.
            FontLibrary.Reset();
            tmp.Delete(true);
        }
    }
}
