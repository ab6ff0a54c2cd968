/*
 * Paints the shooter's sprites in code, with Build as the entry point. Each drawing method makes a
 * Canvas, lays shapes on it from back to front and hands it to SpriteDef.From under the sprite's
 * name, so later calls cover earlier ones and swapping two of them changes the picture.
 * Coordinates are pixels with y growing downwards. The methods share no mutable state; colours
 * come from Palette or from literals, and heart outlines from ItemArt.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "nebrix" atlas: the ship and its parts, the boss saucer and its life-ring segment, the
/// pickups, player shots, emitter cores, tetris blocks and particle pictures of the effects.
/// </summary>
public static class ShooterArt
{
    public static List<SpriteDef> Build()
    {
        // The pictures are drawn while this initializer runs, in the order written. Shot,
        // EmitterCore, HudHeart and Particle are called more than once to give variants of one
        // picture, so a change inside one of them alters all its variants.
        var l = new List<SpriteDef>
        {
            Ship(), Flame(), Shield(), AbsorbArea(), GrazeFlash(), Shot("shot", Palette.Cyan, 14, 40),
            Shot("shot_side", Rgba.Hex("a8ff60"), 12, 32), Homing(), MuzzleFlash(),
            Ufo(), UfoLight(), RingSegment(), RingFlash(),
            PickupHeart(), PickupSpeedup(), PickupScore(),
            EmitterCore("emitter_core", Rgba.Hex("ff3b4e")), EmitterCore("emitter_core_blue", Rgba.Hex("3d8bff")),
            HudHeart("hud_heart", true), HudHeart("hud_heart_empty", false),
            Particle("particle_glow", 64, 0.2f), Particle("particle_spark", 32, 0.05f), Smoke(), PRing(), Debris(), Sparkle(),
        };
        string[] blocks = ["cyan", "blue", "orange", "yellow", "green", "purple", "red"];
        // Runs parallel to blocks: entry i colours name i, so "purple" at 5 takes Eight[6]. The
        // loop counts by blocks.Length, so a name added without a colour would index past the end
        // of this array.
        Rgba[] bc = [Palette.Eight[4], Palette.Eight[5], Palette.Eight[1], Palette.Eight[2], Palette.Eight[3], Palette.Eight[6], Palette.Eight[0]];
        for (int i = 0; i < blocks.Length; i++) l.Add(Block("block_" + blocks[i], bc[i]));
        return l;
    }

    static SpriteDef Ship()
    {
        const int W = 96, H = 112;
        float m = W / 2f;
        var cv = new Canvas(W, H);
        // Points are offsets from the centre line m = 48 and come in mirrored pairs, so a corner
        // moved on one side needs the same move on the other to keep the ship symmetrical.
        var wings = new Polygon([(m, 22), (m + 44, 80), (m + 40, 92), (m + 12, 84), (m - 12, 84), (m - 40, 92), (m - 44, 80)]);
        var body = new Polygon([(m, 4), (m + 13, 40), (m + 15, 86), (m + 8, 100), (m - 8, 100), (m - 15, 86), (m - 13, 40)]);
        // The halo is taken from the union of wings and hull, which gives one outline around the
        // whole ship, and it is painted first so that it lies behind both.
        cv.Glow(wings.Or(body), Palette.Cyan.WithA(0.35f), 8);
        cv.Fill(wings, Paints.Vertical(22, Rgba.Hex("4d7dff"), 92, Rgba.Hex("1b2f9e")));
        cv.Fill(new Polygon([(m + 26, 66), (m + 42, 84), (m + 38, 90), (m + 24, 84)]), Rgba.Hex("ff4f9a"));
        cv.Fill(new Polygon([(m - 26, 66), (m - 42, 84), (m - 38, 90), (m - 24, 84)]), Rgba.Hex("ff4f9a"));
        // The gradient runs sideways over the hull's full width, x 33 to 63, to shade it as a
        // rounded body. Widening the hull means moving these two ends as well.
        cv.Fill(body, Paints.Linear(m - 15, 0, Rgba.Hex("dfe9ff"), m + 15, 0, Rgba.Hex("8fa6d8")));
        cv.Stroke(body, 1.5f, Rgba.Hex("2a3a7a"));
        cv.Fill(new Ellipse(m, 44, 6.5f, 14), Paints.Vertical(30, Rgba.Hex("b8ffff"), 58, Palette.Cyan.Darken(0.3f)));
        cv.Fill(new Ellipse(m - 2, 39, 2, 5), Rgba.White.WithA(0.8f));
        cv.Fill(new RoundRect(m - 7, 94, m + 7, 104, 3), Rgba.Hex("39406a"));
        return SpriteDef.From("ship", cv, 0.5f, 0.45f);
    }

    static SpriteDef Flame()
    {
        var cv = new Canvas(32, 56);
        // Centre 20 with vertical radius 20 makes the flame start at y 0 and end at y 40, the same
        // span as the gradient below, whose alpha drops to 0.2 at the tip.
        var f = new Ellipse(16, 20, 9, 20);
        cv.Glow(f, Rgba.Hex("ff8a1f", 0.5f), 8);
        cv.Fill(f, Paints.Vertical(0, Rgba.Hex("ffe58a"), 40, Rgba.Hex("ff5a1f", 0.2f)));
        cv.Fill(new Ellipse(16, 14, 4, 11), Rgba.White);
        return SpriteDef.From("ship_flame", cv, 0.5f, 1f);
    }

    static SpriteDef Shield()
    {
        const int S = 176;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        // Alpha rises from 0 in the middle through 0.08 at 70 percent of the radius to 0.4 at the
        // rim, so whatever is drawn beneath the bubble stays visible.
        cv.Fill(new Circle(m, m, 78), Paints.RadialStops(m, m, 78, (0f, Palette.Cyan.WithA(0f)), (0.7f, Palette.Cyan.WithA(0.08f)), (1f, Palette.Cyan.WithA(0.4f))));
        cv.Glow(new Circle(m, m, 78).Outline(3), Palette.Cyan.WithA(0.6f), 8);
        cv.Stroke(new Circle(m, m, 78), 2.5f, Rgba.Hex("c8ffff"));
        // A hexagon looks the same after 60 degrees, so six steps of 10 degrees spread the
        // outlines evenly before the pattern would repeat. Clipping to radius 77 keeps the corners
        // inside the rim at 78.
        for (int i = 0; i < 6; i++)
        {
            var hex = Polygon.Regular(m, m, 6, 78, 0).Outline(1.2f).And(new Circle(m, m, 77));
            cv.Fill(hex.Rotate(i * 10, m, m), Palette.Cyan.WithA(0.06f));
        }
        return SpriteDef.From("shield", cv);
    }

    static SpriteDef AbsorbArea()
    {
        const int S = 128;
        var cv = new Canvas(S, S);
        cv.Stroke(new Circle(64, 64, 62), 2, Rgba.Hex("ffe03a", 0.5f));
        cv.Fill(new Circle(64, 64, 62), Rgba.Hex("ffe03a", 0.06f));
        // This name is in camel case, unlike the underscored names around it, and a lookup has to
        // spell it the same way.
        return SpriteDef.From("absorbArea", cv);
    }

    static SpriteDef GrazeFlash()
    {
        const int S = 128;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        for (int i = 0; i < 3; i++)
        {
            // The ring is cut by a wedge from the centre that opens about 24 degrees to either
            // side (40 up or down for 90 across), leaving an arc of some 48 degrees. Turning it by
            // 0, 120 and 240 degrees gives three arcs with gaps of about 72 degrees.
            var arc = new Circle(m, m, 52).Outline(5).And(new Polygon([(m, m), (m + 90, m - 40), (m + 90, m + 40)]).Rotate(i * 120, m, m));
            cv.Glow(arc, Rgba.Hex("ffffff", 0.5f), 6);
            cv.Fill(arc, Rgba.Hex("e6fbff"));
        }
        return SpriteDef.From("graze_flash", cv);
    }

    static SpriteDef Shot(string name, Rgba c, int w, int h)
    {
        // The canvas is 12 pixels larger than the nominal size to give the glow room. For 14 by 40
        // it is 26 by 52, and the capsule runs from y 15 to 37 with radius 6, so it covers y 9 to
        // 43. The ends keep their order only while w is less than h - 4.
        var cv = new Canvas(w + 12, h + 12);
        float m = (w + 12) / 2f;
        var s = new Capsule(m, 8 + w / 2f, m, h + 4 - w / 2f, w / 2f - 1);
        cv.Glow(s, c.WithA(0.6f), 6);
        cv.Fill(s, c);
        cv.Fill(new Capsule(m, 10 + w / 2f, m, h + 2 - w / 2f, w / 4f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Homing()
    {
        var cv = new Canvas(28, 40);
        var body = new Polygon([(14, 3), (22, 16), (20, 34), (8, 34), (6, 16)]);
        cv.Glow(body, Rgba.Hex("b06bff", 0.6f), 6);
        cv.Fill(body, Paints.Vertical(3, Rgba.Hex("f0d8ff"), 34, Rgba.Hex("a66bff")));
        cv.Fill(new Circle(14, 15, 3.5f), Rgba.White);
        return SpriteDef.From("shot_homing", cv);
    }

    static SpriteDef MuzzleFlash()
    {
        var cv = new Canvas(48, 48);
        var s = Polygon.Star(24, 24, 6, 22, 7);
        // The glow comes from a small circle rather than from the star, so the halo is round and
        // does not follow the spikes.
        cv.Glow(new Circle(24, 24, 8), Palette.Cyan.WithA(0.6f), 14);
        cv.Fill(s, Rgba.Hex("c8ffff", 0.9f));
        cv.Fill(new Circle(24, 24, 6), Rgba.White);
        return SpriteDef.From("muzzle_flash", cv);
    }

    static SpriteDef Ufo()
    {
        const int W = 288, H = 176;
        float m = W / 2f;
        var cv = new Canvas(W, H);
        // Only the part of the ellipse above y 86 is kept. The flat cut never shows, because the
        // disc painted later already covers that height across the dome's width.
        var dome = new Ellipse(m, 76, 58, 50).And(new RoundRect(0, 0, W, 86, 0));
        var disc = new Ellipse(m, 98, 132, 34);
        var rim = new Ellipse(m, 104, 118, 22);
        cv.Glow(disc, Rgba.Hex("ff5ad9", 0.35f), 12);
        cv.Fill(dome, Paints.RadialStops(m - 18, 50, 70, (0f, Rgba.Hex("e6fbff", 0.95f)), (0.5f, Rgba.Hex("6fe8ff", 0.7f)), (1f, Rgba.Hex("2a6aa8", 0.8f))));
        cv.Fill(new Ellipse(m - 22, 52, 16, 9).Rotate(-25, m - 22, 52), Rgba.White.WithA(0.7f));
        cv.Fill(disc, Paints.Vertical(64, Rgba.Hex("c8d2ee"), 132, Rgba.Hex("5a6690")));
        cv.Fill(rim, Paints.Vertical(86, Rgba.Hex("3a2a6a"), 126, Rgba.Hex("1a1236")));
        cv.Stroke(disc, 2, Rgba.Hex("2a2f55"));
        for (int i = 0; i < 9; i++)
        {
            // Maps lamps 0 to 8 onto a from about -0.87 to 0.87, with lamp 4 at 0. The parabola
            // for y then hangs the row along the rim's curve: the middle lamp sits at 114 and the
            // outer ones at about 106.4.
            float a = (i - 4) / 4.6f;
            float x = m + a * 104, y = 104 + (1 - a * a) * 10;
            var c = i % 2 == 0 ? Rgba.Hex("ffe03a") : Rgba.Hex("ff5ad9");
            cv.Glow(new Circle(x, y, 4), c.WithA(0.7f), 7);
            cv.Fill(new Circle(x, y, 4.5f), c.Lighten(0.4f));
        }
        cv.Fill(new Ellipse(m, 138, 40, 9), Rgba.Hex("ff5ad9", 0.6f));
        // This glow is painted after its fill, unlike the others here, so it brightens the port
        // instead of lying behind it.
        cv.Glow(new Ellipse(m, 138, 30, 6), Rgba.Hex("ffb0f0", 0.5f), 14);
        return SpriteDef.From("ufo", cv);
    }

    static SpriteDef UfoLight()
    {
        var cv = new Canvas(128, 160);
        var beam = new Polygon([(48, 0), (80, 0), (124, 160), (4, 160)]);
        // Alpha reaches 0 exactly at the bottom edge of the canvas, so the beam fades out without
        // a hard end.
        cv.Fill(beam, Paints.Vertical(0, Rgba.Hex("ff9af0", 0.55f), 160, Rgba.Hex("ff5ad9", 0f)));
        return SpriteDef.From("ufo_light", cv, 0.5f, 1f);
    }

    /// <summary>White bar tinted by the ring's life colour.</summary>
    static SpriteDef RingSegment()
    {
        var cv = new Canvas(16, 36);
        // The bar measures 10 by 30 and keeps 3 clear pixels on each side of the 16 by 36 canvas.
        cv.Fill(new RoundRect(3, 3, 13, 33, 4), Rgba.White);
        return SpriteDef.From("ring_segment", cv);
    }

    static SpriteDef RingFlash()
    {
        var cv = new Canvas(28, 48);
        var bar = new RoundRect(9, 8, 19, 40, 5);
        cv.Glow(bar, Rgba.White.WithA(0.7f), 8);
        cv.Fill(bar, Rgba.White);
        return SpriteDef.From("ring_flash", cv);
    }

    static SpriteDef PickupHeart()
    {
        var cv = new Canvas(64, 64);
        var h = ItemArt.HeartShape(32, 33, 44);
        cv.Glow(h, Rgba.Hex("ff3b6e", 0.6f), 10);
        // The heart grown by 1.5 pixels goes down first in white; the coloured heart then covers
        // all but a thin rim of it.
        cv.Fill(h.Offset(1.5f), Rgba.White);
        cv.Fill(h, Paints.Vertical(12, Rgba.Hex("ff8a9a"), 54, Rgba.Hex("e8304a")));
        return SpriteDef.From("pickup_heart", cv);
    }

    static SpriteDef PickupSpeedup()
    {
        var cv = new Canvas(64, 64);
        var disc = new Circle(32, 32, 20);
        cv.Glow(disc, Rgba.Hex("36e86b", 0.55f), 10);
        cv.Fill(disc, Paints.Vertical(12, Rgba.Hex("9affb8"), 52, Rgba.Hex("17a24a")));
        cv.Stroke(disc, 2, Rgba.White);
        // Two upward chevrons, the second being the first moved down by 12. The strokes of a
        // chevron share their tip point, so the round capsule ends join without a notch.
        var chev = new Group([new Capsule(22, 30, 32, 20, 3), new Capsule(32, 20, 42, 30, 3), new Capsule(22, 42, 32, 32, 3), new Capsule(32, 32, 42, 42, 3)]);
        cv.Fill(chev, Rgba.White);
        return SpriteDef.From("pickup_speedup", cv);
    }

    static SpriteDef PickupScore()
    {
        var cv = new Canvas(56, 56);
        var gem = new Polygon([(28, 8), (46, 24), (28, 48), (10, 24)]);
        cv.Glow(gem, Rgba.Hex("ffe03a", 0.55f), 9);
        cv.Fill(gem, Paints.Linear(10, 8, Rgba.Hex("fff4b0"), 46, 48, Rgba.Hex("ffb300")));
        // Lightens only the upper right facet of the gem. The outline follows it so that the facet
        // cannot cover the edge line.
        cv.Fill(new Polygon([(28, 8), (46, 24), (28, 24)]), Rgba.White.WithA(0.45f));
        cv.Stroke(gem, 1.5f, Rgba.White.WithA(0.9f));
        return SpriteDef.From("pickup_score", cv);
    }

    static SpriteDef EmitterCore(string name, Rgba c)
    {
        const int S = 88;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        var hex = Polygon.Regular(m, m, 6, 30, 30);
        cv.Glow(hex, c.WithA(0.5f), 10);
        cv.Fill(hex, Paints.Vertical(14, c.Lighten(0.3f), 74, c.Darken(0.35f)));
        cv.Stroke(hex.Offset(-1), 2, c.Lighten(0.6f));
        cv.Fill(new Circle(m, m, 11), Paints.Radial(m, m, 11, Rgba.White, c.Lighten(0.4f)));
        // The dots reach 22 + 2.5 = 24.5 from the centre, just inside the hexagon, whose flat
        // sides lie about 26 away for a radius of 30.
        for (int i = 0; i < 6; i++) cv.Fill(new Circle(m, m - 22, 2.5f).Rotate(i * 60, m, m), Rgba.White.WithA(0.85f));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef HudHeart(string name, bool full)
    {
        var cv = new Canvas(40, 40);
        // Full and empty hearts share shape and stroke width, so exchanging one sprite for the
        // other causes no jump on screen.
        var h = ItemArt.HeartShape(20, 21, 32);
        if (full) cv.Fill(h, Paints.Vertical(6, Rgba.Hex("ff8a9a"), 36, Rgba.Hex("e8304a")));
        else cv.Fill(h, Rgba.Hex("3a4466"));
        cv.Stroke(h, 1.5f, full ? Rgba.White : Rgba.Hex("6a7496"));
        return SpriteDef.From(name, cv);
    }

    /// <summary>White particle pictures, tinted by their emitters.</summary>
    static SpriteDef Particle(string name, int s, float hard)
    {
        var cv = new Canvas(s, s);
        float m = s / 2f;
        // The value of hard is the share of the radius that stays solid white: 0.2 on a 64 pixel
        // picture gives 6.4 pixels. It must not exceed 0.45, or the stops would be out of order.
        // The circle touches the canvas edge, but alpha is 0 there.
        cv.Fill(new Circle(m, m, m), Paints.RadialStops(m, m, m, (0f, Rgba.White), (hard, Rgba.White), (0.45f, Rgba.White.WithA(0.45f)), (1f, Rgba.White.WithA(0f))));
        return SpriteDef.From(name, cv);
    }

    static SpriteDef Smoke()
    {
        const int S = 64;
        var cv = new Canvas(S, S);
        // The four puffs are filled in a single call, so one gradient centred on (32, 32) spans
        // the whole cloud instead of each puff having its own.
        var puff = new Group([new Circle(26, 30, 16), new Circle(40, 28, 14), new Circle(33, 40, 15), new Circle(22, 40, 11)]);
        cv.Glow(puff, Rgba.White.WithA(0.35f), 8);
        cv.Fill(puff, Paints.Radial(32, 32, 28, Rgba.White.WithA(0.75f), Rgba.White.WithA(0.25f)));
        return SpriteDef.From("particle_smoke", cv);
    }

    static SpriteDef PRing()
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        var r = new Circle(48, 48, 40).Outline(5);
        cv.Glow(r, Rgba.White.WithA(0.5f), 6);
        cv.Fill(r, Rgba.White);
        return SpriteDef.From("particle_ring", cv);
    }

    static SpriteDef Debris()
    {
        var cv = new Canvas(24, 24);
        cv.Fill(new Polygon([(4, 8), (14, 3), (21, 12), (12, 21), (5, 16)]), Rgba.White);
        return SpriteDef.From("particle_debris", cv);
    }

    static SpriteDef Sparkle()
    {
        var cv = new Canvas(32, 32);
        // Corners alternate between tips 15 pixels from the centre and inner corners only 2.5 off
        // on each axis, which draws a thin four-pointed star.
        cv.Fill(new Polygon([(16, 1), (18.5f, 13.5f), (31, 16), (18.5f, 18.5f), (16, 31), (13.5f, 18.5f), (1, 16), (13.5f, 13.5f)]), Rgba.White);
        return SpriteDef.From("particle_star", cv);
    }

    static SpriteDef Block(string name, Rgba c)
    {
        var cv = new Canvas(44, 44);
        var b = new RoundRect(3, 3, 41, 41, 5);
        cv.Glow(b, c.WithA(0.35f), 3);
        cv.Fill(b, Paints.Linear(3, 3, c.Lighten(0.35f), 41, 41, c.Darken(0.25f)));
        // Covering the diagonal gradient with a flat face from 9 to 35 leaves a 6 pixel band
        // visible, light at the top left and dark at the bottom right, which reads as a bevel.
        cv.Fill(new RoundRect(9, 9, 35, 35, 3), c);
        cv.Stroke(b.Offset(-1), 1.5f, c.Lighten(0.6f));
        return SpriteDef.From(name, cv);
    }
}
