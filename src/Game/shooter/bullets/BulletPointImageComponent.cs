/*
 * Runs a vertical chain of bullet pictures that scrolls down and is reused from the bottom up.
 * Create loads the record's pictures as children, InitCore lists and stacks them, and
 * OnFixUpdateCore hands the list to BulletScrollChain.Step, which moves the root and recycles the
 * segment at m_idx_pointImage. The templates at the end turn rows of text into such segments.
 */
using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>An endless chain of pictures drawn with bullets scrolling down the playfield; only its pattern's clean-up ends it.</summary>
public class BulletPointImageComponent : BulletComponent
{
    public const string PrefabFolder = "prefab/pointImage/";

    public List<SceneObject> m_allPointImage = new();
    public int m_idx_pointImage;

    BulletPointImageData? Record => m_nebrix?.m_bulletData as BulletPointImageData;

    public void Create(NebrixPattern nebrix)
    {
        m_nebrix = nebrix;
        Transform.Position = Vector3.Zero;
        var types = Record?.m_allPointImage ?? System.Array.Empty<PointImageType>();
        // Joining the enum value to the folder appends its name, so the enum names must match the
        // template paths below.
        BulletScrollChain.Load(Transform, types.Select(t => (t.ToString(), PrefabFolder + t)));
        // A chain of one picture would leave a gap while it comes round: it runs with two copies.
        if (Transform.ChildCount == 1)
        {
            var only = Transform.GetChild(0).SceneObject;
            SceneObject.Instantiate(only, Transform).Name = only.Name;
        }
    }

    public override void InitCore()
    {
        var d = Record;
        m_allPointImage.Clear();
        foreach (var c in Transform.Children)
        {
            // Recycling shifts children against the root, so their offsets are cleared before
            // Stack sets the heights anew.
            c.LocalPosition = Vector3.Zero;
            m_allPointImage.Add(c.SceneObject);
        }
        BulletScrollChain.Stack(m_allPointImage, NebrixCoord.Nebrix2game(0, d?.m_pointStartPos ?? 0).Y);
        m_idx_pointImage = 0;
    }

    /// <summary>
    /// Without a matching record the chain stands still. The result is false in either case, so
    /// scrolling off the screen does not end the chain.
    /// </summary>
    public override bool OnFixUpdateCore()
    {
        var d = Record;
        if (d == null) return false;
        m_lifeTime += Time.FixedDeltaTime;
        float v = d.m_pointSpeed.GetValue(m_lifeTime, GetTimeNormalized());
        // No shuffle is passed, so the pictures keep their order for the whole run.
        m_idx_pointImage = BulletScrollChain.Step(Transform, m_allPointImage, m_idx_pointImage, v, null);
        return false;
    }

    // ---------- picture templates: rows of text, '#' a bullet, from the top ----------

    static SceneObject picture(string name, Transform parent, string picture, params string[] rows)
    {
        float s = BulletScrollChain.Spacing;
        int w = rows.Max(r => r.Length);
        var pts = new List<Vector2>();
        // Columns are centred on x 0 and rows counted upward from the bottom. With 7 rows of 9
        // characters, x runs from -1.2 to 1.2 and y from 2.1 for the first row to 0.3 for the
        // last.
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') pts.Add(new Vector2((c - (w - 1) / 2f) * s, (rows.Length - r) * s));
        // The extra row makes the height 2.4 for 7 rows, leaving 0.3 free at both edges, so
        // stacked pictures stay 0.6 apart.
        return BulletScrollChain.Segment(name, parent, (rows.Length + 1) * s, picture, pts);
    }

    [Template(PrefabFolder + "heNanJiaYou")]
    static SceneObject Heart(Transform p) => picture("heNanJiaYou", p, "round1_pink",
        " ##   ## ", "#### ####", "#########", " ####### ", "  #####  ", "   ###   ", "    #    ");

    [Template(PrefabFolder + "zhongGuoJiaYou")]
    static SceneObject Star(Transform p) => picture("zhongGuoJiaYou", p, "star1_yellow",
        "    #    ", "   ###   ", "#########", " ####### ", "  #####  ", " ### ### ", "##     ##");

    [Template(PrefabFolder + "niceToMeetYou")]
    static SceneObject Smile(Transform p) => picture("niceToMeetYou", p, "round1_yellow",
        "  #####  ", " #     # ", "# #   # #", "#       #", "# #   # #", " #  #  # ", "  #####  ");
}
