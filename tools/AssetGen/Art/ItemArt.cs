/*
 * Draws the item icons and the sign-in pictures, each on its own square canvas, and returns them
 * as a list of named sprites. Build calls one method per icon and then Signin for days 1 to 7.
 * DrawCoin, Bolt and HeartShape are the reusable pieces: DrawCoin paints on a canvas the caller
 * owns, while the other two only return an outline for the caller to colour. The heart and the
 * spade on the chip come from CardArt.SuitShape, so a change to those outlines shows up here too.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "item" atlas: item icons named by their item key ("item_coin", "item_chip",
/// "item_nebrixAreana"), energy and heart, and the seven sign-in pictures "signin_1" to "signin_7".
/// </summary>
public static class ItemArt
{
    public static List<SpriteDef> Build()
    {
        var list = new List<SpriteDef>
        {
            Coin("item_coin", 96),
            ChipIcon("item_chip", 96),
            Ticket("item_nebrixAreana", 96),
            Energy("item_energy", 96),
            Heart("item_heart", 96),
        };
        for (int d = 1; d <= 7; d++) list.Add(Signin(d));
        return list;
    }

    /// <summary>
    /// Paints a coin over whatever the canvas already holds. The measures are fractions of r, so it
    /// works at any size, from the large icon to the small coins on the day 7 chest. The dark rim
    /// sits r * 0.1 lower, so the caller needs room down to cy + 1.1 * r.
    /// </summary>
    public static void DrawCoin(Canvas cv, float cx, float cy, float r)
    {
        cv.Fill(new Circle(cx, cy + r * 0.1f, r), Palette.GoldDark);
        cv.Fill(new Circle(cx, cy, r), Paints.Linear(cx - r, cy - r, Rgba.Hex("ffe58a"), cx + r, cy + r, Palette.Gold));
        cv.Stroke(new Circle(cx, cy, r * 0.74f), r * 0.09f, Palette.GoldDark.WithA(0.8f));
        cv.Fill(Polygon.Star(cx, cy + r * 0.04f, 5, r * 0.46f, r * 0.2f), Rgba.Hex("fff4c2"));
        cv.Fill(new Ellipse(cx - r * 0.4f, cy - r * 0.5f, r * 0.28f, r * 0.13f).Rotate(-35, cx - r * 0.4f, cy - r * 0.5f), Rgba.White.WithA(0.7f));
    }

    static SpriteDef Coin(string name, int s)
    {
        var cv = new Canvas(s, s);
        // Moving the centre up by 2 makes up for the rim below: with s = 96, r is 40.32 and the
        // coin spans about 5.7 to 90.4, nearly equal margins.
        DrawCoin(cv, s / 2f, s / 2f - 2, s * 0.42f);
        return SpriteDef.From(name, cv);
    }

    static SpriteDef ChipIcon(string name, int s)
    {
        var cv = new Canvas(s, s);
        float m = s / 2f, r = s * 0.42f;
        var c = Rgba.Hex("2f7bff");
        cv.Fill(new Circle(m, m + 3, r), c.Darken(0.45f));
        cv.Fill(new Circle(m, m, r), c);
        // Eight marks, 45 degrees apart, each turned from the top position about the centre.
        for (int i = 0; i < 8; i++)
            cv.Fill(new RoundRect(m - r * 0.14f, m - r, m + r * 0.14f, m - r * 0.7f, 2).Rotate(i * 45, m, m), Rgba.White);
        cv.Stroke(new Circle(m, m, r * 0.62f), 2.5f, Rgba.White.WithA(0.85f));
        cv.Fill(new Circle(m, m, r * 0.5f), c.Lighten(0.2f));
        // Suit 3 is the spade. Its size of 0.8 * r keeps it inside the inner disc, whose radius is
        // 0.5 * r.
        cv.Fill(CardArt.SuitShape(3, m, m, r * 0.8f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>Arena ticket: a golden trophy on a ticket.</summary>
    static SpriteDef Ticket(string name, int s)
    {
        // The heights and sizes of the trophy are fixed numbers that suit s = 96, the value Build
        // passes, while the ticket itself follows s. Changing the size means revising those
        // numbers too.
        var cv = new Canvas(s, s);
        float m = s / 2f;
        var ticket = new RoundRect(8, 22, s - 8, s - 22, 8)
            .Minus(new Circle(8, m, 8)).Minus(new Circle(s - 8, m, 8));
        cv.Fill(ticket.Scale(1, m, m), Paints.Vertical(22, Rgba.Hex("ff5ad9"), s - 22, Rgba.Hex("a23bd8")));
        for (int i = 0; i < 5; i++)
            cv.Fill(new Circle(s - 26, 30 + i * 9, 1.8f), Rgba.White.WithA(0.7f));
        // Trophy.
        float tx = m - 8;
        // The trophy is centred 8 units left of the middle to leave space for the column of dots
        // at s - 26. With s = 96 its right handle ends near 63 and the dots begin near 68.
        cv.Fill(new Polygon([(tx - 16, 32), (tx + 16, 32), (tx + 11, 50), (tx - 11, 50)]).Offset(1.5f), Palette.Gold);
        cv.Stroke(new Circle(tx - 16, 40, 6), 3, Palette.Gold);
        cv.Stroke(new Circle(tx + 16, 40, 6), 3, Palette.Gold);
        cv.Fill(new RoundRect(tx - 3, 50, tx + 3, 58, 1), Palette.GoldDark);
        cv.Fill(new RoundRect(tx - 10, 57, tx + 10, 63, 2), Palette.Gold);
        cv.Fill(Polygon.Star(tx, 41, 5, 6, 2.6f), Rgba.White);
        return SpriteDef.From(name, cv);
    }

    /// <summary>
    /// The points are laid out for a 64-unit box and scaled by k, so the bolt is 60 units tall at s
    /// = 64. They run around the outline in order; swapping two would make its edges cross.
    /// </summary>
    public static Shape Bolt(float cx, float cy, float s)
    {
        float k = s / 64f;
        return new Polygon([
            (cx + 6 * k, cy - 30 * k), (cx - 16 * k, cy + 4 * k), (cx - 1 * k, cy + 4 * k),
            (cx - 8 * k, cy + 30 * k), (cx + 16 * k, cy - 6 * k), (cx + 1 * k, cy - 6 * k),
        ]);
    }

    static SpriteDef Energy(string name, int s)
    {
        var cv = new Canvas(s, s);
        float m = s / 2f;
        var bolt = Bolt(m, m, s * 0.95f);
        cv.Glow(bolt, Palette.Cyan.WithA(0.5f), 8);
        cv.Fill(bolt.Offset(1), Paints.Vertical(10, Rgba.Hex("b8ffff"), s - 10, Palette.Cyan));
        cv.Stroke(bolt.Offset(1), 2, Rgba.Hex("0d6f8a"));
        return SpriteDef.From(name, cv);
    }

    /// <summary>
    /// Shared with the broken heart in FeatureArt, so changing suit 0 alters the card suit, this
    /// icon and that picture together.
    /// </summary>
    public static Shape HeartShape(float cx, float cy, float s) => CardArt.SuitShape(0, cx, cy, s);

    static SpriteDef Heart(string name, int s)
    {
        var cv = new Canvas(s, s);
        float m = s / 2f;
        var h = HeartShape(m, m, s * 0.82f);
        // The enlarged dark heart is painted first, so it stays visible as a rim about 2 units
        // wide around the red one.
        cv.Fill(h.Offset(2), Rgba.Hex("8a1020"));
        cv.Fill(h, Paints.Vertical(10, Rgba.Hex("ff7a8a"), s - 10, Rgba.Hex("e8304a")));
        cv.Fill(new Ellipse(m - 16, m - 14, 8, 5).Rotate(-30, m - 16, m - 14), Rgba.White.WithA(0.7f));
        return SpriteDef.From(name, cv);
    }

    /// <summary>Sign-in day pictures: a pile of coins growing day by day, a chest on day 7.</summary>
    static SpriteDef Signin(int day)
    {
        const int S = 112;
        var cv = new Canvas(S, S);
        // Day 7 has its own picture and returns early, so the stacking code below handles days 1
        // to 6.
        if (day == 7)
        {
            float m = S / 2f;
            cv.Glow(new Circle(m, m, 30), Palette.Gold.WithA(0.45f), 24);
            cv.Fill(new RoundRect(22, 48, 90, 92, 6), Paints.Vertical(48, Rgba.Hex("b0672a"), 92, Rgba.Hex("7a3f16")));
            cv.Fill(new RoundRect(18, 30, 94, 54, 10), Paints.Vertical(30, Rgba.Hex("d88a3c"), 54, Rgba.Hex("a55a22")));
            cv.Fill(new RoundRect(18, 50, 94, 56, 1), Palette.Gold);
            cv.Fill(new RoundRect(50, 30, 62, 92, 1), Palette.Gold);
            cv.Fill(new RoundRect(49, 50, 63, 64, 3), Rgba.Hex("fff0a8"));
            // The coins come after the chest so that they lie over its lid.
            DrawCoin(cv, 30, 30, 10);
            DrawCoin(cv, 82, 26, 9);
            return SpriteDef.From("signin_7", cv);
        }
        // Coins stacked in columns; more columns and height with the day.
        int coins = day + 1;
        var spots = new List<(float x, float y)>();
        // Adds columns first, up to three, then height: day 1 stacks 2 coins in one column, day 2
        // puts 3 coins in two columns, and day 6 has 7 coins in three columns.
        int cols = Math.Min(3, (coins + 1) / 2);
        for (int i = 0; i < coins; i++)
        {
            int col = i % cols, row = i / cols;
            // Centres the row on the canvas. The division by 2f must stay a float division: two
            // columns give offsets of -13 and 13, so x is 43 and 69.
            float x = S / 2f + (col - (cols - 1) / 2f) * 26;
            spots.Add((x, 80 - row * 11));
        }
        // Larger y is lower in the picture, so the bottom row is painted first and each higher
        // coin covers part of the one beneath it. Rows are only 11 units apart while a coin face
        // is 14 tall, so the order is visible.
        foreach (var (x, y) in spots.OrderByDescending(p => p.y))
        {
            var rim = new Ellipse(x, y + 4, 18, 7);
            cv.Fill(rim, Palette.GoldDark);
            cv.Fill(new Ellipse(x, y, 18, 7), Paints.Linear(x - 18, y, Rgba.Hex("ffe58a"), x + 18, y, Palette.Gold));
            cv.Stroke(new Ellipse(x, y, 12, 4.5f), 1.2f, Palette.GoldDark.WithA(0.7f));
        }
        return SpriteDef.From("signin_" + day, cv);
    }
}
