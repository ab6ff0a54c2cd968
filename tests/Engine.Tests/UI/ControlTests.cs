/*
 * Exercises the interactive UI controls as a user would, through simulated keys, clicks, drags and
 * wheel steps on a headless UIScene. The input field tests share a helper that builds and focuses
 * a field, and the scroll tests share one that builds a 400 unit view over 1400 units of content.
 * Typed, dragged and scrolled input is followed by a frame before its effect is read. The layout
 * tests mostly force a rebuild at once, except for one that leaves the work to the frame. Expected
 * positions are worked out from the sizes given in each test.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Builds a field at the centre of the layer, records its events and clicks it. Focus is
    /// asserted here because keystrokes reach only a focused field, so the tests can start typing
    /// straight away.
    /// </summary>
    static (UIScene S, InputField F, List<string> Changes, List<string> Ends) Field(int limit = 0, InputField.LineType lines = InputField.LineType.SingleLine)
    {
        var s = new UIScene();
        var img = UIScene.Img("input", s.Layer("ui"), 0, 0, 400, 60);
        var text = UIScene.Stretch(UIScene.Node("Text", img.Transform)).SceneObject.AddComponent<Text>();
        var ph = UIScene.Stretch(UIScene.Node("Placeholder", img.Transform)).SceneObject.AddComponent<Text>();
        ph.Value = "name";
        var f = img.SceneObject.AddComponent<InputField>();
        f.TextComponent = text; f.Placeholder = ph; f.CharacterLimit = limit; f.Lines = lines;
        var changes = new List<string>(); var ends = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        s.Frame();
        s.Host.Click(s.Screen(0, 0));
        Assert.True(f.IsFocused);
        return (s, f, changes, ends);
    }

    /// <summary>
    /// Left puts the caret between "l" and "o", so the added "l" makes "hello". Text typed in one
    /// go raises a single change, which is why "helo" is the first entry and its prefixes are
    /// missing.
    /// </summary>
    [Fact]
    public void TypingEditsAtTheCaret()
    {
        var (s, f, changes, ends) = Field();
        // Focus alone does not hide the placeholder; the first text does.
        Assert.True(f.Placeholder!.Enabled);
        s.Host.Type("helo"); s.Frame();
        Assert.False(f.Placeholder.Enabled);
        s.Host.Key(Key.Left); s.Frame();
        s.Host.Type("l"); s.Frame();
        Assert.Equal("hello", f.Text);
        Assert.Equal("hello", f.TextComponent!.Value);
        // Both keys are sent before the frame and must be handled in that order: the caret goes to
        // the end first, and then the "o" is removed.
        s.Host.Key(Key.End); s.Host.Key(Key.Backspace); s.Frame();
        s.Host.Key(Key.Home); s.Host.Key(Key.Delete); s.Frame();
        Assert.Equal("ell", f.Text);
        Assert.Equal(new[] { "helo", "hello", "hell", "ell" }, changes);
        s.Host.Key(Key.Enter); s.Frame();
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "ell" }, ends);
        // Enter has ended the edit, so these keys must be ignored.
        s.Host.Type("zzz"); s.Frame();
        Assert.Equal("ell", f.Text);
    }

    /// <summary>
    /// The line break goes before the limit counts: "abc\ndefgh" becomes "abcdefgh" and is then cut
    /// to six characters. Cutting first would leave only "abcde".
    /// </summary>
    [Fact]
    public void LimitAndPaste()
    {
        var (s, f, changes, _) = Field(limit: 6);
        Input.Clipboard = "abc\ndefgh";
        s.Host.Key(Key.Paste); s.Frame();
        Assert.Equal("abcdef", f.Text); // line break dropped in a single line, cut at the limit
        s.Host.Type("x"); s.Frame();
        Assert.Equal("abcdef", f.Text);
        // The refused "x" raises no event, so the paste remains the only change.
        Assert.Single(changes);
        // The limit also holds for text set from code.
        f.Text = "0123456789";
        Assert.Equal("012345", f.Text);
    }

    /// <summary>
    /// Enter must not end the edit in this mode, so losing focus to a press on another control is
    /// what raises OnEndEdit.
    /// </summary>
    [Fact]
    public void MultiLineTakesEnterAsNewLineAndPressingElsewhereEndsTheEdit()
    {
        var (s, f, _, ends) = Field(lines: InputField.LineType.MultiLineNewline);
        s.Host.Type("a"); s.Host.Key(Key.Enter); s.Frame();
        s.Host.Type("b"); s.Frame();
        Assert.Equal("a\nb", f.Text);
        Assert.True(f.IsFocused);
        var other = UIScene.Img("other", s.Layer("ui"), 0, 300, 100, 100).SceneObject.AddComponent<Button>();
        s.Frame();
        s.Host.Click(s.Screen(0, 300));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "a\nb" }, ends);
        _ = other;
    }

    /// <summary>
    /// The minus sign is accepted in first place, and "a" and "." are dropped one by one while the
    /// digits after them are kept, so "-12a3.4" gives "-1234".
    /// </summary>
    [Fact]
    public void NumbersOnlyTakeDigitsAndRichTextStaysLiteral()
    {
        var (s, f, _, _) = Field();
        f.Content = InputField.ContentType.IntegerNumber;
        s.Host.Type("-12a3.4"); s.Frame();
        Assert.Equal("-1234", f.Text);
        f.Content = InputField.ContentType.Standard;
        f.Text = "<color=#ff0000>x</color>";
        // With markup parsed only "x" would be drawn. The glyphs must spell out the whole string,
        // tags included.
        Assert.Equal(f.Text, string.Concat(f.TextComponent!.GetLayout().Glyphs.Select(g => (char)g.Codepoint)));
    }

    /// <summary>
    /// Typing with the shipped font, which has no accented Latin letters or emoji: each typed character stays where
    /// the caret was, one drawn glyph per character (the fallback for those the font lacks), and the caret stops
    /// at every glyph's left edge and one advance past the last. Steps: "&lt;" left, "^" home, else typed text.
    /// </summary>
    [Theory]
    [InlineData("ab|<|äé", "aäéb", 3)]
    [InlineData("中é|^|Ü", "Ü中é", 1)]
    [InlineData("x😀y|<|<|z", "xz😀y", 2)]
    [InlineData("Wim|<|<|ß", "Wßim", 2)]
    public void CharactersTheFontLacksStayWhereTheyWereTypedAndDrawAsTheFallback(string steps, string text, int caret)
    {
        var shipped = Directory.GetFiles(FontLibrary.BuiltInFolder, "*.ttf");
        Assert.NotEmpty(shipped);
        var font = FontLibrary.FromFiles("shipped", shipped)!;
        var (s, f, _, _) = Field();
        f.TextComponent!.Font = font;
        f.TextComponent.FontSize = 30;
        // In "x😀y|<|<|z" the two left steps pass "y" and then the whole emoji, which takes two
        // chars in a C# string. The "z" therefore lands before it and not between its halves, and
        // the caret ends at 2.
        foreach (var step in steps.Split('|'))
        {
            if (step == "<") s.Host.Key(Key.Left);
            else if (step == "^") s.Host.Key(Key.Home);
            else s.Host.Type(step);
            s.Frame();
        }
        Assert.Equal(text, f.Text);
        Assert.Equal(caret, f.CaretPosition);

        var layout = f.TextComponent.GetLayout();
        Assert.Equal(layout.Chars.Count, layout.Glyphs.Count);
        // Guards the test itself: if the font had every typed character, the fallback would never
        // be checked.
        Assert.Contains(layout.Chars, c => !font.Metrics.HasGlyph(c.Codepoint));
        for (int i = 0; i < layout.Chars.Count; i++)
        {
            var c = layout.Chars[i];
            var g = layout.Glyphs[i];
            int drawn = font.Metrics.HasGlyph(c.Codepoint) ? c.Codepoint : '?';
            Assert.Equal(drawn, g.Codepoint);
            float left = layout.CaretAt(c.SourceIndex).X;
            Assert.Equal(g.Baseline.X, left, 3);
            // The right edge uses SourceLength because one drawn character can cover two chars of
            // the string, as the emoji does. The advance is given per unit of font size, hence the
            // factor of 30.
            float right = layout.CaretAt(c.SourceIndex + c.SourceLength).X;
            Assert.Equal(font.Metrics.GetAdvance(drawn, out _) * 30, right - left, 3);
        }
    }
}

/// <summary>
/// Checks the layout groups and the size fitter by placing children in containers of known size and
/// comparing the resulting centres and sizes.
/// </summary>
public class LayoutTests
{
    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingAndSpacing()
    {
        var s = new UIScene();
        var list = UIScene.Node("list", s.Layer("ui"), 0, 0, 300, 500);
        var g = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // With expansion off the rows keep their 40 units and stack from the top, instead of
        // sharing out the spare height.
        g.Padding = new RectOffset(10, 10, 20, 0); g.Spacing = 5; g.ChildForceExpandHeight = false; g.ChildForceExpandWidth = false;
        var rows = Enumerable.Range(0, 3).Select(i => UIScene.Node("row" + i, list, 0, 0, 100, 40)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // rect of the list: y from -250 to 250; rows from the top, 45 apart, left-aligned at x = -150 + 10
        for (int i = 0; i < 3; i++)
        {
            var r = rows[i];
            var centre = r.LocalPosition;
            Assert.Equal(-150 + 10 + 50, centre.X, 2);
            Assert.Equal(250 - 20 - 20 - 45 * i, centre.Y, 2);
        }
        // Top padding, three rows and the two gaps between them make 150; there is no gap after
        // the last row.
        Assert.Equal(20 + 40 * 3 + 10, g.PreferredHeight, 2);
        // Both side paddings are 10, so a centred row has its middle at exactly 0. The rebuild is
        // called again to apply the new alignment before it is read.
        g.ChildAlignment = TextAnchor.UpperCenter;
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(0f, rows[0].LocalPosition.X, 2);
    }

    [Fact]
    public void HorizontalGroupControlsAndExpandsChildSizes()
    {
        var s = new UIScene();
        var bar = UIScene.Node("bar", s.Layer("ui"), 0, 0, 400, 80);
        var g = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Forced width expansion is off so that c, with a flexible width of 0, stays at its
        // preferred 100.
        g.ChildControlWidth = true; g.ChildControlHeight = true; g.ChildForceExpandWidth = false; g.Spacing = 10;
        var a = UIScene.Node("a", bar); var b = UIScene.Node("b", bar); var c = UIScene.Node("c", bar);
        a.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        b.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var le = c.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 100; le.FlexibleWidth = 0;
        // Neither the inactive child nor the one that ignores layout may take part. Counting
        // either would add another gap of 10 and leave a and b with less than 140.
        var hidden = UIScene.Node("hidden", bar); hidden.SceneObject.SetActive(false);
        var ignored = UIScene.Node("ignored", bar); ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);
        // 400 - 2*10 spacing - 100 preferred of c = 280 shared by the flexible a and b
        Assert.Equal(140f, a.Size.X, 2);
        Assert.Equal(140f, b.Size.X, 2);
        Assert.Equal(100f, c.Size.X, 2);
        Assert.Equal(80f, a.Size.Y, 2);
        // The left edge, the width of a, one gap and half of b give a centre at x = 20.
        Assert.Equal(-200 + 140 + 10 + 70, b.LocalPosition.X, 2);
        // The ignored child keeps its starting width, although the group controls the width of its
        // children.
        Assert.Equal(100f, ignored.Size.X, 2);
    }

    /// <summary>
    /// Columns come from the width: three cells and two gaps take 320 of the 330 units, and a
    /// fourth cell would need 430. Seven cells then need three rows, and the fitter raises the
    /// height from 10 to 170.
    /// </summary>
    [Fact]
    public void GridFillsRowsAndFitterSizesTheContent()
    {
        var s = new UIScene();
        var content = UIScene.Node("content", s.Layer("ui"), 0, 0, 330, 10);
        // A pivot at the top makes the content grow downwards, so its top edge stays at local y 0
        // and cell positions can be counted from there.
        content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50); grid.Spacing = new Vector2(10, 10);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UIScene.Node("c" + i, content)).ToList();
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        Assert.Equal(3 * 50 + 2 * 10, content.Size.Y, 2); // 3 columns fit in 330: 3 rows
        Assert.Equal(new Vector2(100, 50), cells[4].Size);
        // cell 4 is row 1, column 1; the content's rect spans x -165..165, y -170..0
        Assert.Equal(-165 + 110 + 50, cells[4].LocalPosition.X, 2);
        Assert.Equal(-60 - 25, cells[4].LocalPosition.Y, 2);
    }

    [Fact]
    public void FitterFollowsTheTextAndTheFrameLayoutRunsOnItsOwn()
    {
        var s = new UIScene();
        var rt = UIScene.Node("label", s.Layer("ui"), 0, 0, 100, 30);
        var t = rt.SceneObject.AddComponent<Text>();
        t.FontSize = 20; t.Value = "abcd";
        var f = rt.SceneObject.AddComponent<ContentSizeFitter>();
        f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.PreferredSize;
        s.Frame();
        Assert.Equal(new Vector2(40, 20), rt.Size);
        t.Value = "abcdefgh\nx";
        s.Frame();
        Assert.Equal(new Vector2(80, 40), rt.Size);
    }
}

/// <summary>
/// Checks dragging, inertia, the two kinds of end and the wheel. The content's anchored y serves as
/// the scroll offset: 0 at the top and 1400 - 400 = 1000 at the bottom.
/// </summary>
public class ScrollRectTests
{
    static (UIScene S, ScrollRect Scroll, RectTransform Content) View(ScrollRect.MovementType movement)
    {
        var s = new UIScene();
        var view = UIScene.Img("view", s.Layer("ui"), 0, 0, 400, 400);
        view.SceneObject.AddComponent<RectMask>();
        var content = UIScene.Node("content", view.Transform, 0, 0, 400, 1400);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1); content.Pivot = new Vector2(0.5f, 1);
        // Set after the anchors and pivot, so that zero means the content's top edge lies on the
        // view's top edge.
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Horizontal = false; scroll.Movement = movement;
        s.Frame();
        return (s, scroll, content);
    }

    /// <summary>
    /// Presses at the centre, moves by the same amount each frame and lets go at the last drag
    /// point, so the release adds no movement of its own. Positive values drag upwards and raise
    /// the scroll offset; one pixel is one canvas unit at the default screen size.
    /// </summary>
    static void Fling(UIScene s, float pixelsPerFrame, int frames)
    {
        var p = s.Screen(0, 0);
        s.Host.Press(p); s.Frame();
        for (int i = 1; i <= frames; i++) { s.Host.Drag(p + new Vector2(0, pixelsPerFrame * i)); s.Frame(); }
        s.Host.Release(p + new Vector2(0, pixelsPerFrame * frames)); s.Frame();
    }

    /// <summary>
    /// The drag covers 6 * 8 = 48 units, well inside the range, so the later movement comes from
    /// inertia and not from an end stop.
    /// </summary>
    [Fact]
    public void InertiaCarriesTheContentOnAndSlowsDown()
    {
        var (s, scroll, content) = View(ScrollRect.MovementType.Clamped);
        Fling(s, 8, 6);
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100, "velocity " + scroll.Velocity.Y);
        s.Frame(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 10, $"moved on {atRelease} -> {later}");
        float v1 = scroll.Velocity.Y;
        s.Frame(10);
        Assert.True(scroll.Velocity.Y < v1, "decelerates");
        s.Frame(400);
        // Compared with exactly 0: the slowdown has to come to a full stop and not shrink for
        // ever.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0, 1000);
    }

    /// <summary>
    /// The normalized position runs the other way from the offset: 1 at the top, where the offset
    /// is 0, and 0 at the bottom, where it is 1000. The second fling pulls 1500 units, which is
    /// more than the content can travel.
    /// </summary>
    [Fact]
    public void ClampedStopsAtTheEnds()
    {
        var (s, scroll, content) = View(ScrollRect.MovementType.Clamped);
        Fling(s, -40, 5); // pull the top down: nothing above
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Fling(s, 150, 10); // far past the bottom
        s.Frame(120);
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Pulling down by 150 in elastic mode may take the offset below 0, and the following frames
    /// must bring it back.
    /// </summary>
    [Fact]
    public void ElasticPullsBackAndNormalizedPositionMovesTheContent()
    {
        var (s, scroll, content) = View(ScrollRect.MovementType.Elastic);
        Fling(s, -30, 5);
        Assert.True(content.AnchoredPosition.Y < 0, "overstretched " + content.AnchoredPosition.Y);
        s.Frame(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        var seen = new List<Vector2>();
        // The listener is added after the spring has settled, so the list holds only what the new
        // position raises.
        scroll.OnValueChanged.AddListener(seen.Add);
        // Half of the 1000 unit travel is 500, and the content moves at once, before a frame runs.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 2);
        s.Frame();
        Assert.Single(seen);
        s.Host.Scroll(-1); s.Frame();
        Assert.Equal(500f + scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Names the arrangement for each wheel case. WhileDragging is checked against the offset just
    /// before the wheel turns, not against the x and y of its row.
    /// </summary>
    public enum WheelSetup { Column, ColumnTop, ColumnPastEnd, Row, ShortListInColumn, ListenerOnItem, WhileDragging }

    /// <summary>
    /// A 400 x 400 view over 1400 units of content (a column, or a row), turned by the wheel over its centre.
    /// Expected: where the view's content (or, for the nested case, the outer content) ends up.
    /// </summary>
    [Theory]
    [InlineData(WheelSetup.Column, -1f, 0f, 100f)]
    [InlineData(WheelSetup.ColumnTop, 2f, 0f, 0f)]
    [InlineData(WheelSetup.ColumnPastEnd, -30f, 0f, 1000f)]
    [InlineData(WheelSetup.Row, -1f, -100f, 0f)]
    [InlineData(WheelSetup.ShortListInColumn, -1f, 0f, 100f)]
    [InlineData(WheelSetup.ListenerOnItem, -1f, 0f, 100f)]
    [InlineData(WheelSetup.WhileDragging, -1f, 0f, 0f)]
    public void TheWheelMovesTheViewUnderThePointer(WheelSetup setup, float steps, float x, float y)
    {
        bool row = setup == WheelSetup.Row;
        var (s, scroll, content) = View(ScrollRect.MovementType.Elastic);
        // Turns the column into a row anchored at the top left, with only horizontal scrolling on.
        // The same wheel step must now move it sideways, to x = -100.
        if (row)
        {
            content.SizeDelta = new Vector2(1400, 400);
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.AnchoredPosition = Vector2.Zero;
            scroll.Content = content; scroll.Horizontal = true; scroll.Vertical = false;
        }
        if (setup == WheelSetup.ShortListInColumn)
        {
            // A list whose few rows all fit: it cannot move, so the column around it takes the wheel.
            var inner = UIScene.Img("inner", content.Transform, 0, -200, 400, 400);
            // Hung from the top edge at y = -200, the 400 unit list fills the part of the column
            // in view, so the pointer at the centre is over it.
            inner.RectTransform!.AnchorMin = inner.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            var innerContent = UIScene.Node("rows", inner.Transform, 0, 0, 400, 100);
            var innerScroll = inner.SceneObject.AddComponent<ScrollRect>();
            innerScroll.Content = innerContent; innerScroll.Horizontal = false;
        }
        if (setup == WheelSetup.ListenerOnItem)
        {
            var item = UIScene.Img("item", content.Transform, 0, -200, 400, 400);
            item.RectTransform!.AnchorMin = item.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            // The listener sits between the pointer and the view, so the column moves only if the
            // event goes on to the parents.
            item.SceneObject.AddComponent<WheelListener>();
        }
        s.Frame();
        if (setup == WheelSetup.WhileDragging) { s.Host.Press(s.Screen(0, 0)); s.Frame(); s.Host.Drag(s.Screen(0, 30)); s.Frame(); }
        // Read after the drag, so the 30 units already pulled are part of the starting value and
        // only the wheel's effect is compared.
        float startY = content.AnchoredPosition.Y;
        // While dragging, the wheel turns at the point where the drag stands, so the pointer does
        // not move and cannot shift the content itself.
        s.Host.Scroll(s.Screen(0, setup == WheelSetup.WhileDragging ? 30 : 0), steps); s.Frame();
        if (setup == WheelSetup.WhileDragging) Assert.Equal(startY, content.AnchoredPosition.Y, 2);
        else
        {
            Assert.Equal(x, content.AnchoredPosition.X, 2);
            Assert.Equal(y, content.AnchoredPosition.Y, 2);
            // The view is elastic, so an offset pushed past an end would drift back during these
            // frames. Thirty steps of 100 must stop at 1000 right away and stay there.
            s.Frame(60); // no spring back: the wheel stays inside the ends
            Assert.Equal(y, content.AnchoredPosition.Y, 2);
        }
    }

    /// <summary>Hears the wheel without taking it.</summary>
    sealed class WheelListener : Behaviour, IScrollHandler
    {
        public int Heard;
        public void OnScroll(PointerEventData e) => Heard++;
    }
}
