/*
 * Paints the interface sprites in code and returns them as one list from Build. Most entries come
 * from small parameterised painters such as Panel, Button and Bar, which make a Canvas, paint from
 * back to front and call SpriteDef.From. Icons only supplies names and shapes, which Build passes
 * to Icon for colour and shadow, while ColouredIcon lets a callback paint freely. Border values
 * must enclose the rounded corners of the picture they belong to, so radius, canvas size and
 * border have to be changed together.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "ui" atlas: 9-sliced panels, buttons, frames and bars, tintable white shapes, level-map
/// nodes and 64 x 64 icons. Borders are given for every part meant to stretch.
/// </summary>
public static class UiArt
{
    static readonly Rgba Edge = Palette.PanelEdge;

    public static List<SpriteDef> Build()
    {
        var l = new List<SpriteDef>();
        // Panels and frames.
        l.Add(Panel("panel", 96, 96, 18, Rgba.Hex("121a38", 0.94f), Edge.WithA(0.9f), 24));
        l.Add(Panel("panel_light", 64, 64, 12, Rgba.Hex("22305e", 0.92f), Rgba.Hex("3a5296"), 16));
        l.Add(Panel("panel_row", 64, 64, 10, Rgba.Hex("1b2650", 0.9f), Rgba.Hex("2e4280"), 14));
        l.Add(DialogBg());
        l.Add(TitleBar());
        // A clear fill makes Panel skip the body, so only the outline is painted and the middle
        // stays open.
        l.Add(Panel("frame", 64, 64, 12, Rgba.Clear, Rgba.Hex("6fa8ff"), 16, 2.5f));
        l.Add(Glowframe("frame_select", Rgba.Hex("ffd34a")));
        l.Add(Panel("input_bg", 64, 56, 12, Rgba.Hex("0a1028", 0.95f), Rgba.Hex("3f5aa8"), 18, 2f));
        l.Add(Panel("toast_bg", 64, 56, 20, Rgba.Hex("05081a", 0.82f), Rgba.Hex("4fb6ff", 0.5f), 24, 1.5f));
        l.Add(Panel("tab_on", 96, 56, 14, Rgba.Hex("2f6bff"), Rgba.Hex("9fc4ff"), 20, 2f));
        l.Add(Panel("tab_off", 96, 56, 14, Rgba.Hex("1b2650"), Rgba.Hex("34488a"), 20, 2f));
        // Buttons.
        l.Add(Button("btn_blue", Rgba.Hex("3f8cff"), Rgba.Hex("2452d6")));
        l.Add(Button("btn_green", Rgba.Hex("46e07a"), Rgba.Hex("17a24a")));
        l.Add(Button("btn_orange", Rgba.Hex("ffb142"), Rgba.Hex("e8701a")));
        l.Add(Button("btn_red", Rgba.Hex("ff6070"), Rgba.Hex("d42440")));
        l.Add(Button("btn_purple", Rgba.Hex("b27bff"), Rgba.Hex("6f3fd8")));
        l.Add(Button("btn_gray", Rgba.Hex("8d97b0"), Rgba.Hex("5b647c")));
        l.Add(RoundButton("btn_round", Rgba.Hex("3f8cff"), Rgba.Hex("2452d6")));
        l.Add(RoundButton("btn_round_gray", Rgba.Hex("3a4466"), Rgba.Hex("232a45")));
        // Bars and toggles.
        l.Add(Bar("slider_bg", Rgba.Hex("0a1028"), Rgba.Hex("34488a")));
        l.Add(Bar("slider_fill", Rgba.Hex("3fd0ff"), Rgba.Hex("7fe6ff")));
        l.Add(Knob("slider_handle"));
        l.Add(Bar("progress_bg", Rgba.Hex("0a1028"), Rgba.Hex("34488a"), 28));
        l.Add(Bar("progress_fill", Rgba.Hex("46e07a"), Rgba.Hex("a8ffc0"), 28));
        l.Add(Bar("toggle_off", Rgba.Hex("3a4466"), Rgba.Hex("5b647c"), 40));
        l.Add(Bar("toggle_on", Rgba.Hex("2fbf5f"), Rgba.Hex("7fe6a0"), 40));
        l.Add(Knob("toggle_knob", 36));
        l.Add(Panel("checkbox", 44, 44, 10, Rgba.Hex("0a1028"), Rgba.Hex("6fa8ff"), 14, 2.5f));
        l.Add(Icon("checkmark", Check, Rgba.Hex("46e07a"), 44));
        // The clear edge and zero width both switch the outline off. A border of 7 leaves 2 of the
        // 16 columns to stretch.
        l.Add(Panel("scrollbar", 16, 48, 8, Rgba.Hex("6fa8ff", 0.6f), Rgba.Clear, 7, 0f));
        l.Add(Divider());
        // Tintable white shapes.
        l.Add(Plain("white", new RoundRect(0, 0, 8, 8, 0), 8, 8, [2, 2, 2, 2]));
        // The corner ends 1 + 12 = 13 pixels in, inside the border of 14, so stretching does not
        // distort it.
        l.Add(Plain("round_rect", new RoundRect(1, 1, 39, 39, 12), 40, 40, [14, 14, 14, 14]));
        l.Add(Plain("circle", new Circle(32, 32, 31), 64, 64, null));
        l.Add(Plain("ring", new Circle(32, 32, 28).Outline(5), 64, 64, null));
        l.Add(SoftDot());
        l.Add(GlowRing());
        l.Add(RedPoint());
        l.Add(Spinner());
        // Level map.
        l.Add(LevelNode("level_node", Rgba.Hex("3f8cff"), false));
        l.Add(LevelNode("level_node_done", Rgba.Hex("46e07a"), false));
        l.Add(LevelNode("level_node_current", Rgba.Hex("ffb142"), true));
        // The ending "locked" is what makes LevelNode add the padlock, so renaming this sprite can
        // change its picture.
        l.Add(LevelNode("level_node_locked", Rgba.Hex("5b647c"), false));
        l.Add(Plain("level_path_dot", new Circle(8, 8, 6), 16, 16, null, Rgba.Hex("8fb8ff", 0.8f)));
        l.Add(StarSprite("star_on", Rgba.Hex("ffd34a")));
        l.Add(StarSprite("star_off", Rgba.Hex("3a4466")));
        // Icons.
        foreach (var (name, shape) in Icons()) l.Add(Icon(name, shape, Rgba.White));
        l.Add(ColouredIcon("icon_coin", cv => ItemArt.DrawCoin(cv, 32, 31, 26)));
        l.Add(ColouredIcon("icon_energy", cv =>
        {
            var b = ItemArt.Bolt(32, 32, 60);
            // Fill and stroke both use the bolt grown by 1 pixel; they need the same offset for
            // the outline to follow the filled edge.
            cv.Fill(b.Offset(1), Paints.Vertical(4, Rgba.Hex("b8ffff"), 60, Palette.Cyan));
            cv.Stroke(b.Offset(1), 2, Rgba.Hex("0d6f8a"));
        }));
        l.Add(ColouredIcon("icon_chip", cv =>
        {
            cv.Fill(new Circle(32, 33, 27), Rgba.Hex("1a3f8a"));
            // The lighter disc lies 2 pixels above the darker one, which leaves a dark crescent at
            // the bottom as the chip's thickness. Marks and suit are centred on (32, 31), the
            // middle of this upper disc.
            cv.Fill(new Circle(32, 31, 27), Rgba.Hex("2f7bff"));
            for (int i = 0; i < 6; i++) cv.Fill(new RoundRect(29, 4, 35, 12, 1.5f).Rotate(i * 60, 32, 31), Rgba.White);
            cv.Fill(CardArt.SuitShape(3, 32, 31, 22), Rgba.White);
        }));
        l.Add(ColouredIcon("icon_heart_red", cv => cv.Fill(ItemArt.HeartShape(32, 33, 54), Paints.Vertical(8, Rgba.Hex("ff7a8a"), 58, Rgba.Hex("e8304a")))));
        // The sprites from FeatureArt are appended last and go into the same list as those drawn
        // here.
        l.AddRange(FeatureArt.Build());
        return l;
    }

    /// <summary>
    /// One border value serves all four sides and has to exceed the corner radius plus the 1 pixel
    /// inset. For "panel" that is 18 + 1 = 19 against 24, which leaves 96 - 48 = 48 pixels to
    /// stretch in each direction.
    /// </summary>
    static SpriteDef Panel(string name, int w, int h, float r, Rgba fill, Rgba edge, int border, float edgeW = 3f)
    {
        var cv = new Canvas(w, h);
        var box = new RoundRect(1, 1, w - 1, h - 1, r);
        // Skipped for a fully transparent fill, which is how the hollow frame is made. Otherwise
        // the body runs from slightly lighter at the top to slightly darker at the bottom.
        if (fill.A > 0) cv.Fill(box, Paints.Vertical(0, fill.Lighten(0.06f), h, fill.Darken(0.08f)));
        // The path is moved inwards by half the line width so that the line stays within the box:
        // a width of 3 gives an offset of -1.5. Either a zero width or a clear edge colour leaves
        // it out.
        if (edgeW > 0 && edge.A > 0) cv.Stroke(box.Offset(-edgeW / 2f), edgeW, edge);
        return SpriteDef.From(name, cv, border: [border, border, border, border]);
    }

    static SpriteDef DialogBg()
    {
        const int S = 128;
        var cv = new Canvas(S, S);
        // The inset of 10 matches the glow size, so the halo fits on the canvas. Corners end at 10
        // + 22 = 32, inside the border of 40, and that border therefore includes the halo margin
        // as well.
        var box = new RoundRect(10, 10, S - 10, S - 10, 22);
        cv.Glow(box, Rgba.Hex("2f8cff", 0.35f), 10);
        cv.Fill(box, Paints.Vertical(10, Rgba.Hex("1c2a5c"), S - 10, Rgba.Hex("0e1530")));
        cv.Stroke(box.Offset(-1.5f), 3, Rgba.Hex("5fc0ff"));
        cv.Stroke(box.Offset(-6f), 1.2f, Rgba.Hex("5fc0ff", 0.35f));
        return SpriteDef.From("dlg_bg", cv, border: [40, 40, 40, 40]);
    }

    static SpriteDef TitleBar()
    {
        var cv = new Canvas(128, 56);
        var box = new RoundRect(1, 1, 127, 55, 16);
        cv.Fill(box, Paints.Vertical(0, Rgba.Hex("4aa0ff"), 56, Rgba.Hex("2350d0")));
        // The gloss ends at y 22, above the border line at 24, so it belongs to the top slice and
        // keeps its height when the bar is made taller.
        cv.Fill(new RoundRect(6, 4, 122, 22, 10), Rgba.White.WithA(0.16f));
        cv.Stroke(box.Offset(-1), 2, Rgba.Hex("a8d4ff"));
        return SpriteDef.From("title_bar", cv, border: [24, 24, 24, 24]);
    }

    static SpriteDef Glowframe(string name, Rgba c)
    {
        var cv = new Canvas(80, 80);
        var box = new RoundRect(8, 8, 72, 72, 12);
        // The glow is taken from the outline rather than from the solid box, which spreads it to
        // both sides of the line. Nothing fills the middle, so the framed content shows through.
        cv.Glow(box.Outline(3), c.WithA(0.55f), 7);
        cv.Stroke(box, 3, c.Lighten(0.3f));
        return SpriteDef.From(name, cv, border: [24, 24, 24, 24]);
    }

    static SpriteDef Button(string name, Rgba top, Rgba bottom)
    {
        const int W = 96, H = 72;
        var cv = new Canvas(W, H);
        var body = new RoundRect(2, 2, W - 2, H - 6, 20);
        // A darker copy of the body is painted first and 4 pixels lower, at y 6 to 70 against 2 to
        // 66. The strip left visible below the body gives the button its raised edge.
        cv.Fill(new RoundRect(2, 6, W - 2, H - 2, 20), bottom.Darken(0.35f));
        cv.Fill(body, Paints.Vertical(2, top, H - 6, bottom));
        cv.Fill(new RoundRect(8, 6, W - 8, 28, 12), Rgba.White.WithA(0.18f));
        cv.Stroke(body.Offset(-1), 2, top.Lighten(0.45f).WithA(0.9f));
        // Corners end 2 + 20 = 22 pixels in, so a border of 26 holds them, together with the dark
        // lower edge.
        return SpriteDef.From(name, cv, border: [26, 26, 26, 26]);
    }

    static SpriteDef RoundButton(string name, Rgba top, Rgba bottom)
    {
        const int S = 88;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        // The darker base sits 3 pixels lower and ends at 44 + 3 + 40 = 87, just inside the 88
        // pixel canvas. Unlike Button, this sprite gets no border, because stretching would deform
        // the circle.
        cv.Fill(new Circle(m, m + 3, 40), bottom.Darken(0.35f));
        cv.Fill(new Circle(m, m, 40), Paints.Vertical(4, top, S - 4, bottom));
        cv.Fill(new Ellipse(m, m - 20, 26, 12), Rgba.White.WithA(0.16f));
        cv.Stroke(new Circle(m, m, 39), 2, top.Lighten(0.45f));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Bar(string name, Rgba fill, Rgba edge, int h = 24)
    {
        int w = 64;
        var cv = new Canvas(w, h);
        // The box is h - 2 high, so this radius is half its height and the ends become full half
        // circles.
        float r = h / 2f - 1;
        var box = new RoundRect(1, 1, w - 1, h - 1, r);
        cv.Fill(box, Paints.Vertical(0, fill.Lighten(0.1f), h, fill.Darken(0.1f)));
        cv.Stroke(box.Offset(-0.75f), 1.5f, edge);
        // The two borders together take up the whole height for an even h, so a bar stretches only
        // along its length: 24 gives b = 12 and 64 - 24 = 40 free columns, while 40 gives b = 20
        // and 24 columns. Integer division rounds an odd h down.
        int b = h / 2;
        return SpriteDef.From(name, cv, border: [b, b, b, b]);
    }

    static SpriteDef Knob(string name, int s = 44)
    {
        var cv = new Canvas(s, s);
        float m = s / 2f;
        // A shadow of the same radius, 1.5 pixels lower. The margin of 3 in the radius leaves room
        // for it, so its lowest point is 1.5 pixels above the canvas edge at either size.
        cv.Fill(new Circle(m, m + 1.5f, m - 3), Rgba.Hex("0a1028", 0.6f));
        cv.Fill(new Circle(m, m, m - 3), Paints.Vertical(0, Rgba.White, s, Rgba.Hex("c8d6f0")));
        cv.Stroke(new Circle(m, m, m - 3.5f), 1.5f, Rgba.Hex("8fb8ff"));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Divider()
    {
        var cv = new Canvas(64, 6);
        cv.Fill(new RoundRect(0, 2, 64, 4, 1), Paints.Linear(0, 0, Rgba.Hex("6fa8ff", 0f), 32, 0, Rgba.Hex("6fa8ff", 0.9f)));
        // The 24 pixels at either end keep their shape and the 16 between them stretch. The height
        // of 6 has no border.
        return SpriteDef.From("divider", cv, border: [24, 0, 24, 0]);
    }

    /// <summary>
    /// A null colour gives white, which takes on a tint unchanged, and a null border is passed on
    /// for shapes that are not meant to be sliced.
    /// </summary>
    static SpriteDef Plain(string name, Shape s, int w, int h, int[]? border, Rgba? c = null)
    {
        var cv = new Canvas(w, h);
        cv.Fill(s, c ?? Rgba.White);
        return SpriteDef.From(name, cv, border: border);
    }

    static SpriteDef SoftDot()
    {
        var cv = new Canvas(64, 64);
        // The circle touches all four canvas edges, but its alpha has fallen to 0 there, so no cut
        // shows.
        cv.Fill(new Circle(32, 32, 32), Paints.RadialStops(32, 32, 32, (0f, Rgba.White), (0.3f, Rgba.White.WithA(0.7f)), (1f, Rgba.White.WithA(0f))));
        return SpriteDef.From("soft_dot", cv);
    }

    // A highlight around a button: a bright ring with a soft halo both ways and a clear middle, so the button it
    // rings stays in sight. White, for tinting.
    static SpriteDef GlowRing()
    {
        var cv = new Canvas(128, 128);
        // A radius of 50 in a half-width of 64 leaves 14 pixels outside the ring for the 12 pixel
        // halo. A larger ring needs a larger canvas.
        var ring = new Circle(64, 64, 50).Outline(2.5f);
        cv.Glow(ring, Rgba.White.WithA(0.6f), 12);
        cv.Fill(ring, Rgba.White);
        return SpriteDef.From("glow_ring", cv);
    }

    static SpriteDef RedPoint()
    {
        var cv = new Canvas(28, 28);
        // The white disc is 2 pixels larger in radius than the red one above it and remains as a
        // rim that sets the dot off from its background.
        cv.Fill(new Circle(14, 14, 12), Rgba.White);
        cv.Fill(new Circle(14, 14, 10), Paints.Vertical(4, Rgba.Hex("ff6a7a"), 24, Rgba.Hex("e0203a")));
        return SpriteDef.From("redpoint", cv);
    }

    static SpriteDef Spinner()
    {
        const int S = 96;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f;
            // Opacity climbs evenly from 0.15 for dash 0 to 1 for dash 11, with dash 5 at about
            // 0.54. The jump from the last dash back to the first marks the head of the tail once
            // the picture is turned.
            float alpha = 0.15f + 0.85f * i / 11f;
            // Each dash is defined pointing straight up, with its axis from 36 to 22 pixels from
            // the centre, and is then turned about the centre by its 30 degree step.
            var dash = new Capsule(m, 12, m, 26, 4.5f).Rotate(a, m, m);
            cv.Fill(dash, Palette.Cyan.WithA(alpha));
        }
        return SpriteDef.From("spinner", cv);
    }

    static SpriteDef LevelNode(string name, Rgba c, bool current)
    {
        const int S = 112;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        if (current) cv.Glow(new Circle(m, m, 38), c.WithA(0.6f), 16);
        // A dark disc 4 pixels lower shows below the globe as its thickness, in the same way as on
        // the buttons.
        cv.Fill(new Circle(m, m + 4, 38), c.Darken(0.5f));
        // The light centre is shifted up and to the left by 12 and 14, about 18 pixels. The far
        // rim is then some 18 + 38 = 56 pixels away, which is the gradient radius, so the darkest
        // tone falls at the lower right edge.
        cv.Fill(new Circle(m, m, 38), Paints.RadialStops(m - 12, m - 14, 56, (0f, c.Lighten(0.55f)), (0.6f, c), (1f, c.Darken(0.35f))));
        // A planet band and craters.
        cv.Fill(new Ellipse(m, m + 6, 44, 7).Rotate(-18, m, m), c.Darken(0.25f).WithA(0.7f), new Circle(m, m, 38));
        cv.Fill(new Circle(m + 14, m - 14, 5), c.Darken(0.15f).WithA(0.8f));
        cv.Fill(new Circle(m - 16, m + 16, 3.5f), c.Darken(0.15f).WithA(0.8f));
        cv.Stroke(new Circle(m, m, 37), 3, Rgba.White.WithA(0.85f));
        // The padlock depends on the sprite name, not on a parameter, and is painted after the
        // globe and its rim so that it lies on top of them.
        if (name.EndsWith("locked"))
        {
            var lockBody = new RoundRect(m - 14, m - 4, m + 14, m + 18, 4);
            // Removing everything below m - 5 turns the ring into an arch. The next line lengthens
            // it with two short legs whose radius 2.5 is half the ring's width of 5, and they run
            // down into the lock body.
            var shackle = new Circle(m, m - 6, 9).Outline(5).Minus(new RoundRect(m - 20, m - 5, m + 20, m + 20, 0));
            cv.Fill(shackle.Or(new Capsule(m - 9, m - 6, m - 9, m - 2, 2.5f)).Or(new Capsule(m + 9, m - 6, m + 9, m - 2, 2.5f)), Rgba.Hex("dfe6f5"));
            cv.Fill(lockBody, Rgba.Hex("dfe6f5"));
            cv.Fill(new Circle(m, m + 6, 3.5f), Rgba.Hex("5b647c"));
        }
        return SpriteDef.From(name, cv);
    }

    static SpriteDef StarSprite(string name, Rgba c)
    {
        var cv = new Canvas(48, 48);
        // The star is grown by 1.5 pixels, and its dark backing by another 1.5, so a thin dark
        // edge surrounds it. The uppermost tip is nominally 5 pixels from the top, which leaves
        // about 2 beyond the backing.
        var s = Polygon.Star(24, 26, 5, 21, 9.5f).Offset(1.5f);
        cv.Fill(s.Offset(1.5f), c.Darken(0.45f));
        cv.Fill(s, Paints.Vertical(4, c.Lighten(0.4f), 44, c));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Icon(string name, Shape s, Rgba c, int size = 64)
    {
        float k = size / 64f;
        // Shapes are scaled about the origin, not about their centre, so positions shrink along
        // with sizes. A size of 64 gives exactly 1, which makes the float comparison reliable and
        // leaves the shape untouched.
        var sh = k == 1f ? s : s.Scale(k, 0, 0);
        // A small drop shadow gives the white glyphs depth on any button colour.
        var shadow = new Canvas(size, size);
        shadow.Fill(sh, Rgba.Hex("0a1028", 0.5f));
        var cv = new Canvas(size, size);
        // The shadow has its own canvas so that it can be placed 2 pixels lower, and it must be
        // drawn before the glyph to stay behind it.
        cv.Draw(shadow, 0, 2);
        cv.Fill(sh, c);
        return SpriteDef.From(name, cv);
    }

    static SpriteDef ColouredIcon(string name, Action<Canvas> draw)
    {
        var cv = new Canvas(64, 64);
        // The callback paints in 64 by 64 coordinates and brings all its own colours; no shadow is
        // added as it is in Icon.
        draw(cv);
        return SpriteDef.From(name, cv);
    }

    /// <summary>
    /// Both strokes end at (18, 32), so their round ends merge into a smooth corner.
    /// </summary>
    static Shape Check => new Group([new Capsule(10, 23, 18, 32, 4), new Capsule(18, 32, 34, 12, 4)]);

    /// <summary>
    /// An iterator that builds shapes only as the loop in Build asks for them. Shapes are written
    /// for a 64 by 64 canvas, and the string becomes the sprite name. Where Or and Minus are
    /// chained, they apply from left to right, so a part added after a cut is not touched by that
    /// cut.
    /// </summary>
    static IEnumerable<(string, Shape)> Icons()
    {
        yield return ("icon_close", new Group([new Capsule(18, 18, 46, 46, 5), new Capsule(46, 18, 18, 46, 5)]));
        yield return ("icon_back", new Group([new Capsule(38, 14, 20, 32, 5), new Capsule(20, 32, 38, 50, 5)]));
        // The shaft starts at x 16 and not at the tip's 14, which keeps its round end from poking
        // out beyond the arrowhead.
        yield return ("icon_arrow_left", new Group([new Capsule(28, 16, 14, 32, 4.5f), new Capsule(14, 32, 28, 48, 4.5f), new Capsule(16, 32, 50, 32, 4.5f)]));
        yield return ("icon_arrow_right", new Group([new Capsule(36, 16, 50, 32, 4.5f), new Capsule(50, 32, 36, 48, 4.5f), new Capsule(14, 32, 48, 32, 4.5f)]));
        yield return ("icon_arrow_up", new Group([new Capsule(16, 28, 32, 14, 4.5f), new Capsule(32, 14, 48, 28, 4.5f), new Capsule(32, 16, 32, 50, 4.5f)]));
        yield return ("icon_arrow_down", new Group([new Capsule(16, 36, 32, 50, 4.5f), new Capsule(32, 50, 48, 36, 4.5f), new Capsule(32, 14, 32, 48, 4.5f)]));
        yield return ("icon_plus", new Group([new Capsule(32, 14, 32, 50, 5.5f), new Capsule(14, 32, 50, 32, 5.5f)]));
        yield return ("icon_minus", new Capsule(14, 32, 50, 32, 5.5f));
        yield return ("icon_check", new Group([new Capsule(14, 33, 26, 45, 5.5f), new Capsule(26, 45, 50, 19, 5.5f)]));
        // Gear: a toothed ring.
        var teeth = new List<Shape> { new Circle(32, 32, 18) };
        // Eight teeth, 45 degrees apart, reach from 14 to 26 pixels off the centre. They overlap
        // the disc of radius 18 by 4, so no gap opens at their roots.
        for (int i = 0; i < 8; i++) teeth.Add(new RoundRect(28, 6, 36, 18, 2).Rotate(i * 45, 32, 32));
        // The hole is cut from the finished group, which takes it out of disc and teeth together.
        yield return ("icon_settings", new Group(teeth).Minus(new Circle(32, 32, 8)));
        // The flap is drawn by removal: two thin strokes meeting at (32, 35) are cut from the
        // solid envelope, so the button colour shows through them.
        yield return ("icon_mail", new RoundRect(8, 16, 56, 48, 5).Minus(new Group([new Capsule(12, 20, 32, 35, 2), new Capsule(52, 20, 32, 35, 2)])));
        // The polygon cuts a gap into the lower left of the ring, which leaves the hook of the
        // question mark.
        var q = new Circle(32, 24, 11).Outline(6).Minus(new Polygon([(32, 24), (10, 40), (26, 50)]));
        yield return ("icon_help", new Group([q, new Capsule(32, 35, 32, 39, 3), new Circle(32, 49, 4)]));
        yield return ("icon_notice", new Group([
            new Polygon([(10, 26), (22, 26), (44, 12), (44, 52), (22, 38), (10, 38)]).Offset(1.5f),
            new Capsule(18, 38, 24, 52, 3.5f), new Capsule(50, 24, 54, 22, 2.2f), new Capsule(50, 40, 54, 42, 2.2f), new Capsule(51, 32, 56, 32, 2.2f),
        ]));
        yield return ("icon_gift", new Group([
            new RoundRect(12, 28, 52, 54, 3).Minus(new RoundRect(29, 28, 35, 54, 0)),
            new RoundRect(9, 20, 55, 28, 2).Minus(new RoundRect(29, 20, 35, 28, 0)),
            new Circle(25, 14, 6).Outline(3.5f), new Circle(39, 14, 6).Outline(3.5f),
        ]));
        // The bars touch at x 24 and 40, and the two cuts at the end separate them with slits 2
        // pixels wide. Each slit starts at the top of the lower neighbour, y 34 and y 40, so the
        // middle bar keeps its full width above it.
        yield return ("icon_rank", new Group([
            new RoundRect(8, 34, 24, 54, 2), new RoundRect(24, 22, 40, 54, 2), new RoundRect(40, 40, 56, 54, 2),
            Polygon.Star(32, 11, 5, 8, 3.6f),
        ]).Minus(new RoundRect(23, 34, 25, 54, 0)).Minus(new RoundRect(39, 40, 41, 54, 0)));
        // The slot is cut from the bag first; the handle is a ring stripped of everything below y
        // 22 and is added afterwards.
        yield return ("icon_shop", new Group([
            new RoundRect(12, 22, 52, 54, 5),
        ]).Minus(new RoundRect(22, 30, 42, 32, 1)).Or(new Circle(32, 22, 10).Outline(4).Minus(new RoundRect(10, 22, 54, 60, 0))));
        yield return ("icon_feedback", new RoundRect(8, 12, 56, 44, 10).Or(new Polygon([(16, 40), (30, 40), (14, 54)]))
            .Minus(new Group([new Circle(21, 28, 3.5f), new Circle(32, 28, 3.5f), new Circle(43, 28, 3.5f)])));
        // The shoulders are an ellipse reaching from y 38 to 70, cut flat at 56.
        yield return ("icon_profile", new Group([new Circle(32, 22, 11), new Ellipse(32, 54, 21, 16).Minus(new RoundRect(0, 56, 64, 64, 0))]));
        yield return ("icon_tree", new Group([
            new Circle(32, 22, 14), new Circle(20, 32, 11), new Circle(44, 32, 11), new RoundRect(28, 34, 36, 56, 2),
        ]));
        // Built like the padlock in LevelNode: half a ring above y 26, with legs down to y 30 that
        // overlap the body starting at 28. Their radius of 2.75 is half the ring's width. The
        // keyhole is cut last.
        yield return ("icon_lock", new RoundRect(16, 28, 48, 54, 5).Or(new Circle(32, 26, 11).Outline(5.5f).Minus(new RoundRect(10, 26, 54, 60, 0)))
            .Or(new Capsule(21, 26, 21, 30, 2.75f)).Or(new Capsule(43, 26, 43, 30, 2.75f)).Minus(new Circle(32, 40, 4)));
        yield return ("icon_music", new Group([
            new Ellipse(20, 46, 8, 6.5f), new Ellipse(44, 40, 8, 6.5f), new RoundRect(25, 12, 29, 46, 1), new RoundRect(49, 8, 53, 40, 1),
            new Polygon([(25, 12), (53, 6), (53, 16), (25, 22)]),
        ]));
        yield return ("icon_sound", new Group([
            new Polygon([(10, 24), (20, 24), (34, 12), (34, 52), (20, 40), (10, 40)]).Offset(1.5f),
            new Circle(36, 32, 10).Outline(4).Minus(new RoundRect(0, 0, 38, 64, 0)),
            new Circle(36, 32, 19).Outline(4).Minus(new RoundRect(0, 0, 38, 64, 0)),
        ]));
        yield return ("icon_language", new Group([
            new Circle(32, 32, 21).Outline(4), new Ellipse(32, 32, 9, 21).Outline(3.5f), new Capsule(12, 32, 52, 32, 1.8f),
            new Capsule(16, 22, 48, 22, 1.6f), new Capsule(16, 42, 48, 42, 1.6f),
        ]));
        yield return ("icon_play", new Polygon([(22, 14), (50, 32), (22, 50)]).Offset(2));
        yield return ("icon_pause", new Group([new RoundRect(16, 14, 27, 50, 3), new RoundRect(37, 14, 48, 50, 3)]));
        // The door reaches y 55 because the house, grown by 1, ends there and not at 54. A shorter
        // cut would leave a thin line under the door.
        yield return ("icon_home", new Polygon([(32, 10), (56, 32), (50, 32), (50, 54), (14, 54), (14, 32), (8, 32)]).Offset(1).Minus(new RoundRect(27, 38, 37, 55, 2)));
        yield return ("icon_video", new RoundRect(8, 18, 42, 46, 6).Or(new Polygon([(42, 28), (56, 20), (56, 44), (42, 36)]).Offset(1)));
        yield return ("icon_edit", new Polygon([(44, 10), (54, 20), (24, 50), (12, 52), (14, 40)]).Offset(1));
        // A wedge from the centre opens the ring at the upper right, and the arrowhead is added
        // after the cut so that it stays whole.
        yield return ("icon_refresh", new Circle(32, 32, 18).Outline(5).Minus(new Polygon([(32, 32), (64, 10), (64, 32)]))
            .Or(new Polygon([(42, 6), (54, 20), (38, 24)]).Offset(1)));
        yield return ("icon_star", Polygon.Star(32, 34, 5, 26, 11).Offset(1.5f));
        yield return ("icon_heart", ItemArt.HeartShape(32, 33, 54));
        yield return ("icon_trash", new Group([new RoundRect(16, 20, 48, 54, 4), new RoundRect(10, 13, 54, 19, 2), new RoundRect(26, 8, 38, 14, 2)])
            .Minus(new Group([new RoundRect(23, 26, 27, 48, 2), new RoundRect(30, 26, 34, 48, 2), new RoundRect(37, 26, 41, 48, 2)])));
        // The page area is cut out before the rings and day squares are added. Cutting last would
        // remove the squares, which lie inside it.
        yield return ("icon_calendar", new RoundRect(10, 14, 54, 54, 6).Minus(new RoundRect(14, 26, 50, 50, 3))
            .Or(new Group([new Capsule(22, 8, 22, 18, 3), new Capsule(42, 8, 42, 18, 3), new RoundRect(18, 30, 27, 38, 1.5f), new RoundRect(30, 30, 39, 38, 1.5f), new RoundRect(18, 40, 27, 48, 1.5f)])));
        // Each card turns about its own centre, (23, 34) and (39, 30). The suit cut into the front
        // card uses the same 10 degrees and the same pivot, so it stays square to that card;
        // change them together.
        yield return ("icon_cards", new RoundRect(10, 16, 36, 52, 4).Rotate(-12, 23, 34).Or(new RoundRect(26, 12, 52, 48, 4).Rotate(10, 39, 30))
            .Minus(CardArt.SuitShape(3, 39, 30, 16).Rotate(10, 39, 30)));
        // The three text lines are holes in the sheet, and the clip at the top is joined on
        // afterwards.
        yield return ("icon_mission", new RoundRect(14, 12, 50, 56, 5).Minus(new Group([
            new RoundRect(20, 22, 44, 26, 1.5f), new RoundRect(20, 32, 44, 36, 1.5f), new RoundRect(20, 42, 36, 46, 1.5f)]))
            .Or(new RoundRect(24, 8, 40, 16, 3)));
        yield return ("icon_exchange", new Group([
            new Capsule(14, 24, 46, 24, 4), new Polygon([(42, 14), (54, 24), (42, 34)]).Offset(1),
            new Capsule(18, 42, 50, 42, 4), new Polygon([(22, 32), (10, 42), (22, 52)]).Offset(1),
        ]));
        yield return ("icon_info", new Group([new Circle(32, 32, 22).Outline(4.5f), new Circle(32, 21, 3.5f), new RoundRect(29, 28, 35, 44, 2)]));
    }
}
