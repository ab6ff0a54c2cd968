/*
 * Carries a tetris piece from birth to release. s_create_tetris takes a holder from the cache and
 * Init_drop loads the shape under it, then preparePlayAction plans the whole fall once as timed
 * actions. The fixed step only replays that plan and sets finishedDrop when its last frame has
 * passed. ChangeToFixMode then gives each block a component of its own, and ChangeToFlyMode sends
 * a block's parts off until the step returns true. The shape templates at the end build the
 * three-level tree of shape, blocks and parts that these mode changes rely on.
 */
using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A tetris piece falling through its scripted moves on the emitter's grid (drop), a landed block the
/// emitter can slide to another cell (fix), or a cleared block whose parts fly off the top (fly).
/// Pieces come from the kind template's cache, not the pattern's pool, and never join the live list.
/// </summary>
public class BulletTetrisComponent : BulletComponent
{
    /// <summary>
    /// Progress of a falling piece; Init_fix puts a landed block back to none, and only drop mode
    /// reads it.
    /// </summary>
    public enum Status { none = 0, startDrop = 1, finishedDrop = 2 }
#pragma warning disable CS8981 // the states keep their lower-case name
    public enum mode { drop = 0, fix = 1, fly = 2 }
#pragma warning restore CS8981
    public enum playActionType { move = 0, rotate = 1 }

    public class playAction
    {
        public playActionType m_type;
        /// <summary>
        /// Both frames are values of NebrixManager's UpdateFrame and both belong to the action; the
        /// next action starts on the frame where this one stops.
        /// </summary>
        public int m_startFrame;
        public int m_stopFrame;
        public Vector3 m_startPos;
        public Vector3 m_stopPos;
        /// <summary>
        /// Absolute z angle in degrees, used only by rotate actions; a move leaves the piece's
        /// angle as it is.
        /// </summary>
        public float m_ang;
    }

    public class FlyInfo
    {
        public static float s_startSpeed = 1.9f;
        public static float s_endSpeed = 0.8f;
        /// <summary>
        /// Fixed steps over which a part slows from the start speed to the end speed; afterwards it
        /// keeps the end speed.
        /// </summary>
        public static int s_speed_frame = 50;
        public static float s_min_ang = 70;
        public static float s_max_ang = 110;

        public int m_startFrame;
        /// <summary>
        /// Unit vector, so the speed alone sets the distance per second.
        /// </summary>
        public Vector3 m_dir;
    }

    public const string PrefabFolder = "prefab/tetris/tetris_";
    public const float FlyOutsideMargin = 100;

    /// <summary>
    /// Ordered by time and without gaps, because the drop step takes the last entry as the end of
    /// the whole fall.
    /// </summary>
    public List<playAction> m_allPlayerAction = new();
    public Status m_status;
    public EmitterTetrisData.TetrisDrop m_drop;
    public EmitterTetrisComponent? m_emitter;
    public Int2 m_fixPos;
    /// <summary>
    /// Keyed by the flying part's transform; an entry whose node is gone is skipped by the fly
    /// step.
    /// </summary>
    public Dictionary<Transform, FlyInfo> m_allFlyInfo = new();
    public mode m_mode;

    public Status GetStatus() => m_status;
    public mode GetMode() => m_mode;
    public Int2 GetFixPos() => m_fixPos;
    public void setStatus(Status s) => m_status = s;

    /// <summary>A new falling piece of the shape with its moves planned, at the grid's born cell; null (logged) without a template.</summary>
    public static BulletTetrisComponent? s_create_tetris(NebrixPattern nebrix, EmitterTetrisData.TetrisType type, EmitterTetrisData.TetrisControl[]? controls)
    {
        var node = nebrix.m_bulletFactory.getTrParent();
        if (node == null || node.ChildCount == 0)
        {
            Log.Error("s_create_tetris no template");
            return null;
        }
        var obj = Tools.EngineExt.CreateFromCache(node.GetChild(0));
        // The template already carries the component, so adding one is only the fallback for a
        // cached object without it.
        var c = obj?.GetComponent<BulletTetrisComponent>() ?? obj?.AddComponent<BulletTetrisComponent>();
        if (c == null) return null;
        // Null controls become an empty array, which preparePlayAction turns into one straight
        // fall.
        c.Init_drop(nebrix, new EmitterTetrisData.TetrisDrop { m_tetrisType = type, m_controls = controls ?? System.Array.Empty<EmitterTetrisData.TetrisControl>() });
        return c;
    }

    public void Init_drop(NebrixPattern nebrix, EmitterTetrisData.TetrisDrop drop)
    {
        m_nebrix = nebrix;
        m_drop = drop;
        m_emitter = nebrix.GetEmitter() as EmitterTetrisComponent;
        m_createTime = NebrixManager.Instance.UpdateTime;
        Transform.Position = Vector3.Zero;
        m_lifeTime = 0;
        // The type's name completes the path, so each shape's Template attribute must end in
        // exactly that name.
        string path = PrefabFolder + drop.m_tetrisType;
        var shape = ResourceManager.Instance.LoadPrefab(path, Transform, true);
        if (shape == null) Log.Error("Init prefab " + path);
        else
        {
            shape.Name = "tetris_" + drop.m_tetrisType;
            shape.SetActive(true);
            // Holder and shape are both at the world origin here, so the shape ends up centred on
            // the holder before the holder moves to the born cell.
            shape.Transform.Position = Vector3.Zero;
            // ChangeToFixMode looks for the shape at child index 0.
            shape.Transform.SetAsFirstSibling();
        }
        if (m_emitter != null) Transform.Position = m_emitter.GetCellPos(m_emitter.GetBornPos());
        int layer = SceneObject.World.NameToLayer(Consts.s_layer_2dEnemyBullet);
        // Runs after the shape is loaded so that its colliders are included; inactive ones count
        // too. An unknown layer name gives a negative index and leaves the layers alone.
        if (layer >= 0)
            foreach (var col in SceneObject.GetComponentsInChildren<Collider2D>(true)) col.SceneObject.Layer = layer;
        // Needs m_drop and m_emitter, so it comes after both are set.
        preparePlayAction();
        m_status = Status.startDrop;
        m_mode = mode.drop;
    }

    const int StepFrames = 30;

    /// <summary>
    /// The moves as timed actions on the pattern's frame clock, one after another: every turn and side
    /// move lowers the piece one row in 30 frames (a turn sets the piece to +90 or -90 degrees, it does
    /// not add up); a speed-up falls to the stack of its column. A drop without moves falls straight
    /// down, so that it lands.
    /// </summary>
    public void preparePlayAction()
    {
        m_allPlayerAction.Clear();
        // Without a grid the plan stays empty, and the first drop step then reports finishedDrop.
        if (m_emitter == null) return;
        int a = NebrixManager.Instance.UpdateFrame;
        var cur = m_emitter.GetBornPos();
        float ang = 0;
        var controls = m_drop.m_controls;
        if (controls == null || controls.Length == 0) controls = new[] { EmitterTetrisData.TetrisControl.speedUp };
        int maxX = EmitterTetrisComponent.s_width - 1;
        foreach (var control in controls)
        {
            Int2 next;
            var type = playActionType.move;
            int duration = StepFrames;
            switch (control)
            {
                case EmitterTetrisData.TetrisControl.r_clock:
                    // A turn keeps the column and still costs a row; row 0 is the floor, so a turn
                    // there only changes the angle.
                    next = new Int2(cur.X, System.Math.Max(cur.Y - 1, 0));
                    type = playActionType.rotate;
                    ang = 90;
                    break;
                case EmitterTetrisData.TetrisControl.r_counterClock:
                    next = new Int2(cur.X, System.Math.Max(cur.Y - 1, 0));
                    type = playActionType.rotate;
                    ang = -90;
                    break;
                case EmitterTetrisData.TetrisControl.m_left:
                    // Clamped to the grid: from (4, 15) the piece goes to (3, 14), but from (0, 5)
                    // at the wall it goes to (0, 4), a plain one-row fall.
                    next = new Int2(System.Math.Clamp(cur.X - 1, 0, maxX), System.Math.Max(cur.Y - 1, 0));
                    break;
                case EmitterTetrisData.TetrisControl.m_right:
                    next = new Int2(System.Math.Clamp(cur.X + 1, 0, maxX), System.Math.Max(cur.Y - 1, 0));
                    break;
                case EmitterTetrisData.TetrisControl.speedUp:
                    // The stack height is read now, while planning, for the column that the
                    // earlier moves lead to.
                    int h = m_emitter.getFixMaxHeight(cur.X);
                    next = new Int2(cur.X, h);
                    // Half the step time per row: from row 14 to height 2 takes 12 * 30 / 2 = 180
                    // frames. The minimum of 2 keeps the span above zero when the piece is already
                    // at that height.
                    duration = System.Math.Max(System.Math.Abs(h - cur.Y) * StepFrames / 2, 2);
                    break;
                default:
                    // An unknown control takes neither time nor a cell.
                    continue;
            }
            m_allPlayerAction.Add(new playAction
            {
                m_type = type,
                m_startFrame = a,
                m_stopFrame = a + duration,
                m_startPos = m_emitter.GetCellPos(cur),
                m_stopPos = m_emitter.GetCellPos(next),
                m_ang = type == playActionType.rotate ? ang : 0,
            });
            // The next action continues from the planned cell and frame: a left move starting at
            // frame 100 stops at 130, and a following speed-up starts at 130.
            cur = next;
            a += duration;
        }
    }

    public override bool OnFixUpdateCore()
    {
        switch (m_mode)
        {
            // Only flying can end with true; dropping and landed pieces stay until their mode is
            // changed or they are released elsewhere.
            case mode.fly: return OnFixUpdateCore_fly();
            case mode.drop: OnFixUpdateCore_drop(); return false;
            default: return false;
        }
    }

    public void OnFixUpdateCore_drop()
    {
        if (m_status != Status.startDrop) return;
        m_lifeTime += Time.FixedDeltaTime;
        int f = NebrixManager.Instance.UpdateFrame;
        if (m_allPlayerAction.Count == 0)
        {
            m_status = Status.finishedDrop;
            return;
        }
        playAction? act = null;
        // On a frame shared by two actions the earlier one wins, so it reaches its exact stop
        // position before the next begins.
        foreach (var x in m_allPlayerAction)
            if (x.m_startFrame <= f && f <= x.m_stopFrame) { act = x; break; }
        // Past the end the last action is played with its progress clamped to 1, which leaves the
        // piece exactly on its final cell.
        act ??= m_allPlayerAction[^1];
        playOneAction(act, f);
        if (f > m_allPlayerAction[^1].m_stopFrame) m_status = Status.finishedDrop;
    }

    void playOneAction(playAction act, int f)
    {
        int span = act.m_stopFrame - act.m_startFrame;
        // Frame 115 of an action from 100 to 130 gives 0.5, halfway between the cells.
        float k = span > 0 ? NebrixMath.Clamp01((float)(f - act.m_startFrame) / span) : 1;
        Transform.Position = Vector3.Lerp(act.m_startPos, act.m_stopPos, k);
        // The angle is set in full from the action's first frame; only the position glides.
        if (act.m_type == playActionType.rotate) Transform.EulerAngles = new Vector3(0, 0, act.m_ang);
    }

    /// <summary>Breaks the landed piece into one block per child of its shape, each told its nearest cell.</summary>
    public List<BulletTetrisComponent> ChangeToFixMode()
    {
        m_mode = mode.fix;
        var list = new List<BulletTetrisComponent>();
        if (Transform.ChildCount == 0 || m_nebrix == null || m_emitter == null) return list;
        var shape = Transform.GetChild(0);
        foreach (var block in shape.Children.ToList())
        {
            var c = block.SceneObject.AddComponent<BulletTetrisComponent>();
            // Init_fix does not reparent the block, so it still hangs under this piece's shape.
            // Unless the caller moves it out, ReleaseSelf on the piece destroys it together with
            // the shape.
            c.Init_fix(m_nebrix, m_emitter.GetCellIdx(block.Position));
            list.Add(c);
        }
        return list;
    }

    public void Init_fix(NebrixPattern nebrix, Int2 cellidx)
    {
        m_nebrix = nebrix;
        m_fixPos = cellidx;
        m_emitter = nebrix.GetEmitter() as EmitterTetrisComponent;
        m_createTime = NebrixManager.Instance.UpdateTime;
        m_lifeTime = 0;
        m_status = Status.none;
        m_mode = mode.fix;
    }

    /// <summary>Slides the block to another cell; its cell changes when the slide ends.</summary>
    public void ChangeFixPos(Int2 new_fixpos, float time_s)
    {
        if (m_emitter == null) return;
        // GetFixPos returns the old cell while the slide runs.
        Tween.Move(Transform, m_emitter.GetCellPos(new_fixpos), time_s).OnComplete(() => m_fixPos = new_fixpos);
    }

    /// <summary>Every part of the block flies off upward, each in its own direction between 70 and 110 degrees.</summary>
    public void ChangeToFlyMode()
    {
        m_mode = mode.fly;
        int f = NebrixManager.Instance.UpdateFrame;
        foreach (var child in Transform.Children)
        {
            float a = Rand.Range(FlyInfo.s_min_ang, FlyInfo.s_max_ang) * MathF.PI / 180f;
            // An angle of 90 degrees gives (0, 1), straight up, and 70 gives about (0.34, 0.94),
            // up and to the right.
            m_allFlyInfo[child] = new FlyInfo { m_startFrame = f, m_dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) };
        }
    }

    /// <summary>True once every part was already off the screen at the start of the step.</summary>
    public bool OnFixUpdateCore_fly()
    {
        int f = NebrixManager.Instance.UpdateFrame;
        // Stays true when no living part is left, so a block without parts ends on its first fly
        // step.
        bool all = true;
        foreach (var (node, info) in m_allFlyInfo)
        {
            if (!node.IsAlive()) continue;
            // Tested before the move below, and a part still on screen does not stop the others
            // from moving.
            all = all && NebrixCoord.IsOutside_game2d(node.Position, FlyOutsideMargin);
            float k = NebrixMath.Clamp01((float)(f - info.m_startFrame) / FlyInfo.s_speed_frame);
            // After 25 of the 50 frames the speed is 1.9 - 1.1 * 0.5 = 1.35 units per second.
            float speed = FlyInfo.s_startSpeed + (FlyInfo.s_endSpeed - FlyInfo.s_startSpeed) * k;
            node.Position += info.m_dir * speed * Time.FixedDeltaTime;
        }
        return all;
    }

    public override void ReleaseSelf()
    {
        // Empties the holder before it goes back to the cache, since Init_drop loads a new shape
        // into it. Going backwards keeps the remaining indices valid as children disappear.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(Transform.GetChild(i).SceneObject);
        Tools.EngineExt.ReleaseToCache(SceneObject);
    }

    // ---------- templates ----------

    /// <summary>The kind template: an empty holder with the component; the shape is loaded into each piece.</summary>
    public static void Template(Transform kindNode)
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        o.AddComponent<BulletTetrisComponent>();
        o.SetActive(false);
    }

    /// <summary>
    /// Cells are 1 unit apart, so blocks of this width leave a gap of 0.04 between them.
    /// </summary>
    const float BlockSize = 0.96f;

    /// <summary>
    /// Builds root, block and part levels: ChangeToFixMode splits the root's children, and
    /// ChangeToFlyMode moves a block's children. Cell (0, 0) is the pivot of every turn.
    /// </summary>
    static SceneObject shape(string name, Transform parent, string picture, params (int x, int y)[] cells)
    {
        var root = new SceneObject(name, parent);
        var sprite = ShooterSprites.Get(ShooterSprites.AtlasNebrix, picture);
        // Scales by width only: a sprite 0.48 units wide gets 0.96 / 0.48 = 2. A missing sprite
        // keeps scale 1.
        float scale = sprite != null && sprite.WorldSize.X > 0 ? BlockSize / sprite.WorldSize.X : 1;
        for (int i = 0; i < cells.Length; i++)
        {
            var block = new SceneObject("block_" + i, root.Transform);
            block.Transform.LocalPosition = new Vector3(cells[i].x, cells[i].y, 0);
            var part = new SceneObject("p", block.Transform);
            part.Transform.LocalScale = new Vector3(scale, scale, 1);
            ShooterSprites.Add(part, ShooterSprites.AtlasNebrix, picture, GameOrderType.bullet);
            var c = part.AddComponent<BoxCollider2D>();
            c.IsTrigger = true;
            // Given in unscaled sprite units, because the part's own scale applies to the collider
            // as well.
            if (sprite != null) c.Size = sprite.WorldSize * BulletComponent.COLLIDER_SCALE;
        }
        return root;
    }

    [Template(PrefabFolder + "I")] static SceneObject ShapeI(Transform p) => shape("tetris_I", p, "block_cyan", (-1, 0), (0, 0), (1, 0), (2, 0));
    [Template(PrefabFolder + "J")] static SceneObject ShapeJ(Transform p) => shape("tetris_J", p, "block_blue", (-1, 1), (-1, 0), (0, 0), (1, 0));
    [Template(PrefabFolder + "L")] static SceneObject ShapeL(Transform p) => shape("tetris_L", p, "block_orange", (-1, 0), (0, 0), (1, 0), (1, 1));
    [Template(PrefabFolder + "O")] static SceneObject ShapeO(Transform p) => shape("tetris_O", p, "block_yellow", (0, 0), (1, 0), (0, 1), (1, 1));
    [Template(PrefabFolder + "Z")] static SceneObject ShapeZ(Transform p) => shape("tetris_Z", p, "block_red", (-1, 1), (0, 1), (0, 0), (1, 0));
    [Template(PrefabFolder + "T")] static SceneObject ShapeT(Transform p) => shape("tetris_T", p, "block_purple", (-1, 0), (0, 0), (1, 0), (0, 1));
}
