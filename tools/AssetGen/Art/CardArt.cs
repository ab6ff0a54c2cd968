/*
 * Draws the playing-card pictures from vector shapes and returns them as a list of named sprites.
 * Build is the way in: it calls one drawing method per picture, and each of those makes its own
 * canvas, paints from the back layer to the front and wraps the result with SpriteDef.From. The
 * suit outlines come from SuitShape, which ItemArt also uses for its heart and chip pictures.
 * Pictures share nothing but the fixed Red and Black colours, so the order of calls in Build only
 * sets the order of the list.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "card" atlas: suit pictures "heartBig", "squareBig", "plumBig", "spadeBig", card numbers
/// "1red" to "13red" and "1black" to "13black" (A, 2-10, J, Q, K), and the card's own parts.
/// </summary>
public static class CardArt
{
    public static readonly Rgba Red = Rgba.Hex("e8304a");
    public static readonly Rgba Black = Rgba.Hex("1e2233");

    /// <summary>
    /// Returns 39 sprites: four suits at 64 units, the same four at 32, 26 numbers and five other
    /// parts. Number sprites are named by value and not by label, so the jack is "11red", not
    /// "Jred".
    /// </summary>
    public static List<SpriteDef> Build()
    {
        var list = new List<SpriteDef>
        {
            Suit("heartBig", 0), Suit("squareBig", 1), Suit("plumBig", 2), Suit("spadeBig", 3),
            Suit("heart", 0, 32), Suit("square", 1, 32), Suit("plum", 2, 32), Suit("spade", 3, 32),
        };
        for (int n = 1; n <= 13; n++) list.Add(Number(n + "red", n, Red));
        for (int n = 1; n <= 13; n++) list.Add(Number(n + "black", n, Black));
        list.Add(Front());
        list.Add(Back());
        list.Add(Highlight());
        list.Add(Chip());
        list.Add(Dealer());
        return list;
    }

    /// <summary>
    /// Returns an outline without colour that roughly fills a box of side s centred on (cx, cy),
    /// with y growing downwards. Points are fractions of r, half of s, so the shape scales as a
    /// whole: with s = 57.6, r is 28.8 and the diamond reaches 27.36 above and below its centre.
    /// Any suit other than 0, 1 or 2 gives a spade, so a wrong number raises no error.
    /// </summary>
    public static Shape SuitShape(int suit, float cx, float cy, float s)
    {
        float r = s * 0.5f;
        switch (suit)
        {
            case 0: // heart
                return new Group([
                    new Circle(cx - r * 0.48f, cy - r * 0.22f, r * 0.5f),
                    new Circle(cx + r * 0.48f, cy - r * 0.22f, r * 0.5f),
                    new Polygon([(cx - r * 0.93f, cy - r * 0.05f), (cx + r * 0.93f, cy - r * 0.05f), (cx, cy + r * 0.9f)]),
                ]).Offset(0.3f);
            case 1: // diamond
                return new Polygon([(cx, cy - r * 0.95f), (cx + r * 0.7f, cy), (cx, cy + r * 0.95f), (cx - r * 0.7f, cy)]);
            case 2: // club
                return new Group([
                    new Circle(cx, cy - r * 0.45f, r * 0.37f),
                    new Circle(cx - r * 0.46f, cy + r * 0.1f, r * 0.37f),
                    new Circle(cx + r * 0.46f, cy + r * 0.1f, r * 0.37f),
                    new Polygon([(cx - r * 0.1f, cy), (cx + r * 0.1f, cy), (cx + r * 0.35f, cy + r * 0.92f), (cx - r * 0.35f, cy + r * 0.92f)]),
                ]);
            default: // spade
                return new Group([
                    new Circle(cx - r * 0.45f, cy + r * 0.18f, r * 0.45f),
                    new Circle(cx + r * 0.45f, cy + r * 0.18f, r * 0.45f),
                    new Polygon([(cx - r * 0.88f, cy + r * 0.08f), (cx + r * 0.88f, cy + r * 0.08f), (cx, cy - r * 0.92f)]),
                    new Polygon([(cx - r * 0.08f, cy + r * 0.3f), (cx + r * 0.08f, cy + r * 0.3f), (cx + r * 0.32f, cy + r * 0.92f), (cx - r * 0.32f, cy + r * 0.92f)]),
                ]);
        }
    }

    static SpriteDef Suit(string name, int suit, int size = 64)
    {
        var cv = new Canvas(size, size);
        // Relies on the numbering in SuitShape: 0 and 1 are the red suits, so reordering the cases
        // there would also swap colours here.
        var c = suit < 2 ? Red : Black;
        // The 0.9 keeps a margin around the suit: on a 64-unit canvas the shape is built for 57.6,
        // about 3 units short of each edge.
        var sh = SuitShape(suit, size / 2f, size / 2f, size * 0.9f);
        cv.Fill(sh, Paints.Vertical(0, c.Lighten(0.15f), size, c.Darken(0.1f)));
        return SpriteDef.From(name, cv);
    }

    static string Label(int n) => n switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => n.ToString() };

    static SpriteDef Number(string name, int n, Rgba c)
    {
        const int W = 56, H = 56;
        var cv = new Canvas(W, H);
        string t = Label(n);
        // "10" is the only label with two characters; it gets a smaller size and a little tracking
        // so that it fits the same 56-unit canvas as the single characters.
        float size = t.Length > 1 ? 34 : 40, track = t.Length > 1 ? 0.5f : 0f;
        var shape = StrokeFont.Centered(t, W / 2f, H / 2f, size, 5.2f, track);
        cv.Fill(shape, c);
        return SpriteDef.From(name, cv);
    }

    /// <summary>White card face, 9-sliced.</summary>
    static SpriteDef Front()
    {
        var cv = new Canvas(64, 88);
        // The 1-unit inset plus the corner radius of 8 ends at 9, inside the 12-unit slice border,
        // so the rounded corners are not stretched with the middle. Keep that sum below the border
        // when changing either number.
        var card = new RoundRect(1, 1, 63, 87, 8);
        cv.Fill(card, Paints.Vertical(0, Rgba.Hex("ffffff"), 88, Rgba.Hex("e9edf5")));
        cv.Stroke(card.Offset(-0.5f), 1.2f, Rgba.Hex("b8c0d0"));
        return SpriteDef.From("card_front", cv, border: [12, 12, 12, 12]);
    }

    /// <summary>Card back with a diamond lattice, 9-sliced around a patterned middle.</summary>
    static SpriteDef Back()
    {
        const int W = 64, H = 88;
        var cv = new Canvas(W, H);
        var card = new RoundRect(1, 1, W - 1, H - 1, 8);
        cv.Fill(card, Rgba.Hex("f4f6fb"));
        var inner = new RoundRect(5, 5, W - 5, H - 5, 5);
        cv.Fill(inner, Paints.Vertical(5, Rgba.Hex("2b4fd8"), H - 5, Rgba.Hex("1a2f8a")));
        var lattice = new List<Shape>();
        // Adds 45-degree lines in both directions, 10 units apart, each 90 units tall so that it
        // passes the bottom of the 88-unit canvas. The range starts far left because a slanted
        // line that ends inside the card can begin outside it: the one for i = -8 starts at x =
        // -80 and reaches x = 0 only at y = 80.
        for (int i = -10; i < 20; i++)
        {
            lattice.Add(new Capsule(i * 10, 0, i * 10 + 90, 90, 0.8f));
            lattice.Add(new Capsule(i * 10 + 90, 0, i * 10, 90, 0.8f));
        }
        // The third argument clips the lattice to the blue panel; without it the lines would run
        // over the pale card edge.
        cv.Fill(new Group(lattice), Rgba.Hex("6f8cff", 0.55f), inner);
        cv.Fill(Polygon.Star(W / 2f, H / 2f, 4, 14, 5), Rgba.Hex("ffd34a"));
        cv.Stroke(inner, 1.2f, Rgba.Hex("ffd34a", 0.8f));
        cv.Stroke(card.Offset(-0.5f), 1.2f, Rgba.Hex("b8c0d0"));
        return SpriteDef.From("card_back", cv, border: [12, 12, 12, 12]);
    }

    /// <summary>Glowing frame laid over the winning cards.</summary>
    static SpriteDef Highlight()
    {
        var cv = new Canvas(80, 104);
        // The frame is 64 by 88, the same as the card canvases, with 8 units around it for the
        // glow. The slice border of 20 covers that margin plus the corner radius of 9.
        var card = new RoundRect(8, 8, 72, 96, 9);
        cv.Glow(card.Outline(3), Rgba.Hex("ffd34a", 0.6f), 7);
        cv.Stroke(card, 3, Rgba.Hex("ffe58a"));
        return SpriteDef.From("card_highlight", cv, border: [20, 20, 20, 20]);
    }

    /// <summary>A betting chip.</summary>
    static SpriteDef Chip()
    {
        const int S = 64;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        var c = Rgba.Hex("e8304a");
        cv.Fill(new Circle(m, m + 2, 28), c.Darken(0.4f));
        cv.Fill(new Circle(m, m, 28), c);
        // One notch is placed at the top edge and turned about the centre in steps of 60 degrees,
        // so six of them close the circle.
        for (int i = 0; i < 6; i++)
        {
            var notch = new RoundRect(m - 4, m - 28, m + 4, m - 20, 1.5f).Rotate(i * 60, m, m);
            cv.Fill(notch, Rgba.White);
        }
        cv.Stroke(new Circle(m, m, 17), 2, Rgba.White.WithA(0.8f));
        cv.Fill(new Circle(m, m, 14), c.Lighten(0.15f));
        cv.Fill(Polygon.Star(m, m + 1, 5, 9, 4), Rgba.White);
        return SpriteDef.From("chip", cv);
    }

    /// <summary>The dealer button "D".</summary>
    static SpriteDef Dealer()
    {
        const int S = 48;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        // The darker disc goes first and 1.5 units lower, so only a thin crescent of it shows
        // below the button.
        cv.Fill(new Circle(m, m + 1.5f, 21), Rgba.Hex("8a93a8"));
        cv.Fill(new Circle(m, m, 21), Rgba.Hex("f4f6fb"));
        cv.Stroke(new Circle(m, m, 17), 1.5f, Rgba.Hex("c4cada"));
        // A "D" drawn as a bar and a half ring.
        var d = new Capsule(m - 6, m - 9, m - 6, m + 9, 2.2f)
            .Or(new Circle(m - 3, m, 9).Outline(4.4f).And(new RoundRect(m - 3, m - 14, m + 14, m + 14, 0)))
            .Or(new Capsule(m - 6, m - 9, m - 3, m - 9, 2.2f)).Or(new Capsule(m - 6, m + 9, m - 3, m + 9, 2.2f));
        cv.Fill(d, Rgba.Hex("1e2233"));
        return SpriteDef.From("dealer", cv);
    }
}
