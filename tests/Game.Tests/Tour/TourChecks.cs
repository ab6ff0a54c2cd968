using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Nebrix.Engine;

namespace Game.Tests.Tour;

/// <summary>
/// Looks at the canvas as it is drawn now and names what a player would see as broken on the screens under
/// test: texts that are keys, texts that do not fit their boxes, texts over each other or over icons, controls a
/// press cannot reach and images that are stand-ins. It works from the canvas's own draw list (what is drawn,
/// in which order, under which clip) and the drawn layouts of the texts, so it needs no pixels of a window.
/// </summary>
public static partial class TourChecks
{
    /// <summary>
    /// Readable floor of a text that shrinks to fit: 60 % of its design size, and never under 12 canvas units
    /// (on a 750-wide portrait canvas a smaller text cannot be read on a phone or a half-height window).
    /// </summary>
    public const float FloorShare = 0.6f;
    public const float FloorMin = 12f;

    /// <summary>Pixels a text may pass its box by (anti-aliasing, an outline).</summary>
    const float FitSlack = 2f;
    /// <summary>Smallest overlap of two ink boxes that counts, in pixels on each axis.</summary>
    const float OverlapSlack = 3f;
    /// <summary>Opacity from which a picture over a text hides it, or one under a text shows through it.</summary>
    const float Opaque = 0.35f;
    /// <summary>
    /// The band of a line where glyphs put ink, in em from the baseline: the font's ascent and descent hold room
    /// for accents and leading that no glyph of these texts fills, so boxes that touch there do not collide.
    /// </summary>
    const float InkBelow = 0.12f, InkAbove = 0.8f;

    [GeneratedRegex(@"!![A-Za-z]")]
    private static partial Regex MissingMarker();

    [GeneratedRegex(@"^(tips|ui|game|item|level|error)_[A-Za-z0-9_]+$")]
    private static partial Regex BareKey();

    /// <summary>What was drawn for one scene object: its quads and text runs with their clips, in draw order.</summary>
    public sealed class Drawn
    {
        public required SceneObject Source;
        public int First = int.MaxValue, Last = -1;
        public readonly List<(DrawCommand Cmd, Rect? Clip, int Order)> Quads = new();
        public readonly List<(TextDrawData Data, Rect? Clip, int Order)> Runs = new();
        /// <summary>Ink boxes of the drawn text lines on screen (clipped).</summary>
        public readonly List<Rect> Lines = new();
        public Rect Ink;
    }

    /// <summary>The screen under test: its name in the reports, its root nodes, and whether other screens count.</summary>
    public sealed class View
    {
        public required string Screen;
        public required IReadOnlyList<Transform> Roots;
        public string Lang = "", State = "";
    }

    public static List<TourFault> Inspect(View view)
    {
        var faults = new List<TourFault>();
        var world = World.Current;
        var list = new DrawList();
        CanvasRenderPass.Build(world, list);
        var drawn = Collect(list);
        var canvas = Canvas.GetRootCanvases(world).FirstOrDefault();
        var cam = canvas?.RenderCamera.IsAlive() == true ? canvas.RenderCamera : null;

        bool InScope(SceneObject o) => view.Roots.Any(r => r.IsAlive() && IsUnder(o.Transform, r));
        string Name(SceneObject o)
        {
            foreach (var r in view.Roots)
                if (r.IsAlive() && IsUnder(o.Transform, r)) return RelPath(o.Transform, r);
            return o.GetPath();
        }
        void Add(SceneObject o, string check, string detail) =>
            faults.Add(new TourFault(view.Screen, Name(o), check, detail) { Lang = view.Lang, State = view.State });

        var texts = new List<(Drawn D, Text T)>();
        var images = new List<(Drawn D, Graphic G)>();
        foreach (var d in drawn)
        {
            if (d.Source.GetComponent<Text>() is { } t && d.Runs.Count > 0) texts.Add((d, t));
            else if (d.Source.GetComponent<Image>() is Graphic g1 && d.Quads.Count > 0) images.Add((d, g1));
            else if (d.Source.GetComponent<RawImage>() is Graphic g2 && d.Quads.Count > 0) images.Add((d, g2));
        }

        // A dimmer or a panel across the whole canvas drawn later takes what it hides out of the picture; a smaller
        // picture that hides a text is a fault of the text's (under a bar, say), not a screen closed over it.
        // So does a state picture of the same control laid over its idle face (a selected tab).
        bool Hidden(Drawn d) => d.Ink.Width > 0 && drawn.Any(o => o.First > d.Last && o != d
            && (o.Ink.Width >= Screen.Width * 0.95f && o.Ink.Height >= Screen.Height * 0.95f
                || d.Source.Transform.Parent is { } p && IsUnder(o.Source.Transform, p))
            && Covers(o, d.Ink, 0.5f));
        // Toasts and flying coins pass over everything for a moment by design; they collide with nothing.
        drawn.RemoveAll(d => IsTransient(d.Source));
        texts.RemoveAll(x => IsTransient(x.D.Source));
        images.RemoveAll(x => IsTransient(x.D.Source));

        var visibleTexts = texts.Where(x => !Hidden(x.D)).ToList();
        foreach (var (d, t) in visibleTexts)
        {
            if (!InScope(d.Source)) continue;
            CheckKey(t, d, Add);
            CheckFit(t, d, cam, Add);
        }

        // Texts over texts: each pair once, at least one of them on the screen under test.
        for (int i = 0; i < visibleTexts.Count; i++)
            for (int j = i + 1; j < visibleTexts.Count; j++)
            {
                var (a, ta) = visibleTexts[i];
                var (b, tb) = visibleTexts[j];
                if (!InScope(a.Source) && !InScope(b.Source)) continue;
                if (IsInputPair(ta, tb)) continue;
                if (!LinesOverlap(a, b, out var where)) continue;
                var first = InScope(a.Source) ? a : b;
                var other = first == a ? b : a;
                Add(first.Source, TourCheck.Overlap, "overlaps \"" + Shown(other.Source) + "\" (" + Name(other.Source) + ") at " + Fmt(where));
            }

        // Texts and pictures: a picture drawn over a text hides it; a text drawn over a picture that is not
        // its own background (an ancestor, or one that holds the whole text) lies on an icon.
        foreach (var (d, t) in visibleTexts)
        {
            if (!InScope(d.Source)) continue;
            foreach (var (img, _) in images)
            {
                if (IsUnder(d.Source.Transform, img.Source.Transform)) continue;
                if (!img.Quads.Any(q => Bounds(q.Cmd, q.Clip).Overlaps(d.Ink))) continue;
                if (!d.Lines.Any(l => Touches(img.Ink, l))) continue;
                if (img.First > d.Last)
                {
                    if (Hidden(d)) continue;
                    var over = d.Lines.Select(l => Opacity(img, l)).DefaultIfEmpty(0).Max();
                    if (over >= Opaque) Add(d.Source, TourCheck.Icon, "under " + Name(img.Source) + " drawn over it");
                }
                else if (img.Last < d.First)
                {
                    if (Hidden(img)) continue;
                    var box = ImageBox(img, cam);
                    if (Contains(box, d.Ink, FitSlack)) continue;
                    var under = d.Lines.Select(l => Opacity(img, l)).DefaultIfEmpty(0).Max();
                    if (under >= Opaque) Add(d.Source, TourCheck.Icon, "lies over " + Name(img.Source) + " at " + Fmt(Intersect(box, d.Ink)));
                }
            }
        }

        foreach (var (d, g) in images)
            if (InScope(d.Source) && !Hidden(d) && !HoldsContent(d, drawn)) CheckImage(g, d, Add);

        CheckControls(view, world, cam, InScope, Name, Add);
        return faults;
    }

    static readonly string[] s_transient = { "DlgCommonTip", "WidgetCoins" };

    static bool IsTransient(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (Array.IndexOf(s_transient, t.SceneObject.Name) >= 0) return true;
        return false;
    }

    // ---------- the draw list ----------

    static List<Drawn> Collect(DrawList list)
    {
        var by = new Dictionary<SceneObject, Drawn>();
        var order = new List<Drawn>();
        var clips = new Stack<Rect>();
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.Kind == DrawKind.ScissorPush) { clips.Push(c.Clip); continue; }
            if (c.Kind == DrawKind.ScissorPop) { if (clips.Count > 0) clips.Pop(); continue; }
            if (c.Source == null || (c.Kind != DrawKind.Quad && c.Kind != DrawKind.Text)) continue;
            if (!by.TryGetValue(c.Source, out var d))
            {
                d = new Drawn { Source = c.Source };
                by[c.Source] = d;
                order.Add(d);
            }
            Rect? clip = clips.Count > 0 ? clips.Peek() : null;
            d.First = Math.Min(d.First, i); d.Last = Math.Max(d.Last, i);
            if (c.Kind == DrawKind.Quad) d.Quads.Add((c, clip, i));
            else if (c.Payload is TextDrawData td) d.Runs.Add((td, clip, i));
        }
        foreach (var d in order) Measure(d);
        return order;
    }

    /// <summary>Ink boxes of the text lines (em boxes of the glyphs, one per baseline) and of the whole thing.</summary>
    static void Measure(Drawn d)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var (data, clip, _) in d.Runs)
        {
            var m = data.Font.Metrics;
            var rows = new Dictionary<int, Rect>();
            foreach (var g in data.Glyphs)
            {
                float adv = m.GetAdvance(g.Codepoint, out _) * g.Size;
                var box = Rect.MinMax(g.Position.X, g.Position.Y - InkBelow * g.Size, g.Position.X + adv, g.Position.Y + InkAbove * g.Size);
                int key = (int)MathF.Round(g.Position.Y);
                rows[key] = rows.TryGetValue(key, out var r) ? Union(r, box) : box;
            }
            foreach (var r in rows.Values)
            {
                var c = Intersect(Intersect(r, clip ?? screen), screen);
                if (c.Width > 0.5f && c.Height > 0.5f) d.Lines.Add(c);
            }
        }
        foreach (var (cmd, clip, _) in d.Quads)
        {
            var b = Intersect(Bounds(cmd, clip), screen);
            if (b.Width > 0 && b.Height > 0) d.Ink = d.Ink.Width > 0 ? Union(d.Ink, b) : b;
        }
        if (d.Lines.Count > 0) d.Ink = d.Lines.Aggregate(Union);
    }

    static Rect Bounds(in DrawCommand c, Rect? clip)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)), x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)), y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        var r = Rect.MinMax(x0, y0, x1, y1);
        return clip is { } cl ? Intersect(r, cl) : r;
    }

    /// <summary>Whether the drawn thing's quads cover the box at the given opacity (a dimmer, a panel).</summary>
    static bool Covers(Drawn o, Rect box, float alpha)
    {
        foreach (var (cmd, clip, _) in o.Quads)
        {
            if (!Contains(Bounds(cmd, clip), box, 0)) continue;
            if (cmd.Color.A * TexelAlpha(cmd, box.Center) >= alpha && cmd.Color.A * TexelAlpha(cmd, box.Min + Vector2.One) >= alpha
                && cmd.Color.A * TexelAlpha(cmd, box.Max - Vector2.One) >= alpha) return true;
        }
        return false;
    }

    /// <summary>The strongest opacity of the drawn picture over a box (a 5 x 3 grid of samples).</summary>
    static float Opacity(Drawn img, Rect box)
    {
        float best = 0;
        foreach (var (cmd, clip, _) in img.Quads)
        {
            var b = Intersect(Bounds(cmd, clip), box);
            if (b.Width <= OverlapSlack || b.Height <= OverlapSlack) continue;
            for (int yi = 0; yi < 3; yi++)
                for (int xi = 0; xi < 5; xi++)
                {
                    var p = new Vector2(b.X + b.Width * (xi + 0.5f) / 5, b.Y + b.Height * (yi + 0.5f) / 3);
                    best = MathF.Max(best, cmd.Color.A * TexelAlpha(cmd, p));
                }
        }
        return best;
    }

    /// <summary>The texture's alpha under a screen point of an axis-aligned quad.</summary>
    static float TexelAlpha(in DrawCommand c, Vector2 p)
    {
        var tex = c.Texture;
        if (tex == null || ReferenceEquals(tex, Texture.White)) return 1f;
        var b = Bounds(c, null);
        if (b.Width <= 0 || b.Height <= 0) return 0;
        float fx = Math.Clamp((p.X - b.X) / b.Width, 0, 1), fy = Math.Clamp((p.Y - b.Y) / b.Height, 0, 1);
        // Corners go bottom-left (P0) to top-right (P2); a flipped quad has its UVs flipped with it.
        bool flipX = c.P0.X > c.P2.X, flipY = c.P0.Y > c.P2.Y;
        if (flipX) fx = 1 - fx;
        if (flipY) fy = 1 - fy;
        float u = c.UV0.X + (c.UV2.X - c.UV0.X) * fx, v = c.UV0.Y + (c.UV2.Y - c.UV0.Y) * fy;
        int x = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1), y = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
        return tex.Pixels[(y * tex.Width + x) * 4 + 3] / 255f;
    }

    // ---------- texts ----------

    static string Shown(SceneObject o)
    {
        var t = o.GetComponent<Text>();
        if (t == null) return "";
        var sb = new StringBuilder();
        foreach (var c in RichText.Parse(t.Value, t.SupportRichText))
            if (!c.IsSprite) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        var s = sb.ToString().Replace("\n", " ");
        return s.Length > 40 ? s[..40] + "…" : s;
    }

    static void CheckKey(Text t, Drawn d, Action<SceneObject, string, string> add)
    {
        var shown = Shown(d.Source);
        if (MissingMarker().IsMatch(t.Value)) add(d.Source, TourCheck.Key, "shows the missing-key marker \"" + shown + "\"");
        else if (BareKey().IsMatch(shown.Trim())) add(d.Source, TourCheck.Key, "shows the bare key \"" + shown.Trim() + "\"");
    }

    /// <summary>
    /// The size a text was designed at: its size in the template it was built from (found by the names of its
    /// ancestors), or its own size when no template holds it.
    /// </summary>
    public static int DesignSize(Text t)
    {
        var names = s_templatesByName ??= Templates.Paths.GroupBy(p => p[(p.LastIndexOf('/') + 1)..]).ToDictionary(g => g.Key, g => g.ToList());
        var parts = new List<string>();
        for (var a = t.Transform; a != null; a = a.Parent)
        {
            if (names.TryGetValue(a.SceneObject.Name, out var paths))
                foreach (var path in paths)
                {
                    var built = Templates.Load(path);
                    var node = parts.Count == 0 ? built?.Transform : built?.Transform.Find(string.Join("/", Enumerable.Reverse(parts)));
                    if (node?.SceneObject.GetComponent<Text>() is { } design) return design.FontSize;
                }
            parts.Add(a.SceneObject.Name);
        }
        return t.FontSize;
    }

    static Dictionary<string, List<string>>? s_templatesByName;

    static void CheckFit(Text t, Drawn d, Camera? cam, Action<SceneObject, string, string> add)
    {
        int design = DesignSize(t);
        float floor = MathF.Max(FloorMin, FloorShare * design);
        if (t.FontSize < floor)
            add(d.Source, TourCheck.Floor, $"\"{Shown(d.Source)}\" drawn at {t.FontSize}, under the floor {floor:F0} (designed at {design})");

        var rt = t.RectTransform;
        if (rt == null) return;
        var layout = t.GetLayout();
        if (layout.Chars.Count == 0) return;
        var rect = rt.Rect;
        var m = t.Font.Metrics;
        // Canvas units to screen pixels for this text.
        var sb = RectTransformUtility.ScreenBounds(rt, cam);
        float scale = rect.Width > 0 ? sb.Width / rect.Width : rect.Height > 0 ? sb.Height / rect.Height : 1;
        float slack = FitSlack / MathF.Max(scale, 0.01f);
        string shown = Shown(d.Source);

        if (rect.Width <= 0.5f || rect.Height <= 0.5f)
        {
            add(d.Source, TourCheck.Fit, $"\"{shown}\" in a box of {rect.Width:F0} x {rect.Height:F0}");
            return;
        }
        float widest = layout.Lines.Count == 0 ? 0 : layout.Lines.Max(l => l.Width);
        if (widest > rect.Width + slack)
            add(d.Source, TourCheck.Fit, $"\"{shown}\" is {widest:F0} wide in a box {rect.Width:F0} wide ({(t.HorizontalOverflow == HorizontalWrapMode.Wrap ? "a word longer than the box" : "spills")})");

        // Ink height: the lines, less the leading above the first and below the last.
        float size = t.FontSize;
        float gap = size * (m.LineHeight * (t.LineSpacing <= 0 ? 1 : t.LineSpacing) - (m.Ascent + m.Descent));
        float need = layout.Height - gap - size * MathF.Max(0, m.Ascent + m.Descent - (InkAbove + InkBelow));
        if (layout.VisibleLines < layout.Lines.Count)
            add(d.Source, TourCheck.Fit, $"\"{shown}\" is cut: {layout.VisibleLines} of {layout.Lines.Count} lines fit a box {rect.Height:F0} high");
        else if (need > rect.Height + slack)
            add(d.Source, TourCheck.Fit, $"\"{shown}\" is {need:F0} high in a box {rect.Height:F0} high");

        // Cut by an enclosing mask that is not a scroll view (rows scrolled past the edge are expected).
        var clipped = ClippedBy(t.Transform, cam, out var maskName);
        if (clipped is { } clip && d.Lines.Count > 0)
        {
            var full = FullLines(d);
            if (full.Any(l => !Contains(clip, l, FitSlack)))
                add(d.Source, TourCheck.Fit, $"\"{shown}\" is cut by the edge of {maskName}");
        }
    }

    /// <summary>The clip of the nearest mask above that is not a scroll view's viewport, or null.</summary>
    static Rect? ClippedBy(Transform t, Camera? cam, out string name)
    {
        name = "";
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var mask = p.SceneObject.GetComponent<RectMask>();
            if (mask == null || !mask.IsActiveAndEnabled) continue;
            if (p.SceneObject.GetComponent<ScrollRect>() is { } sr && sr.IsActiveAndEnabled) return null;
            if (p.Parent?.SceneObject.GetComponent<ScrollRect>() is { } sr2 && sr2.Viewport == p.SceneObject.RectTransform) return null;
            name = p.SceneObject.Name;
            return mask.GetScreenRect(cam);
        }
        return null;
    }

    /// <summary>The text's line boxes before any clip (where the glyphs would be drawn).</summary>
    static List<Rect> FullLines(Drawn d)
    {
        var lines = new List<Rect>();
        foreach (var (data, _, _) in d.Runs)
        {
            var m = data.Font.Metrics;
            foreach (var g in data.Glyphs)
            {
                float adv = m.GetAdvance(g.Codepoint, out _) * g.Size;
                lines.Add(Rect.MinMax(g.Position.X, g.Position.Y - InkBelow * g.Size, g.Position.X + adv, g.Position.Y + InkAbove * g.Size));
            }
        }
        return lines;
    }

    static bool IsInputPair(Text a, Text b)
    {
        var fa = a.SceneObject.GetComponentInParent<InputField>();
        return fa != null && fa == b.SceneObject.GetComponentInParent<InputField>();
    }

    static bool LinesOverlap(Drawn a, Drawn b, out Rect where)
    {
        foreach (var la in a.Lines)
            foreach (var lb in b.Lines)
            {
                var i = Intersect(la, lb);
                if (i.Width > OverlapSlack && i.Height > OverlapSlack) { where = i; return true; }
            }
        where = default;
        return false;
    }

    // ---------- images ----------

    static Rect ImageBox(Drawn img, Camera? cam)
    {
        var rt = img.Source.RectTransform;
        return rt != null ? RectTransformUtility.ScreenBounds(rt, cam) : img.Ink;
    }

    /// <summary>Thickest a plain rule (a divider line) is, in pixels.</summary>
    const float Rule = 6f;

    /// <summary>
    /// A picture that other drawn things sit inside (its children, or siblings' content laid within it) is a panel
    /// behind its content (a bar, a row, a backdrop), plain by design; so is one across the whole canvas (a dimmer).
    /// </summary>
    static bool HoldsContent(Drawn img, List<Drawn> drawn)
    {
        var box = img.Ink;
        if (box.Width >= Screen.Width * 0.95f && box.Height >= Screen.Height * 0.95f) return true;
        var parent = img.Source.Transform.Parent;
        return drawn.Any(o => o != img && o.First > img.Last && o.Ink.Width > 0
            && (IsUnder(o.Source.Transform, img.Source.Transform)
                || parent != null && IsUnder(o.Source.Transform, parent) && Contains(box, o.Ink, FitSlack)));
    }

    static void CheckImage(Graphic g, Drawn d, Action<SceneObject, string, string> add)
    {
        if (g is Image { PlainPanel: true }) return;
        var visible = d.Quads.Where(q => q.Cmd.Color.A > 0.05f && Bounds(q.Cmd, q.Clip) is { Width: > 1, Height: > 1 }).ToList();
        if (visible.Count == 0) return;
        if (d.Ink.Width <= Rule || d.Ink.Height <= Rule) return;
        if (visible.Any(q => q.Cmd.Texture == null || ReferenceEquals(q.Cmd.Texture, Texture.White)))
        {
            var c = visible[0].Cmd.Color;
            add(d.Source, TourCheck.Image, g is RawImage ? "an empty picture box (no picture)" : $"a flat quad of colour {Hex(c)}, no sprite");
            return;
        }
        // One colour across every quad of the image: a swatch standing in for a picture.
        Color? first = null;
        foreach (var (cmd, _, _) in visible)
        {
            var one = SingleColour(cmd);
            if (one == null) return;
            if (first is { } f && !Near(f, one.Value)) return;
            first = one;
        }
        if (first is { } colour)
            add(d.Source, TourCheck.Image, $"a single-colour picture ({Hex(colour)}) from {visible[0].Cmd.Texture!.Name}");
    }

    /// <summary>The one colour of a quad's texture region when it is an opaque block of it, or null.</summary>
    static Color? SingleColour(in DrawCommand c)
    {
        var tex = c.Texture!;
        float u0 = MathF.Min(c.UV0.X, c.UV2.X), u1 = MathF.Max(c.UV0.X, c.UV2.X);
        float v0 = MathF.Min(c.UV0.Y, c.UV2.Y), v1 = MathF.Max(c.UV0.Y, c.UV2.Y);
        int x0 = Math.Clamp((int)(u0 * tex.Width), 0, tex.Width - 1), x1 = Math.Clamp((int)MathF.Ceiling(u1 * tex.Width), x0 + 1, tex.Width);
        int y0 = Math.Clamp((int)(v0 * tex.Height), 0, tex.Height - 1), y1 = Math.Clamp((int)MathF.Ceiling(v1 * tex.Height), y0 + 1, tex.Height);
        int sx = Math.Max(1, (x1 - x0) / 48), sy = Math.Max(1, (y1 - y0) / 48);
        int[] lo = { 255, 255, 255 }, hi = { 0, 0, 0 };
        int n = 0, all = 0;
        for (int y = y0; y < y1; y += sy)
            for (int x = x0; x < x1; x += sx)
            {
                int i = (y * tex.Width + x) * 4;
                all++;
                if (tex.Pixels[i + 3] < 128) continue;
                n++;
                for (int k = 0; k < 3; k++) { lo[k] = Math.Min(lo[k], tex.Pixels[i + k]); hi[k] = Math.Max(hi[k], tex.Pixels[i + k]); }
            }
        // A shape cut out of one colour (a ring, a glyph, a rounded corner) is a drawn sprite, tinted by its image.
        if (n == 0 || n < all * 0.97f) return null;
        for (int k = 0; k < 3; k++) if (hi[k] - lo[k] > 10) return null;
        return new Color(hi[0] / 255f, hi[1] / 255f, hi[2] / 255f);
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;

    // ---------- controls ----------

    static void CheckControls(View view, World world, Camera? cam, Func<SceneObject, bool> inScope, Func<SceneObject, string> name, Action<SceneObject, string, string> add)
    {
        foreach (var root in view.Roots)
        {
            if (!root.IsAlive() || !root.SceneObject.ActiveInHierarchy) continue;
            foreach (var control in Controls(root.SceneObject))
            {
                var hit = Reach(world, cam, control, out var centre, out var why);
                if (hit != Reached.No) continue;
                add(control, TourCheck.Reach, why);
            }
        }
    }

    public enum Reached { Yes, OutOfView, Covered, No }

    /// <summary>The live controls under a node: buttons, toggles, sliders, input fields and objects with a click handler.</summary>
    public static IEnumerable<SceneObject> Controls(SceneObject root)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>())
            if (s.IsActiveAndEnabled && s.IsInteractable() && s.SceneObject.RectTransform != null) yield return s.SceneObject;
        foreach (var l in root.GetComponentsInChildren<EventListener>())
            if (l.IsActiveAndEnabled && (l.m_onClick != null || l.m_onDown != null) && l.SceneObject.RectTransform != null
                && l.SceneObject.GetComponent<Selectable>() == null) yield return l.SceneObject;
    }

    /// <summary>
    /// Hit-tests a control at its centre the way a press is: the topmost raycast target there and the handler
    /// a press would go to from it. A control scrolled out of its scroll view's viewport is out of view.
    /// </summary>
    public static Reached Reach(World world, Camera? cam, SceneObject control, out Vector2 centre, out string why)
    {
        why = "";
        var rt = control.RectTransform!;
        centre = RectTransformUtility.ScreenBounds(rt, cam).Center;
        for (var p = control.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<RectMask>() is not { } mask || !mask.IsActiveAndEnabled || p.SceneObject.RectTransform == null) continue;
            if (RectTransformUtility.RectangleContainsScreenPoint(p.SceneObject.RectTransform, centre, cam)) continue;
            bool scrolls = p.SceneObject.GetComponent<ScrollRect>() != null
                || p.Parent?.SceneObject.GetComponent<ScrollRect>() is { } sr && sr.Viewport == p.SceneObject.RectTransform;
            if (scrolls) return Reached.OutOfView;
            why = "its centre is cut off by " + p.SceneObject.Name;
            return Reached.No;
        }
        if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.Width || centre.Y > Screen.Height)
        {
            why = "its centre " + centre.Format() + " is off the screen";
            return Reached.No;
        }
        var hits = new List<RaycastResult>();
        UIRaycaster.RaycastAll(world, centre, hits);
        if (hits.Count == 0) { why = "nothing takes a press at its centre " + centre.Format(); return Reached.No; }
        var top = hits[0].SceneObject;
        var handler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(top) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(top);
        if (handler == control) return Reached.Yes;
        // A modal layer across the whole canvas (a dialog's dimmer, a guide) shuts what lies under it on purpose.
        if (top != null && top.RectTransform is { } blocker && top.GetComponentInParent<UIBase>() != control.GetComponentInParent<UIBase>()
            && RectTransformUtility.ScreenBounds(blocker, cam) is var b && b.Width >= Screen.Width * 0.95f && b.Height >= Screen.Height * 0.95f)
            return Reached.Covered;
        why = "a press at its centre " + centre.Format() + " lands on " + (handler ?? top)!.GetPath();
        return Reached.No;
    }

    // ---------- geometry ----------

    public static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    static string RelPath(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var x = t; x != null && x != root; x = x.Parent) parts.Add(x.SceneObject.Name);
        parts.Add(root.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>
    /// Whether a picture reaches into a text line by more than an edge: a quarter of the line's ink height (a
    /// frame that grazes the letters' feet still lets them read).
    /// </summary>
    static bool Touches(Rect picture, Rect line)
    {
        var i = Intersect(picture, line);
        return i.Width > OverlapSlack && i.Height > MathF.Max(OverlapSlack, line.Height * 0.25f);
    }

    static bool Contains(Rect outer, Rect inner, float slack) =>
        inner.XMin >= outer.XMin - slack && inner.XMax <= outer.XMax + slack && inner.YMin >= outer.YMin - slack && inner.YMax <= outer.YMax + slack;

    static string Fmt(Rect r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({r.X:F0}, {r.Y:F0}, {r.Width:F0} x {r.Height:F0})");

    static string Hex(Color c) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"#{(int)(c.R * 255):x2}{(int)(c.G * 255):x2}{(int)(c.B * 255):x2}");
}
