using System.Numerics;
using System.Text.Json.Serialization;

namespace Nebrix.PatternEditor;

/// <summary>
/// One maze layout: a bullet per grid cell, keyed x + 100 · y (x the column from the left, y the row from the
/// bottom). A press picks the cell nearest to the pointer; Insert gives the picked cell its bullet back and
/// Delete empties it. Every row shows the bullet picture its row index names in <see cref="m_allBulletName"/>.
/// </summary>
public class NodeMaze : NodeBase
{
    public const int CELL_COUNT = 10;
    public const int BULLET_COUNT = 3;
    public const float MAX_H = 10.0f;
    /// <summary>Scale of each cell's bullet.</summary>
    public const float INIT_SCALE = 1.1f;
    /// <summary>Keys are x + KeyRow · y.</summary>
    public const int KeyRow = 100;
    const float NoCell = 999999f;

    [Serializable]
    public class cellInfo
    {
        /// <summary>The cell's bullet node; not part of the stored form (found again by name after a read).</summary>
        [JsonIgnore] public Transform? m_tr;
        public bool m_isEmpty;
        public int m_idx;
        public Tools.Vector2Int m_idx_v2;
        public Vector3 m_centerPos;
    }

    /// <summary>The cells by key, in creation order (rows from the bottom, columns from the left).</summary>
    public Dictionary<int, cellInfo> m_dictCellInfo = new();
    public string m_json_dictCellInfo_keys = "";
    public string m_json_dictCellInfo_values = "";
    public Transform? m_trCreating;
    public Transform? m_trWidget;
    public Transform? m_trSelected;
    public int m_test = 1;
    /// <summary>The bullet picture of each row, by row index.</summary>
    public StrGroup m_allBulletName = StrGroup.s_create(BulletName.glow1_b);
    public string m_json_allBulletName = "";
    /// <summary>Key of the selected cell; -1 for none.</summary>
    public int m_selectedIdx = -1;

    protected override void Awake()
    {
        var w = MazeWindow.Instance;
        if (!w.IsAlive())
        {
            Log.Error("NodeMaze without MazeWindow");
            return;
        }
        m_trCreating = w!.m_trCreating;
        m_trWidget = w.m_trWidget;
        m_trSelected = w.m_trSelected;
        Tools.EngineExt.SetChildActive(m_trWidget, false);
    }

    /// <summary>The bullet copy holding the cells: the window's cell template, once per layout.</summary>
    Transform? bulletHolder() => Transform.Find("bullet");

    /// <summary>Builds every cell of a new layout, all holding their bullet.</summary>
    public void Create()
    {
        var w = MazeWindow.Instance;
        var template = m_trWidget?.FindChecked("bullet");
        if (!w.IsAlive() || template == null) return;
        var copy = SceneObject.Instantiate(template.SceneObject, Transform);
        Tools.EngineExt.SetChildActive(copy.Transform, false);
        copy.SetActive(true);
        copy.Name = "bullet";
        if (copy.Transform.ChildCount == 0)
        {
            Log.Error("NodeMaze bullet template without cell " + Tools.EngineExt.GetPath(template));
            return;
        }
        m_dictCellInfo.Clear();
        for (int y = 0; y <= w!.m_cellHeight - 2; y++)
            for (int x = 0; x < MazeWindow.CELL_COUNT - 1; x++)
                createBullet_one(copy.Transform, x, y);
        refresh_bullet_visible();
        Refresh_sprite();
    }

    public void createBullet_one(Transform parent, int x, int y)
    {
        var w = MazeWindow.Instance;
        if (!w.IsAlive() || parent.ChildCount == 0) return;
        var cell = new cellInfo
        {
            m_idx = x + KeyRow * y,
            m_idx_v2 = new Tools.Vector2Int(x, y),
            m_isEmpty = false,
        };
        m_dictCellInfo[cell.m_idx] = cell;
        float step = w!.m_step;
        cell.m_centerPos = new Vector3(w.m_pos_lb.X + step * (x + 0.5f), w.m_pos_lb.Y + step * (y + 0.5f), 0);
        var template = parent.GetChild(0);
        var node = SceneObject.Instantiate(template.SceneObject, parent);
        node.Transform.Position = cell.m_centerPos;
        node.Name = string.Format("{0}_{1}", x, y);
        node.SetActive(true);
        node.Transform.LocalScale = template.LocalScale * INIT_SCALE;
        cell.m_tr = node.Transform;
    }

    /// <summary>Shows the bullet of every cell that holds one and hides the others.</summary>
    public void refresh_bullet_visible()
    {
        foreach (var cell in m_dictCellInfo.Values)
            if (cell.m_tr.IsAlive()) cell.m_tr!.SceneObject.SetActive(!cell.m_isEmpty);
    }

    /// <summary>Gives every cell the picture of its row, hidden sprites included.</summary>
    public void Refresh_sprite()
    {
        foreach (var cell in m_dictCellInfo.Values)
        {
            if (!cell.m_tr.IsAlive()) continue;
            string name = m_allBulletName.GetValue<BulletName>(cell.m_idx_v2.y).ToString();
            foreach (var helper in cell.m_tr!.SceneObject.GetComponentsInChildren<SpriteHelper>(true))
                helper.SetSprite(ShooterSprites.AtlasBullet, name);
        }
    }

    /// <summary>
    /// Key of the cell whose centre is nearest to the point; of equally near cells the first created wins.
    /// -1 when there is none.
    /// </summary>
    public int FindNearest(Vector3 point)
    {
        float best = NoCell;
        int idx = -1;
        foreach (var cell in m_dictCellInfo.Values)
        {
            float d = Vector3.DistanceSquared(cell.m_centerPos, point);
            if (d < best)
            {
                best = d;
                idx = cell.m_idx;
            }
        }
        return idx;
    }

    protected override void Update()
    {
        if (m_trCreating == null || m_trCreating.ChildCount == 0) return;
        // A press that lands on the screens (the file panel, the in-level display) is theirs, not the grid's.
        if (Input.PointerDown && !(EventSystem.Current?.IsPointerOverGameObject() ?? false)) select(Input.PointerPosition);
        if (m_selectedIdx < 0 || !m_dictCellInfo.TryGetValue(m_selectedIdx, out var cell)) return;
        if (Input.GetKeyDown(Key.Insert))
        {
            cell.m_isEmpty = false;
            refresh_bullet_visible();
        }
        if (Input.GetKeyDown(Key.Delete))
        {
            cell.m_isEmpty = true;
            refresh_bullet_visible();
        }
    }

    void select(Vector2 screen)
    {
        var cam = NebrixCoord.getGameCamera();
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1));
        p.Z = Transform.Position.Z;
        m_selectedIdx = FindNearest(p);
        if (m_selectedIdx >= 0 && m_trSelected != null) m_trSelected.Position = m_dictCellInfo[m_selectedIdx].m_centerPos;
    }

    // ---------- stored form ----------

    /// <summary>Writes the row pictures and the cells, in dictionary order, into their texts.</summary>
    public void OnBeforeSerialize()
    {
        m_json_allBulletName = System.Text.Json.JsonSerializer.Serialize(m_allBulletName, Tools.Json.s_options);
        m_json_dictCellInfo_keys = Tools.Json.ToJson(m_dictCellInfo.Keys.ToArray());
        m_json_dictCellInfo_values = Tools.Json.ToJson(m_dictCellInfo.Values.ToArray());
    }

    /// <summary>
    /// Reads the texts back: the row pictures, then the cells paired with the keys by index (the longer list's
    /// surplus is dropped). Texts that do not parse leave the row pictures as they were and no cell.
    /// </summary>
    public void OnAfterDeserialize()
    {
        if (m_json_allBulletName.Length > 0)
        {
            try
            {
                m_allBulletName = System.Text.Json.JsonSerializer.Deserialize<StrGroup>(m_json_allBulletName, Tools.Json.s_options) ?? m_allBulletName;
            }
            catch (System.Text.Json.JsonException e)
            {
                Log.Error("NodeMaze bad m_json_allBulletName " + e.Message);
            }
        }
        var keys = Tools.Json.FromJson<int>(m_json_dictCellInfo_keys) ?? Array.Empty<int>();
        var values = Tools.Json.FromJson<cellInfo>(m_json_dictCellInfo_values) ?? Array.Empty<cellInfo>();
        m_dictCellInfo.Clear();
        var holder = bulletHolder();
        for (int i = 0; i < Math.Min(keys.Length, values.Length); i++)
        {
            var cell = values[i];
            if (cell == null) continue;
            cell.m_tr = holder?.Find(string.Format("{0}_{1}", cell.m_idx_v2.x, cell.m_idx_v2.y));
            m_dictCellInfo[keys[i]] = cell;
        }
    }
}
