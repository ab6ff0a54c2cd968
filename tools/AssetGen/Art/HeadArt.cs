/*
 * Draws a set of avatars whose looks follow entirely from their id, with no random choice, so the
 * same id gives the same face on each run. Build takes the ids from Ids and calls Make for each
 * one; Make turns the id into a group flag and an index k, picks colours from the shared tables
 * and paints the layers from back to front. HairTop supplies only the outline of the front hair,
 * which Make colours and clips. Because later layers cover earlier ones, the order of the drawing
 * calls is part of the picture.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// The "head" atlas: round avatars "avatar_1" to "avatar_11" (female) and "avatar_101" to
/// "avatar_111" (male), flat faces on coloured discs.
/// </summary>
public static class HeadArt
{
    /// <summary>
    /// Gives 22 ids in two runs, 1 to 11 and 101 to 111. Make relies on these ranges, since they
    /// keep k between 0 and 10.
    /// </summary>
    public static IEnumerable<int> Ids() => Enumerable.Range(1, 11).Concat(Enumerable.Range(101, 11));

    /// <summary>
    /// Used for both the disc and the shirt. It has 11 entries, which matters because Make steps
    /// through it by 3: 3 and 11 share no factor, so the 11 heads of one group get 11 different
    /// discs.
    /// </summary>
    static readonly Rgba[] s_bg =
    [
        Rgba.Hex("3d6bff"), Rgba.Hex("ff6b8a"), Rgba.Hex("36c98e"), Rgba.Hex("a66bff"), Rgba.Hex("ff9f43"), Rgba.Hex("27b8e0"),
        Rgba.Hex("e05a9b"), Rgba.Hex("5fd35f"), Rgba.Hex("ffcc33"), Rgba.Hex("6c7cff"), Rgba.Hex("ff5e57"),
    ];
    static readonly Rgba[] s_skin = [Rgba.Hex("ffe0c7"), Rgba.Hex("f6c9a4"), Rgba.Hex("e7b088"), Rgba.Hex("c98c63"), Rgba.Hex("9c6644")];
    static readonly Rgba[] s_hair =
    [
        Rgba.Hex("2b1d16"), Rgba.Hex("5a3825"), Rgba.Hex("c58b3c"), Rgba.Hex("1c1f33"), Rgba.Hex("8f2d3d"), Rgba.Hex("e9e2d0"),
        Rgba.Hex("3a4a8c"), Rgba.Hex("6b4f9e"), Rgba.Hex("d85f2a"), Rgba.Hex("242424"), Rgba.Hex("a0522d"),
    ];

    public static List<SpriteDef> Build() => Ids().Select(id => Make(id)).ToList();

    static SpriteDef Make(int id)
    {
        bool male = id >= 100;
        // Both groups count from 0, so ids 3 and 103 both give k = 2. A negative k must not occur,
        // because % keeps the sign in C# and the table index could fall below zero.
        int k = male ? id - 101 : id - 1;
        const int S = 128;
        float m = S / 2f;
        var cv = new Canvas(S, S);
        var disc = new Circle(m, m, 62);
        // The added 5 keeps a male head from copying the disc of the female head with the same k.
        // For id 103, k = 2 gives (6 + 5) % 11 = 0, the first colour, while id 3 gives entry 6.
        var bg = s_bg[(k * 3 + (male ? 5 : 0)) % s_bg.Length];
        cv.Fill(disc, Paints.Vertical(0, bg.Lighten(0.25f), S, bg.Darken(0.2f)));
        var skin = s_skin[(k + (male ? 2 : 0)) % s_skin.Length];
        var hair = s_hair[(k * 5 + (male ? 3 : 0)) % s_hair.Length];
        // The shirt lies 7 entries past the disc for female heads and 3 past it for male ones, so
        // the two never use the same table entry.
        var shirt = s_bg[(k * 3 + 7 + (male ? 1 : 0)) % s_bg.Length].Darken(0.1f);

        // Long hair behind the head for the female heads.
        if (!male)
        {
            // Must be painted before the neck and face, which cover its middle. Styles 0 and 1 are
            // one mass of hair, and style 2 is a bunch on each side.
            int style = k % 3;
            if (style == 0) cv.Fill(new RoundRect(m - 36, m - 30, m + 36, m + 42, 30), hair, disc);
            else if (style == 1) cv.Fill(new Ellipse(m, m + 2, 38, 44), hair, disc);
            else
            {
                cv.Fill(new Circle(m - 36, m + 4, 13), hair, disc);
                cv.Fill(new Circle(m + 36, m + 4, 13), hair, disc);
            }
        }
        // Shoulders and neck.
        cv.Fill(new Ellipse(m, S + 8, 48, 40), shirt, disc);
        // The neck runs from m + 20 to m + 40, so its top is hidden by the face, which ends at m +
        // 35, and its bottom overlaps the shirt.
        cv.Fill(new RoundRect(m - 11, m + 20, m + 11, m + 40, 6), skin.Darken(0.12f), disc);
        // Face and ears.
        cv.Fill(new Circle(m - 31, m + 2, 7), skin.Darken(0.05f));
        cv.Fill(new Circle(m + 31, m + 2, 7), skin.Darken(0.05f));
        var face = new Ellipse(m, m, 31, 35);
        cv.Fill(face, skin);
        // Hair on top.
        var top = HairTop(male, k, m);
        // The clip lets the hair stand out at most 6 units beyond the face, whatever the outline
        // from HairTop.
        cv.Fill(top, hair, face.Offset(6));
        // Eyes, brows, mouth, cheeks.
        float ey = m + 4, ex = 12;
        // True for k = 3 and 7, so ids 4, 8, 104 and 108 get curved, closed eyes made from the
        // lower half of a circle.
        if (k % 4 == 3)
        {
            cv.Stroke(new Circle(m - ex, ey - 1, 4).And(new RoundRect(m - ex - 6, ey - 1, m - ex + 6, ey + 6, 0)), 2.6f, Rgba.Hex("2a2030"));
            cv.Stroke(new Circle(m + ex, ey - 1, 4).And(new RoundRect(m + ex - 6, ey - 1, m + ex + 6, ey + 6, 0)), 2.6f, Rgba.Hex("2a2030"));
        }
        else
        {
            cv.Fill(new Ellipse(m - ex, ey, 4, 5), Rgba.Hex("2a2030"));
            cv.Fill(new Ellipse(m + ex, ey, 4, 5), Rgba.Hex("2a2030"));
            cv.Fill(new Circle(m - ex + 1.4f, ey - 1.8f, 1.4f), Rgba.White);
            cv.Fill(new Circle(m + ex + 1.4f, ey - 1.8f, 1.4f), Rgba.White);
        }
        // Heads with an odd k have their brows one unit higher.
        float by = ey - 10 - (k % 2);
        cv.Fill(new Capsule(m - ex - 5, by + (male ? 0 : 1), m - ex + 4, by, male ? 1.8f : 1.2f), hair.Darken(0.2f));
        cv.Fill(new Capsule(m + ex - 4, by, m + ex + 5, by + (male ? 0 : 1), male ? 1.8f : 1.2f), hair.Darken(0.2f));
        // Keeps only the bottom of the circle, from m + 16 to m + 21, which gives a smile.
        var mouthArc = new Circle(m, m + 12, 9).And(new RoundRect(m - 10, m + 16, m + 10, m + 24, 0));
        cv.Stroke(mouthArc, 2.4f, Rgba.Hex("9a3a46"));
        if (!male)
        {
            cv.Fill(new Circle(m - 20, m + 13, 5), Rgba.Hex("ff7a8a", 0.35f));
            cv.Fill(new Circle(m + 20, m + 13, 5), Rgba.Hex("ff7a8a", 0.35f));
            if (k % 3 == 1) cv.Fill(Polygon.Star(m + 24, m - 26, 5, 8, 3.5f), Rgba.Hex("ffe03a"));
        }
        else if (k % 3 == 2)
        {
            // Glasses.
            cv.Stroke(new Circle(m - ex, ey, 8), 2f, Rgba.Hex("1c1c28"));
            cv.Stroke(new Circle(m + ex, ey, 8), 2f, Rgba.Hex("1c1c28"));
            // The lenses are centred 12 units from the middle with radius 8, so this bridge from m
            // - 4 to m + 4 just joins them.
            cv.Fill(new Capsule(m - 4, ey - 1, m + 4, ey - 1, 1f), Rgba.Hex("1c1c28"));
        }
        // Painted last so that it covers the clipped edges of hair and shirt; the inset is half
        // the ring's width.
        cv.Stroke(disc.Offset(-1.5f), 3f, Rgba.White.WithA(0.85f));
        return SpriteDef.From("avatar_" + id, cv);
    }

    /// <summary>
    /// Picks the front hair by k: four styles for male heads, three for female ones. Where Minus is
    /// used, the second ellipse cuts the forehead free: in male style 0 it starts at m - 16, so the
    /// hair ends there in the middle.
    /// </summary>
    static Shape HairTop(bool male, int k, float m)
    {
        if (male)
        {
            return (k % 4) switch
            {
                0 => new Ellipse(m, m - 22, 34, 20).Minus(new Ellipse(m, m - 4, 30, 12)),
                1 => new Group([new Ellipse(m, m - 24, 33, 17), new Polygon([(m - 30, m - 20), (m + 8, m - 30), (m + 30, m - 8), (m + 30, m - 24)])]),
                2 => new Group([new Ellipse(m, m - 25, 32, 15), Polygon.Star(m, m - 32, 7, 20, 11, 10)]),
                _ => new Ellipse(m + 4, m - 22, 33, 18).Minus(new Ellipse(m - 14, m - 4, 22, 12)),
            };
        }
        return (k % 3) switch
        {
            0 => new Ellipse(m, m - 20, 36, 22).Minus(new Ellipse(m + 6, m - 2, 30, 12)),
            1 => new Group([new Ellipse(m, m - 22, 35, 19), new Circle(m, m - 44, 12)]),
            _ => new Ellipse(m - 2, m - 21, 36, 21).Minus(new Ellipse(m + 10, m - 1, 28, 13)),
        };
    }
}
