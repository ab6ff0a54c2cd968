using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Owns a grid of 6 columns by 9 rows (plus 4 rows above where pieces enter) of one-world-unit cells from
/// the playfield's bottom-left corner. Starts the record's pieces one at a time, breaks each landed piece
/// into blocks, clears full rows (their blocks fly off, the rows above slide down) and then goes on.
/// </summary>
public class EmitterTetrisComponent : EmitterComponent
{
#pragma warning disable CS8981 // the states keep their lower-case name
    public enum mode { none = 0, create = 1, drop = 2, erase = 3 }
#pragma warning restore CS8981

    public static int s_width = 6;
    public static int s_height = 9;
    public const float SlideSeconds = 0.7f;

    public int m_idx = -1;
    public BulletTetrisComponent? m_lastBullet;
    public List<BulletTetrisComponent> m_allFixBullet = new();
    mode _mode = mode.create;
    public mode m_mode { get => _mode; private set => _mode = value; }
    public List<int> m_allEraseLine = new();
    public Dictionary<int, Vector3> m_allCellPos = new();

    EmitterTetrisData? Record => m_nebrix?.m_emitterData as EmitterTetrisData;
    int dropCount => Record?.m_drops?.Length ?? 0;

    public override void OnInit()
    {
        m_lastBullet = null;
        m_idx = -1;
        m_mode = mode.create;
    }

    /// <summary>
    /// Back to the cache, taking the field with it: a falling piece or landed blocks left behind would hang
    /// in the playfield, unstepped but still harmful, through the next start of the pattern.
    /// </summary>
    public override void ReleaseSelf()
    {
        if (m_lastBullet.IsAlive()) m_lastBullet!.ReleaseSelf();
        m_lastBullet = null;
        var pieces = new HashSet<SceneObject>();
        foreach (var b in m_allFixBullet)
        {
            if (!b.IsAlive()) continue;
            // A block sits under its piece's shape: the piece's object goes with its blocks.
            var piece = b.Transform.Parent?.Parent;
            if (piece != null && piece.SceneObject.GetComponent<BulletTetrisComponent>() == null) pieces.Add(piece.SceneObject);
            else SceneObject.Destroy(b.SceneObject);
        }
        foreach (var o in pieces) SceneObject.Destroy(o);
        m_allFixBullet.Clear();
        m_allEraseLine.Clear();
        base.ReleaseSelf();
    }

    public override void EmitCore()
    {
        if (m_mode != mode.create || m_nebrix == null) return;
        m_idx += 1;
        var drops = Record?.m_drops;
        if (drops == null || m_idx < 0 || m_idx >= drops.Length) return;
        var drop = drops[m_idx];
        m_lastBullet = BulletTetrisComponent.s_create_tetris(m_nebrix, drop.m_tetrisType, drop.m_controls);
        if (m_lastBullet != null) m_mode = mode.drop;
    }

    public override void OnFixUpdateCore()
    {
        if (m_mode == mode.drop) landingStep();
        for (int i = m_allFixBullet.Count - 1; i >= 0; i--)
        {
            var b = m_allFixBullet[i];
            if (!b.IsAlive())
            {
                m_allFixBullet.RemoveAt(i);
                continue;
            }
            if (b.GetMode() != BulletTetrisComponent.mode.fly) continue;
            if (b.OnFixUpdate())
            {
                SceneObject.Destroy(b.SceneObject);
                m_allFixBullet.RemoveAt(i);
            }
        }
    }

    void landingStep()
    {
        var piece = m_lastBullet;
        if (!piece.IsAlive())
        {
            // The piece is gone (its room was torn down): go on with the next one.
            m_lastBullet = null;
            m_mode = afterPiece();
            return;
        }
        piece!.OnFixUpdate();
        if (piece.GetStatus() != BulletTetrisComponent.Status.finishedDrop) return;
        m_allFixBullet.AddRange(piece.ChangeToFixMode());
        SceneObject.Destroy(piece);
        m_lastBullet = null;
        findFullRows();
        if (m_allEraseLine.Count > 0)
        {
            m_mode = mode.erase;
            prepareErase();
        }
        else m_mode = afterPiece();
    }

    mode afterPiece() => m_idx < dropCount - 1 ? mode.create : mode.none;

    public void findFullRows()
    {
        m_allEraseLine.Clear();
        var cells = new HashSet<int>();
        foreach (var b in m_allFixBullet)
        {
            if (!b.IsAlive()) continue;
            var c = b.GetFixPos();
            cells.Add(c.X + 100 * c.Y);
        }
        for (int y = 0; y < s_height; y++)
        {
            bool full = true;
            for (int x = 0; x < s_width && full; x++) full = cells.Contains(x + 100 * y);
            if (full) m_allEraseLine.Add(y);
        }
    }

    public void prepareErase()
    {
        var rows = new List<int>();
        for (int y = 0; y < s_height + 4; y++)
            if (!m_allEraseLine.Contains(y)) rows.Add(y);
        var map = new Dictionary<int, int>();
        for (int j = 0; j < rows.Count; j++) map[rows[j]] = j;
        foreach (var b in m_allFixBullet)
        {
            if (!b.IsAlive()) continue;
            var c = b.GetFixPos();
            if (map.TryGetValue(c.Y, out int j))
            {
                if (j != c.Y) b.ChangeFixPos(new Int2(c.X, j), SlideSeconds);
            }
            else b.ChangeToFlyMode();
        }
        m_allEraseLine.Clear();
        TimerManager.Instance.AddTimer(SlideSeconds, () =>
        {
            if (m_mode == mode.erase) m_mode = afterPiece();
            return 0;
        }, SceneObject);
    }

    // ---------- grid ----------

    public Int2 GetBornPos() => new(s_width / 2, s_height);

    void fillCells()
    {
        if (m_allCellPos.Count > 0) return;
        var o = NebrixCoord.Nebrix2game(Vector3.Zero);
        for (int y = 0; y < s_height + 4; y++)
            for (int x = 0; x < s_width; x++)
                m_allCellPos[x + 100 * y] = o + new Vector3(x + 0.5f, y + 0.5f, 0);
    }

    /// <summary>World centre of a cell; the grid's nearest cell for one outside it (logged).</summary>
    public Vector3 GetCellPos(int ix, int iy)
    {
        fillCells();
        if (m_allCellPos.TryGetValue(ix + 100 * iy, out var p)) return p;
        Log.Error("GetCellPos outside the grid " + ix + " " + iy);
        int cx = System.Math.Clamp(ix, 0, s_width - 1), cy = System.Math.Clamp(iy, 0, s_height + 3);
        return m_allCellPos[cx + 100 * cy];
    }

    public Vector3 GetCellPos(Int2 c) => GetCellPos(c.X, c.Y);

    /// <summary>The cell whose centre is nearest; on a tie the first in rows from 0 upward, columns from 0.</summary>
    public Int2 GetCellIdx(Vector3 position)
    {
        fillCells();
        int best = 0;
        float bestD = float.MaxValue;
        for (int y = 0; y < s_height + 4; y++)
            for (int x = 0; x < s_width; x++)
            {
                int key = x + 100 * y;
                var c = m_allCellPos[key];
                float dx = c.X - position.X, dy = c.Y - position.Y, dz = c.Z - position.Z;
                float d = dx * dx + dy * dy + dz * dz;
                if (d < bestD)
                {
                    bestD = d;
                    best = key;
                }
            }
        return new Int2(best % 100, best / 100);
    }

    /// <summary>1 + the highest row of the field holding a landed block in the column; 0 for an empty column.</summary>
    public int getFixMaxHeight(int ix)
    {
        int h = 0;
        foreach (var b in m_allFixBullet)
        {
            if (!b.IsAlive()) continue;
            var c = b.GetFixPos();
            if (c.X == ix && c.Y < s_height && c.Y + 1 > h) h = c.Y + 1;
        }
        return h;
    }
}

/// <summary>A cell of the tetris grid: column and row.</summary>
public readonly record struct Int2(int X, int Y);
