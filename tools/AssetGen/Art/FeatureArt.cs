using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// Pictures of the lobby features, in the "ui" atlas: the coin tree (crown and trunk), the guide mascot,
/// the three looks of a mission reward box and the lost-heart picture of the death dialog. All in full
/// colour: screens show them untinted.
/// </summary>
public static class FeatureArt
{
    public static IEnumerable<SpriteDef> Build()
    {
        yield return TreeCrown();
        yield return TreeTrunk();
        yield return Mascot();
        yield return MascotMouth();
        yield return Box("box_closed", Rgba.Hex("8d97b0"), Rgba.Hex("5b647c"), open: false, glow: false);
        yield return Box("box_reached", Rgba.Hex("ffb142"), Rgba.Hex("c8621a"), open: false, glow: true);
        yield return Box("box_opened", Rgba.Hex("46e07a"), Rgba.Hex("17a24a"), open: true, glow: false);
        yield return HeartBroken();
        yield return Mail("mail_system", Rgba.Hex("3f8cff"), Rgba.Hex("2452d6"), feedback: false);
        yield return Mail("mail_feedback", Rgba.Hex("ffb142"), Rgba.Hex("d8641a"), feedback: true);
    }

    /// <summary>A sealed letter: blue with a star seal from the game, amber with a speech bubble for feedback.</summary>
    static SpriteDef Mail(string name, Rgba top, Rgba bottom, bool feedback)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        var body = new RoundRect(8, 22, 88, 78, 8);
        cv.Fill(body.Offset(2), bottom.Darken(0.45f));
        cv.Fill(body, Paints.Vertical(22, top.Lighten(0.15f), 78, bottom));
        var flap = new Polygon([(10, 25), (86, 25), (48, 56)]);
        cv.Fill(flap, top.Lighten(0.35f), body);
        cv.Stroke(new Capsule(12, 26, 48, 55, 0.5f).Or(new Capsule(84, 26, 48, 55, 0.5f)), 2, Rgba.White.WithA(0.7f), body);
        cv.Fill(new Circle(48, 55, 13), Rgba.White);
        if (feedback)
        {
            var bubble = new RoundRect(38, 47, 58, 61, 5).Or(new Polygon([(41, 59), (47, 59), (40, 66)]));
            cv.Fill(bubble, bottom);
        }
        else cv.Fill(Polygon.Star(48, 56, 5, 9, 4), Palette.Gold.Darken(0.1f));
        return SpriteDef.From(name, cv);
    }

    /// <summary>A round leafy crown, lit from the upper left; coins hang in front of it.</summary>
    static SpriteDef TreeCrown()
    {
        const int W = 260, H = 210;
        var cv = new Canvas(W, H);
        var blobs = new Shape[]
        {
            new Circle(130, 70, 62), new Circle(70, 100, 52), new Circle(190, 100, 52),
            new Circle(95, 150, 50), new Circle(165, 150, 50), new Circle(130, 120, 60),
        };
        var crown = new Group(blobs);
        cv.Fill(crown.Offset(2), Rgba.Hex("0c4a22"));
        cv.Fill(crown, Paints.RadialStops(95, 55, 210, (0f, Rgba.Hex("7ef29a")), (0.45f, Rgba.Hex("2fbf5f")), (1f, Rgba.Hex("13702f"))));
        // Darker leaf clusters inside give it volume.
        foreach (var (x, y, r) in new[] { (80f, 120f, 22f), (175f, 125f, 24f), (130f, 165f, 22f), (150f, 75f, 18f) })
            cv.Fill(new Circle(x, y, r), Rgba.Hex("1c8a3e", 0.55f), crown);
        foreach (var (x, y, r) in new[] { (105f, 48f, 14f), (60f, 88f, 10f), (140f, 100f, 9f) })
            cv.Fill(new Circle(x, y, r), Rgba.White.WithA(0.22f), crown);
        cv.Stroke(crown.Offset(-1), 2, Rgba.Hex("0f5a28"));
        return SpriteDef.From("tree_crown", cv);
    }

    static SpriteDef TreeTrunk()
    {
        const int W = 96, H = 200;
        var cv = new Canvas(W, H);
        var trunk = new Polygon([(36, 0), (60, 0), (64, 150), (84, 196), (12, 196), (32, 150)]);
        cv.Fill(trunk, Paints.Linear(20, 0, Rgba.Hex("a8703a"), 76, 0, Rgba.Hex("5a3416")));
        cv.Fill(new Capsule(44, 20, 46, 130, 2), Rgba.Hex("4a2a10", 0.6f));
        cv.Fill(new Capsule(54, 60, 55, 150, 1.6f), Rgba.Hex("4a2a10", 0.5f));
        cv.Fill(new Ellipse(48, 196, 44, 4), Rgba.Hex("0a1028", 0.5f));
        return SpriteDef.From("tree_trunk", cv);
    }

    /// <summary>A small round robot with one antenna and a visor, the voice of the typed tips.</summary>
    static SpriteDef Mascot()
    {
        const int S = 128;
        var cv = new Canvas(S, S);
        var head = new RoundRect(18, 30, 110, 108, 34);
        cv.Fill(new Capsule(64, 10, 64, 30, 3), Rgba.Hex("9fc4ff"));
        cv.Glow(new Circle(64, 10, 6), Palette.Cyan.WithA(0.7f), 6);
        cv.Fill(new Circle(64, 10, 6), Rgba.Hex("b8ffff"));
        cv.Fill(head.Offset(3), Rgba.Hex("16306e"));
        cv.Fill(head, Paints.Vertical(30, Rgba.Hex("e8f0ff"), 108, Rgba.Hex("9fb4e0")));
        var visor = new RoundRect(30, 50, 98, 84, 16);
        cv.Fill(visor, Paints.Vertical(50, Rgba.Hex("1b2650"), 84, Rgba.Hex("0a1028")));
        cv.Glow(new Circle(50, 67, 7), Palette.Cyan.WithA(0.8f), 5);
        cv.Glow(new Circle(78, 67, 7), Palette.Cyan.WithA(0.8f), 5);
        cv.Fill(new Circle(50, 67, 6), Rgba.Hex("b8ffff"));
        cv.Fill(new Circle(78, 67, 6), Rgba.Hex("b8ffff"));
        cv.Fill(new Capsule(54, 94, 74, 94, 3), Rgba.Hex("5b6f9e"));
        cv.Fill(new Ellipse(40, 42, 12, 6).Rotate(-25, 40, 42), Rgba.White.WithA(0.7f));
        cv.Fill(new RoundRect(8, 58, 20, 82, 5), Rgba.Hex("6f8ac8"));
        cv.Fill(new RoundRect(108, 58, 120, 82, 5), Rgba.Hex("6f8ac8"));
        return SpriteDef.From("mascot", cv);
    }

    /// <summary>The mascot's open mouth, laid over its face while it talks: dark inside, a pink tongue at the bottom.</summary>
    static SpriteDef MascotMouth()
    {
        const int W = 48, H = 32;
        var cv = new Canvas(W, H);
        var mouth = new RoundRect(3, 3, 45, 29, 12);
        cv.Fill(mouth.Offset(1.5f), Rgba.Hex("5b6f9e"));
        cv.Fill(mouth, Rgba.Hex("1b1030"));
        cv.Fill(new Ellipse(24, 30, 15, 10), Paints.Vertical(20, Rgba.Hex("ff8fa6"), 30, Rgba.Hex("e04a68")), mouth);
        cv.Fill(new Ellipse(19, 23, 4, 2), Rgba.White.WithA(0.45f), mouth);
        return SpriteDef.From("mascot_mouth", cv);
    }

    /// <summary>A reward chest: closed grey before the goal, golden and glowing at it, open and empty once claimed.</summary>
    static SpriteDef Box(string name, Rgba top, Rgba bottom, bool open, bool glow)
    {
        const int S = 96;
        var cv = new Canvas(S, S);
        if (glow) cv.Glow(new Circle(48, 52, 30), Palette.Gold.WithA(0.55f), 14);
        var body = new RoundRect(14, 44, 82, 86, 6);
        cv.Fill(body.Offset(2), bottom.Darken(0.4f));
        cv.Fill(body, Paints.Vertical(44, top, 86, bottom));
        if (open)
        {
            // The lid stands open behind the body; inside is dark and empty.
            var lid = new RoundRect(16, 14, 80, 36, 8);
            cv.Fill(lid, Paints.Vertical(14, top.Lighten(0.15f), 36, bottom));
            cv.Fill(new RoundRect(18, 38, 78, 50, 3), Rgba.Hex("0a1028", 0.85f));
            cv.Fill(new Capsule(30, 66, 42, 76, 3.5f).Or(new Capsule(42, 76, 64, 56, 3.5f)), Rgba.White);
        }
        else
        {
            var lid = new RoundRect(10, 26, 86, 50, 10);
            cv.Fill(lid, Paints.Vertical(26, top.Lighten(0.2f), 50, top.Darken(0.1f)));
            cv.Fill(new RoundRect(10, 46, 86, 52, 1), Palette.Gold.Darken(glow ? 0f : 0.5f));
            cv.Fill(new RoundRect(42, 26, 54, 86, 1), Palette.Gold.Darken(glow ? 0f : 0.5f));
            cv.Fill(new RoundRect(40, 44, 56, 60, 3), glow ? Rgba.Hex("fff0a8") : Rgba.Hex("c8d0e0"));
            cv.Fill(new Ellipse(26, 32, 10, 4), Rgba.White.WithA(0.35f));
        }
        return SpriteDef.From(name, cv);
    }

    /// <summary>A red heart split by a crack, its halves apart: the last heart is gone.</summary>
    static SpriteDef HeartBroken()
    {
        const int S = 64;
        var cv = new Canvas(S, S);
        var heart = ItemArt.HeartShape(32, 34, 54);
        var crack = new Polygon([(30, 8), (36, 8), (28, 24), (38, 34), (30, 60), (26, 60), (32, 36), (22, 26)]);
        var left = heart.Minus(crack).Minus(new RoundRect(33, 0, 64, 64, 0));
        var right = heart.Minus(crack).Minus(new RoundRect(0, 0, 27, 64, 0));
        var paint = Paints.Vertical(8, Rgba.Hex("ff7a8a"), 58, Rgba.Hex("c8203a"));
        cv.Fill(left.Rotate(-8, 24, 56), paint);
        cv.Fill(right.Rotate(8, 40, 56), paint);
        return SpriteDef.From("icon_heart_broken", cv);
    }
}
