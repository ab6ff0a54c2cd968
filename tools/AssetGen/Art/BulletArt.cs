/*
 * Draws each bullet picture in code and returns them as a list of sprite definitions. Names yields
 * the picture names in a fixed order, Build passes each to Make, and Make picks a drawing method
 * by the name's prefix, taking the colour from the name's last word or its number. Each drawing
 * method paints a new canvas from the back forwards, usually halo, body, then white core, and
 * wraps it with SpriteDef.From. Nothing is kept between pictures, so a name alone decides what is
 * drawn.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "bullet" atlas: every picture of the bullet name list. Directional pictures are drawn
/// elongated along the picture's vertical axis and symmetric, so they read the same whichever way
/// their template turns them.
/// </summary>
public static class BulletArt
{
    /// <summary>
    /// Each word is also a key into Palette.Bullet through ColourOf, so a colour added here needs
    /// an entry there.
    /// </summary>
    static readonly string[] s_seven = ["red", "green", "blue", "orange", "yellow", "pink", "gray"];
    static readonly string[] s_six = ["red", "green", "blue", "orange", "yellow", "pink"];
    static readonly string[] s_three = ["red", "green", "blue"];

    /// <summary>Every picture name in declaration order of the game's bullet name list (without none).</summary>
    public static IEnumerable<string> Names()
    {
        // The sequence follows the game's list, so the groups can't be sorted or merged freely.
        // Each new prefix also needs a branch in Make, which throws for a name it doesn't know.
        foreach (var c in s_three) yield return "round1_" + c;
        foreach (var c in s_three) yield return "round2_" + c;
        foreach (var c in s_three) yield return "follow1_" + c;
        foreach (var c in s_seven) yield return "rain1_" + c;
        foreach (var c in s_six) yield return "rain2_" + c;
        // Pink comes before yellow in this group and the next two, unlike in the shared arrays, so
        // those can't stand in here.
        foreach (var c in new[] { "red", "green", "blue", "orange", "pink", "yellow", "gray" }) yield return "round3_" + c;
        foreach (var c in new[] { "red", "green", "blue", "orange", "pink", "yellow" }) yield return "round4_" + c;
        foreach (var c in new[] { "red", "green", "blue", "orange", "pink", "yellow" }) yield return "round5_" + c;
        // The remaining four round1 colours come this late in the order; with the three at the
        // start they make seven, none repeated.
        foreach (var c in new[] { "orange", "yellow", "pink", "gray" }) yield return "round1_" + c;
        foreach (var c in s_seven) yield return "rect1_" + c;
        foreach (var c in s_six) yield return "star1_" + c;
        foreach (var c in s_six) yield return "star2_" + c;
        for (int i = 1; i <= 9; i++) yield return $"spin_{i:000}";
        for (int i = 1; i <= 8; i++) yield return "skull" + i;
        // Size is the outer loop: glow1_b to glow8_b come first, then the m set, then the s set.
        foreach (var s in new[] { "b", "m", "s" })
            for (int i = 1; i <= 8; i++) yield return $"glow{i}_{s}";
        foreach (var s in new[] { "b", "m", "s" })
            for (int i = 1; i <= 8; i++) yield return $"cross{i}_{s}";
        for (int i = 1; i <= 3; i++) yield return "laser" + i;
    }

    public static List<SpriteDef> Build()
    {
        var list = new List<SpriteDef>();
        foreach (var name in Names()) list.Add(Make(name));
        return list;
    }

    /// <summary>
    /// Takes what follows the last underscore, so "round1_red" looks up "red".
    /// </summary>
    static Rgba ColourOf(string name)
    {
        int us = name.LastIndexOf('_');
        return Palette.Bullet[name[(us + 1)..]];
    }

    /// <summary>
    /// Reads the first run of digits as a number counted from 1: "skull3" gives index 2, and
    /// "glow8_b" gives index 7 with its size letter ignored. A name without digits makes int.Parse
    /// throw.
    /// </summary>
    static Rgba Numbered(string name)
    {
        int i = 0;
        while (i < name.Length && !char.IsDigit(name[i])) i++;
        int j = i;
        while (j < name.Length && char.IsDigit(name[j])) j++;
        return Palette.Eight[int.Parse(name[i..j]) - 1];
    }

    /// <summary>
    /// No prefix tested here is the start of another, so the order of the tests doesn't affect the
    /// result. The numbers passed on are pixel sizes, followed by radii or proportions.
    /// </summary>
    static SpriteDef Make(string name)
    {
        if (name.StartsWith("round1_")) return RoundBasic(name, ColourOf(name), 32, 11f, 5.5f);
        if (name.StartsWith("round5_")) return RoundBasic(name, ColourOf(name), 22, 7f, 3.5f);
        if (name.StartsWith("round2_")) return Ringed(name, ColourOf(name), 48);
        if (name.StartsWith("round3_")) return Bubble(name, ColourOf(name), 40);
        if (name.StartsWith("round4_")) return Orb(name, ColourOf(name), 60);
        if (name.StartsWith("follow1_")) return Lens(name, ColourOf(name), 30, 46, 0.55f);
        if (name.StartsWith("rain1_")) return Grain(name, ColourOf(name), 20, 34);
        if (name.StartsWith("rain2_")) return Lens(name, ColourOf(name), 22, 48, 0.35f);
        if (name.StartsWith("rect1_")) return Rect(name, ColourOf(name), 30);
        if (name.StartsWith("star1_")) return Star(name, ColourOf(name), 40, 5, 0.45f);
        if (name.StartsWith("star2_")) return Star(name, ColourOf(name), 46, 6, 0.55f);
        // Nine spins share eight colours, so spin_009 wraps round to the colour of spin_001; they
        // still differ in blades, five against three.
        if (name.StartsWith("spin_")) return Spin(name, Palette.Eight[(int.Parse(name[5..]) - 1) % 8], int.Parse(name[5..]));
        if (name.StartsWith("skull")) return Skull(name, Numbered(name), 44);
        if (name.StartsWith("glow")) return Glow(name, Numbered(name), SizeOf(name, 64, 40, 24));
        if (name.StartsWith("cross")) return Cross(name, Numbered(name), SizeOf(name, 64, 40, 26));
        if (name.StartsWith("laser")) return Laser(name, int.Parse(name[5..]));
        throw new InvalidOperationException("no art for " + name);
    }

    /// <summary>
    /// Chooses by the last letter; anything other than b or m gets the small size.
    /// </summary>
    static int SizeOf(string name, int b, int m, int s) => name[^1] switch { 'b' => b, 'm' => m, _ => s };

    /// <summary>Glowing disc with a white core.</summary>
    static SpriteDef RoundBasic(string name, Rgba c, int size, float r, float core)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f;
        // The halo's width is whatever is left between disc and canvas edge, 16 - 11 = 5 for
        // round1, so a larger radius narrows the halo instead of having it cut off.
        cv.Glow(new Circle(m, m, r), c.WithA(0.45f), size / 2f - r);
        cv.Fill(new Circle(m, m, r), c);
        // The 1.2 inset leaves a thin rim of the pure colour showing round the lighter body.
        cv.Fill(new Circle(m, m, r - 1.2f), Paints.Radial(m - r * 0.15f, m - r * 0.15f, r, Rgba.White, c.Lighten(0.25f)));
        cv.Fill(new Circle(m, m, core), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Large disc with a bright ring.</summary>
    static SpriteDef Ringed(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, r = size * 0.36f;
        cv.Glow(new Circle(m, m, r), c.WithA(0.4f), size / 2f - r);
        cv.Fill(new Circle(m, m, r), c.Darken(0.15f));
        cv.Fill(new Circle(m, m, r * 0.78f), Paints.Radial(m, m, r * 0.78f, Rgba.White, c.Lighten(0.35f)));
        // At 0.9 r the white ring sits in the dark band between the inner disc, which ends at 0.78
        // r, and the outer edge.
        cv.Stroke(new Circle(m, m, r * 0.9f), 1.6f, Rgba.White.WithA(0.85f));
        cv.Fill(new Circle(m, m, r * 0.38f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Hollow bubble: coloured rim, see-through centre.</summary>
    static SpriteDef Bubble(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, r = size * 0.38f;
        // The glow is made from the outline instead of the whole disc, so the halo belongs to the
        // rim and the centre stays see-through.
        cv.Glow(new Circle(m, m, r).Outline(r * 0.35f), c.WithA(0.45f), size / 2f - r);
        cv.Fill(new Circle(m, m, r), c.WithA(0.25f));
        cv.Stroke(new Circle(m, m, r - r * 0.15f), r * 0.32f, c);
        cv.Stroke(new Circle(m, m, r - r * 0.15f), r * 0.1f, c.Lighten(0.75f));
        // Turning the highlight about its own centre tilts it without moving it.
        cv.Fill(new Ellipse(m - r * 0.35f, m - r * 0.4f, r * 0.22f, r * 0.14f).Rotate(-35, m - r * 0.35f, m - r * 0.4f), Rgba.White.WithA(0.8f));
        return SpriteDef.From(name, cv);
    }

    /// <summary>Big glowing orb.</summary>
    static SpriteDef Orb(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, r = size * 0.34f;
        cv.Glow(new Circle(m, m, r), c.WithA(0.5f), size / 2f - r);
        // The last tenth of the radius darkens, which gives the orb a defined edge against its
        // halo.
        cv.Fill(new Circle(m, m, r), Paints.RadialStops(m, m, r, (0f, Rgba.White), (0.45f, c.Lighten(0.5f)), (0.9f, c), (1f, c.Darken(0.2f))));
        cv.Fill(new Ellipse(m - r * 0.3f, m - r * 0.42f, r * 0.3f, r * 0.16f), Rgba.White.WithA(0.55f));
        return SpriteDef.From(name, cv);
    }

    /// <summary>Pointed lens, long axis vertical; thin gives a needle.</summary>
    static SpriteDef Lens(string name, Rgba c, int w, int h, float fat)
    {
        var cv = new Canvas(w, h);
        // hx and hy are the lens's half-width and half-height. A disc of radius big, centred d to
        // the side, must pass through both the tip and the opposite flank, so big² = d² + hy² with
        // d = big - hx. For rain2, hx is 5.85 and hy 20.16, giving big about 37.7 and d about
        // 31.8. The added 2 keeps a thin needle from vanishing.
        float mx = w / 2f, my = h / 2f, hy = h * 0.42f, hx = w * 0.5f * fat + 2f;
        // Two overlapping discs make a lens with sharp ends at top and bottom.
        float big = (hx * hx + hy * hy) / (2f * hx), d = big - hx;
        var lens = new Circle(mx + d, my, big).And(new Circle(mx - d, my, big));
        cv.Glow(lens, c.WithA(0.45f), Math.Min(w, h) * 0.3f);
        cv.Fill(lens, c);
        cv.Fill(lens.Offset(-2f), Paints.Vertical(my - hy, c.Lighten(0.4f), my + hy, c.Lighten(0.4f)));
        // The floor of 1.6 takes over once hx drops below 5, so a thinner lens would still show a
        // white core.
        cv.Fill(new Ellipse(mx, my, Math.Max(1.6f, hx * 0.32f), hy * 0.55f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Rice grain: a small vertical ellipse with a white centre.</summary>
    static SpriteDef Grain(string name, Rgba c, int w, int h)
    {
        var cv = new Canvas(w, h);
        float mx = w / 2f, my = h / 2f, rx = w * 0.3f, ry = h * 0.36f;
        var e = new Ellipse(mx, my, rx, ry);
        // At width 20 the grain reaches 6 from the middle and the halo 4 more, exactly to the
        // canvas side.
        cv.Glow(e, c.WithA(0.45f), w * 0.2f);
        cv.Fill(e, c);
        cv.Fill(new Ellipse(mx, my, rx * 0.5f, ry * 0.62f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Rect(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, h = size * 0.3f;
        // Turned by 45 degrees the square stands on a corner and reaches up to 9 * 1.41 = 12.7
        // from the middle at size 30, inside the half-canvas of 15.
        var box = new RoundRect(m - h, m - h, m + h, m + h, 3f).Rotate(45, m, m);
        cv.Glow(box, c.WithA(0.45f), size * 0.2f);
        cv.Fill(box, c);
        cv.Fill(new RoundRect(m - h * 0.45f, m - h * 0.45f, m + h * 0.45f, m + h * 0.45f, 1.5f).Rotate(45, m, m), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Star(string name, Rgba c, int size, int points, float inner)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, ro = size * 0.4f;
        // A five-pointed star with a tip up reaches 16 above its centre but only about 12.9 below,
        // so moving it down by 1.5 balances it on the canvas. The white centre below needs the
        // same shift; six points need none.
        var star = Polygon.Star(m, m + (points == 5 ? 1.5f : 0f), points, ro, ro * inner);
        cv.Glow(star, c.WithA(0.45f), size * 0.12f);
        cv.Fill(star.Offset(0.5f), c);
        cv.Fill(star.Offset(-ro * 0.16f), c.Lighten(0.55f));
        cv.Fill(new Circle(m, m + (points == 5 ? 1.5f : 0f), ro * 0.2f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Pinwheel blades for spinning bullets; the number picks colour and blade count.</summary>
    static SpriteDef Spin(string name, Rgba c, int n)
    {
        int size = 48;
        var cv = new Canvas(size, size);
        float m = size / 2f, r = size * 0.4f;
        // The count cycles through 3, 4 and 5: n = 1 gives three blades, n = 3 five, and n = 4
        // three again.
        int blades = 3 + (n - 1) % 3;
        var parts = new List<Shape>();
        for (int i = 0; i < blades; i++)
        {
            float a0 = i * 360f / blades;
            // The first corner is the canvas centre, which is also the pivot, so all blades meet
            // there however many there are.
            var blade = new Polygon(new List<(float, float)>
            {
                (m, m), (m + r * 0.55f, m - r * 0.62f), (m + r * 0.15f, m - r), (m - r * 0.12f, m - r * 0.45f),
            }).Rotate(a0, m, m);
            parts.Add(blade);
        }
        // As one group the pinwheel gets a single halo and inset, not one for each blade.
        var g = new Group(parts).Offset(0.8f);
        cv.Glow(g, c.WithA(0.4f), 5f);
        cv.Fill(g, c);
        cv.Fill(g.Offset(-2.4f), c.Lighten(0.45f));
        cv.Fill(new Circle(m, m, r * 0.28f), Rgba.White);
        cv.Fill(new Circle(m, m, r * 0.12f), c.Darken(0.2f));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Skull(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f;
        // At size 44 the disc reaches down to 32.2 and the jaw starts at 24, so they overlap and
        // join without a gap.
        var head = new Circle(m, m - 3, size * 0.3f).Or(new RoundRect(m - size * 0.18f, m + 2, m + size * 0.18f, m + size * 0.36f, 3f));
        // Two eyes, a nose and three slits between the teeth. The slits run to 0.37 of the size,
        // just past the jaw's end at 0.36, so they cut through its lower edge.
        var holes = new Group([
            new Ellipse(m - size * 0.12f, m - 2, size * 0.085f, size * 0.1f),
            new Ellipse(m + size * 0.12f, m - 2, size * 0.085f, size * 0.1f),
            new Polygon([(m, m + 4), (m - 2.5f, m + 8.5f), (m + 2.5f, m + 8.5f)]),
            new RoundRect(m - size * 0.1f - 0.8f, m + size * 0.27f, m - size * 0.1f + 0.8f, m + size * 0.37f, 0.5f),
            new RoundRect(m - 0.8f, m + size * 0.27f, m + 0.8f, m + size * 0.37f, 0.5f),
            new RoundRect(m + size * 0.1f - 0.8f, m + size * 0.27f, m + size * 0.1f + 0.8f, m + size * 0.37f, 0.5f),
        ]);
        cv.Glow(head, c.WithA(0.5f), size * 0.14f);
        cv.Fill(head, c);
        cv.Fill(head.Offset(-2f), Paints.Radial(m, m - 6, size * 0.4f, Rgba.White, c.Lighten(0.5f)));
        // The holes are painted over both head layers, not cut out of them, so they have to follow
        // those fills; the eye glints go on top last.
        cv.Fill(holes, Rgba.Hex("1a0a1e"));
        cv.Fill(new Circle(m - size * 0.12f, m - 1, 1.6f), c.Lighten(0.3f));
        cv.Fill(new Circle(m + size * 0.12f, m - 1, 1.6f), c.Lighten(0.3f));
        return SpriteDef.From(name, cv);
    }

    /// <summary>Soft additive-looking glow ball.</summary>
    static SpriteDef Glow(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f;
        // The stops make the whole falloff here: alpha reaches zero at radius m, the canvas edge,
        // so no square border shows.
        cv.Fill(new Circle(m, m, m), Paints.RadialStops(m, m, m,
            (0f, Rgba.White), (0.18f, Rgba.White), (0.32f, c.Lighten(0.35f)), (0.55f, c.WithA(0.55f)), (1f, c.WithA(0f))));
        return SpriteDef.From(name, cv);
    }

    /// <summary>Four-pointed sparkle with a glowing centre.</summary>
    static SpriteDef Cross(string name, Rgba c, int size)
    {
        var cv = new Canvas(size, size);
        float m = size / 2f, r = size * 0.48f, t = size * 0.09f;
        // Tips at distance r alternate with waist corners at t on both axes; a larger t fattens
        // the arms.
        var star = new Polygon([
            (m, m - r), (m + t, m - t), (m + r, m), (m + t, m + t), (m, m + r), (m - t, m + t), (m - r, m), (m - t, m - t),
        ]);
        // This halo goes down first, so the star and its white centre stay crisp above it.
        cv.Fill(new Circle(m, m, m * 0.7f), Paints.RadialStops(m, m, m * 0.7f, (0f, c.WithA(0.8f)), (1f, c.WithA(0f))));
        cv.Fill(star, Paints.RadialStops(m, m, r, (0f, Rgba.White), (0.35f, c.Lighten(0.5f)), (1f, c.WithA(0.6f))));
        cv.Fill(new Circle(m, m, size * 0.12f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Vertical beam; the middle rows repeat, so it stretches along its length (9-slice top and bottom).</summary>
    static SpriteDef Laser(string name, int n)
    {
        // These palette entries are picked by hand, not by the number in the name as in Numbered;
        // any number except 1 and 2 takes the last one.
        var c = n switch { 1 => Palette.Eight[0], 2 => Palette.Eight[5], _ => Palette.Eight[3] };
        int w = 32, h = 128;
        var cv = new Canvas(w, h);
        float m = w / 2f;
        // The rounded ends fill only rows 3 to 10 and 118 to 125, within the 20-pixel borders set
        // below. That leaves 88 identical rows to stretch, so longer caps would need larger
        // borders.
        var beam = new Capsule(m, 10, m, h - 10, 7f);
        cv.Glow(beam, c.WithA(0.55f), 8f);
        cv.Fill(beam, c);
        cv.Fill(new Capsule(m, 12, m, h - 12, 3.5f), Rgba.White);
        return SpriteDef.From(name, cv, border: [0, 20, 0, 20]);
    }
}
