/*
 * Paints the full-screen backdrops in code and saves them as PNG files under a given resource
 * folder. Write collects pairs of a relative path and a drawing function, then runs them in
 * parallel. Space paints the gradient, nebula and stars that the pictures are built on, and Table
 * adds a card table on top of one such canvas. Every job makes its own canvas and random generator
 * from a fixed seed, so the jobs share only the read-only hue table and may finish in any order.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>
/// Loose full-screen images (750 x 1334, the design size): the level backgrounds
/// "bg/nebrix/bg_1" to "bg/nebrix/bg_6" and the screens' backdrops under "bg/ui/".
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Some shapes are placed as fractions of these and others, such as the table's rim and felt,
    /// by literal pixels, so a new size means checking both kinds.
    /// </summary>
    public const int W = 750, H = 1334;

    /// <summary>
    /// The row index sets both the file number and the noise seed: row 0 becomes bg_1 with seed
    /// 100. Moving a row therefore changes its clouds and stars as well as its name.
    /// </summary>
    static readonly (string deep, string a, string b)[] s_levelHues =
    [
        ("060a1e", "3b2a9e", "1f7ad8"),
        ("0a0616", "8a2a8e", "d84a7a"),
        ("03100f", "1a7a6e", "2ad8a0"),
        ("120806", "9e4a1f", "d8a02a"),
        ("05081a", "2a3a9e", "9a4ad8"),
        ("0a0a0a", "7a1f2a", "3a4ad8"),
    ];

    public static void Write(string resources)
    {
        var jobs = new List<(string path, Func<Canvas> make)>();
        for (int i = 0; i < s_levelHues.Length; i++)
        {
            // The lambda runs after the loop has ended, when the shared i is already 6; the copy
            // keeps each job on its own row.
            int k = i;
            jobs.Add(($"bg/nebrix/bg_{k + 1}.png", () => Space(s_levelHues[k], 100 + k, true)));
        }
        jobs.Add(("bg/ui/login.png", () => Space(("050818", "2a3a9e", "d84a9a"), 200, false, planet: true)));
        jobs.Add(("bg/ui/lobby.png", () => Space(("060a1e", "1f4ad8", "2ad8c8"), 201, false)));
        jobs.Add(("bg/ui/texas.png", Table));
        Parallel.ForEach(jobs, j =>
        {
            string full = Path.Combine(resources, j.path);
            j.make().SavePng(full);
            // The length is read from disk, so this has to follow the save; the integer division
            // rounds the size down.
            Console.WriteLine($"image {j.path}: {new FileInfo(full).Length / 1024} KB");
        });
    }

    static Canvas Space((string deep, string a, string b) hues, int randomSeed, bool level, bool planet = false)
    {
        var cv = new Canvas(W, H);
        var deep = Rgba.Hex(hues.deep);
        var ca = Rgba.Hex(hues.a);
        var cb = Rgba.Hex(hues.b);
        cv.FillAll(Paints.Vertical(0, deep.Lighten(0.04f), H, deep));
        // Nebula: two layers of fractal noise shaped into soft clouds; dark enough for bullets to stand out.
        float strength = level ? 0.45f : 0.6f;
        cv.FillAll((x, y) =>
        {
            float u = x / 420f, v = y / 420f;
            float n1 = Rng.Fbm(u + 3.1f, v + randomSeed * 0.37f, randomSeed, 5);
            float n2 = Rng.Fbm(u * 1.7f + 9.2f, v * 1.7f, randomSeed + 50, 4);
            float band = 0.5f + 0.5f * MathF.Sin((x * 0.6f + y) / 520f + randomSeed);
            // Noise up to 0.42 leaves clear sky, and about 0.84 gives full cloud. The diagonal
            // band then favours this layer where it is 1 and halves the other one there.
            float a = Math.Clamp((n1 - 0.42f) * 2.4f, 0f, 1f) * band;
            float b = Math.Clamp((n2 - 0.5f) * 2.6f, 0f, 1f) * (1 - band * 0.5f);
            var c = Rgba.Lerp(ca, cb, Math.Clamp(b * 1.4f, 0f, 1f));
            // With band at 1 the sum peaks at 0.8 + 0.3 = 1.1, which makes 0.66 at strength 0.6
            // and about 0.5 on a level.
            float alpha = Math.Clamp((a * 0.8f + b * 0.6f) * strength, 0f, 0.75f);
            return c.WithA(alpha);
        });
        // All stars draw from this one sequence, so an extra draw moves everything after it. The
        // planet takes nothing from it.
        var rng = new Rng((uint)(randomSeed * 7919 + 13));
        if (planet)
        {
            float px = W * 0.78f, py = H * 0.2f;
            var p = new Circle(px, py, 150);
            // The ring's far half goes behind the planet, its near half in front.
            var ring = new Ellipse(px, py, 250, 32).Outline(10).Rotate(-16, px, py);
            // The two masks turn with the ring about the same centre, so they split it along its
            // long axis.
            var far = new RoundRect(px - 400, py - 400, px + 400, py, 0).Rotate(-16, px, py);
            var near = new RoundRect(px - 400, py, px + 400, py + 400, 0).Rotate(-16, px, py);
            var ringColour = ca.Lighten(0.4f).WithA(0.6f);
            cv.Fill(ring, ringColour, far);
            cv.Glow(p, cb.WithA(0.35f), 60);
            // The gradient's centre lies about 80 up and left of the planet's, so radius 230 (80 +
            // 150) ends the shading at the far rim.
            cv.Fill(p, Paints.RadialStops(W * 0.7f, H * 0.16f, 230, (0f, cb.Lighten(0.3f)), (0.5f, cb.Darken(0.3f)), (1f, deep)));
            cv.Fill(ring, ringColour, near);
        }
        // Stars: many faint dots, some bright ones with a glow and a few sparkles.
        for (int i = 0; i < 700; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(0.5f, 1.4f);
            cv.Fill(new Circle(x, y, r), Rgba.White.WithA(rng.Range(0.25f, 0.8f)));
        }
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(1.5f, 2.4f);
            var c = Rgba.Lerp(Rgba.White, i % 2 == 0 ? cb : ca, 0.3f);
            cv.Glow(new Circle(x, y, r), c.WithA(0.45f), r * 5);
            cv.Fill(new Circle(x, y, r), Rgba.White);
        }
        for (int i = 0; i < 8; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H), r = rng.Range(8, 16);
            cv.Fill(new Polygon([(x, y - r), (x + r * 0.12f, y - r * 0.12f), (x + r, y), (x + r * 0.12f, y + r * 0.12f), (x, y + r), (x - r * 0.12f, y + r * 0.12f), (x - r, y), (x - r * 0.12f, y - r * 0.12f)]), Rgba.White.WithA(0.85f));
        }
        if (level)
        {
            // A dim vignette keeps the playfield's middle calm.
            cv.FillAll((x, y) =>
            {
                // A corner gives 0.667 for both dx and dy, so 0.889 * 0.55 = 0.49 black, just
                // under the cap. It comes last so that it dims the stars too.
                float dx = (x - W / 2f) / (W * 0.75f), dy = (y - H / 2f) / (H * 0.75f);
                return Rgba.Black.WithA(Math.Clamp((dx * dx + dy * dy) * 0.55f, 0f, 0.5f));
            });
        }
        return cv;
    }

    /// <summary>The card table: a felt oval with a padded rim on the dark space backdrop.</summary>
    static Canvas Table()
    {
        var cv = Space(("060818", "2a2a7e", "6a2a9e"), 300, false);
        float cx = W / 2f, cy = H / 2f;
        var rim = new RoundRect(40, 200, W - 40, H - 200, 320);
        // Inset by 30 with a radius 30 smaller than the rim's, which keeps the padding equally
        // wide round the corners; the inner line does the same with 40.
        var felt = new RoundRect(70, 230, W - 70, H - 230, 290);
        cv.Glow(rim, Rgba.Hex("2ad8c8", 0.25f), 30);
        cv.Fill(rim, Paints.Vertical(200, Rgba.Hex("5a3a2a"), H - 200, Rgba.Hex("2a1810")));
        cv.Stroke(rim.Offset(-4), 3, Rgba.Hex("c89a5a", 0.7f));
        cv.Fill(felt, Paints.RadialStops(cx, cy, 640, (0f, Rgba.Hex("1f8a5a")), (0.7f, Rgba.Hex("126a44")), (1f, Rgba.Hex("0a4a2e"))));
        cv.Stroke(new RoundRect(110, 270, W - 110, H - 270, 250), 2.5f, Rgba.Hex("8affc8", 0.35f));
        return cv;
    }
}
