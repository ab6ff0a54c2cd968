/*
 * Runs a vertical chain of wall rows, each with one or two openings, that scrolls down and is
 * reused from the bottom up. Create loads a child per name in the record, InitCore lists and
 * stacks those children, and OnFixUpdateCore scrolls them through BulletScrollChain.Step, so the
 * calls must come in that order. The list and m_idx_maze carry the chain's state from step to
 * step.
 */
using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>An endless chain of maze segments scrolling down the playfield; only its pattern's clean-up ends it.</summary>
public class BulletMazeComponent : BulletComponent
{
    public const string PrefabFolder = "prefab/maze/";

    public List<SceneObject> m_allMaze = new();
    /// <summary>
    /// List index of the segment Step tests for having left the screen; Step returns it unchanged,
    /// or one further with wrap-around after a recycling.
    /// </summary>
    public int m_idx_maze;

    BulletMazeData? Record => m_nebrix?.m_bulletData as BulletMazeData;

    public void Create(NebrixPattern nebrix)
    {
        m_nebrix = nebrix;
        Transform.Position = Vector3.Zero;
        var names = Record?.m_allMaze?.m_array ?? System.Array.Empty<string>();
        BulletScrollChain.Load(Transform, names.Select(n => (n, PrefabFolder + n)));
    }

    /// <summary>
    /// Rebuilds the list from the children, whose own order shuffle leaves alone, so each start
    /// begins from the loaded order.
    /// </summary>
    public override void InitCore()
    {
        var d = Record;
        m_allMaze.Clear();
        foreach (var c in Transform.Children) m_allMaze.Add(c.SceneObject);
        // Must precede Stack, which turns list order into heights.
        if (d?.m_isRandom == true) shuffle();
        BulletScrollChain.Stack(m_allMaze, NebrixCoord.Nebrix2game(0, d?.m_startPos ?? 0).Y);
        m_idx_maze = 0;
    }

    /// <summary>
    /// Swaps ten random pairs of list entries, possibly an entry with itself. No segment moves
    /// here; Stack and Step read the new order afterwards.
    /// </summary>
    public void shuffle()
    {
        int n = m_allMaze.Count;
        if (n == 0) return;
        for (int k = 0; k < 10; k++)
        {
            int a = Rand.Range(0, n), b = Rand.Range(0, n);
            (m_allMaze[a], m_allMaze[b]) = (m_allMaze[b], m_allMaze[a]);
        }
    }

    public override bool OnFixUpdateCore()
    {
        var d = Record;
        if (d == null) return false;
        m_lifeTime += Time.FixedDeltaTime;
        float v = d.m_wholeSpeed.GetValue(m_lifeTime, GetTimeNormalized());
        m_idx_maze = BulletScrollChain.Step(Transform, m_allMaze, m_idx_maze, v, d.m_isRandom ? shuffle : null);
        return false;
    }

    // ---------- segment templates ----------

    const float Height = 3f;
    const float HalfWidth = 3f;

    /// <summary>
    /// Columns run from -2.85 to 2.85 in steps of 0.3, 20 in all, at mid-height 1.5. A gap drops
    /// the columns strictly inside it: (1.2, 2.6) removes 1.35 to 2.55, five bullets, leaving 15.
    /// </summary>
    static IEnumerable<Vector2> wall(params (float from, float to)[] gaps)
    {
        for (float x = -HalfWidth + BulletScrollChain.Spacing / 2; x < HalfWidth; x += BulletScrollChain.Spacing)
        {
            float cx = x;
            if (gaps.Any(g => cx > g.from && cx < g.to)) continue;
            yield return new Vector2(x, Height / 2);
        }
    }

    static SceneObject seg(string name, Transform parent, params (float, float)[] gaps) =>
        BulletScrollChain.Segment(name, parent, Height, "rect1_gray", wall(gaps));

    [Template(PrefabFolder + "lb_rp")] static SceneObject LbRp(Transform p) => seg("lb_rp", p, (1.2f, 2.6f));
    [Template(PrefabFolder + "lb_rp2")] static SceneObject LbRp2(Transform p) => seg("lb_rp2", p, (0.4f, 1.8f));
    [Template(PrefabFolder + "lb_rp3")] static SceneObject LbRp3(Transform p) => seg("lb_rp3", p, (1.6f, 3f));
    [Template(PrefabFolder + "lp_rp")] static SceneObject LpRp(Transform p) => seg("lp_rp", p, (-2.8f, -1.5f), (1.5f, 2.8f));
    [Template(PrefabFolder + "lp_rp2")] static SceneObject LpRp2(Transform p) => seg("lp_rp2", p, (-2.2f, -0.9f), (0.9f, 2.2f));
    [Template(PrefabFolder + "lp_rp3")] static SceneObject LpRp3(Transform p) => seg("lp_rp3", p, (-3f, -1.8f), (1.8f, 3f));
    [Template(PrefabFolder + "lp_rb")] static SceneObject LpRb(Transform p) => seg("lp_rb", p, (-2.6f, -1.2f));
    [Template(PrefabFolder + "lp_rb2")] static SceneObject LpRb2(Transform p) => seg("lp_rb2", p, (-1.8f, -0.4f));
    [Template(PrefabFolder + "lp_rb3")] static SceneObject LpRb3(Transform p) => seg("lp_rb3", p, (-3f, -1.6f));
}
