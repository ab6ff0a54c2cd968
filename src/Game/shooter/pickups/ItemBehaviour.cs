using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The pickups of a level: hearts, speed-ups and score tokens drift in from the playfield's sides in timed
/// waves, fly to the ship once inside its absorb radius and are credited on arrival; strays are removed once
/// well off screen. Removed pickups are only deactivated and reused by the next wave of their kind.
/// </summary>
public class ItemBehaviour : Behaviour
{
    public enum ItemType { heart = 0, speedup = 1, score = 2 }

    public static ItemBehaviour? Instance { get; private set; }

    public static float s_INTERVAL_heart = 1500;
    public static int s_COUNT_heart = 1;
    public static float s_SPEED_heart = 0.01f;
    public static float s_INTERVAL_speedup = 300;
    public static int s_COUNT_speedup = 2;
    public static float s_SPEED_speedup = 0.01f;
    public static float s_INTERVAL_score = 200;
    public static int s_COUNT_score = 10;
    public static float s_SPEED_score = 0.02f;
    public static float s_absorb_speedUp = 3;

    /// <summary>Drift steps during which a pickup is never removed for being off screen.</summary>
    const int MinDriftSteps = 800;
    const float OutsideMargin = 100;

    public class itemInfo
    {
        public ItemType m_type;
        public int m_nextCreateFrame;
        public float m_interval;
        public int m_count;
        public float m_speed;
        public List<itemObjInfo> m_allObjsInfo = new();
    }

    public class itemObjInfo
    {
        public SceneObject m_gameObject = null!;
        public Vector3 m_dir;
        public int m_updateCount;
        public float m_speed;
        public bool m_isAbsorb;
        public bool m_toDelete;
    }

    public int m_updateFrame { get; set; }
    /// <summary>Filled at start in the order heart, score, speedup, the order of every pass.</summary>
    public readonly Dictionary<ItemType, itemInfo> m_allItems = new();
    readonly List<itemInfo> m_order = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        ensureInfos();
        ResetTime();
    }

    void ensureInfos()
    {
        if (m_order.Count > 0) return;
        add(ItemType.heart, s_INTERVAL_heart, s_COUNT_heart, s_SPEED_heart);
        add(ItemType.score, s_INTERVAL_score, s_COUNT_score, s_SPEED_score);
        add(ItemType.speedup, s_INTERVAL_speedup, s_COUNT_speedup, s_SPEED_speedup);
    }

    void add(ItemType type, float interval, int count, float speed)
    {
        var info = new itemInfo { m_type = type, m_interval = interval, m_count = count, m_speed = speed };
        m_allItems[type] = info;
        m_order.Add(info);
    }

    /// <summary>A random whole interval in [0.8 v, 1.2 v), both ends floored.</summary>
    static int randomInterval(float v) => Rand.Range((int)MathF.Floor(0.8f * v), (int)MathF.Floor(1.2f * v));

    /// <summary>New first spawn frames for every kind and the step count back to 0.</summary>
    public void ResetTime()
    {
        ensureInfos();
        foreach (var info in m_order) info.m_nextCreateFrame = randomInterval(info.m_interval);
        m_updateFrame = 0;
    }

    /// <summary>Every live pickup is deactivated, last to first, and the lists emptied.</summary>
    public void CleanCache()
    {
        foreach (var info in m_order)
        {
            var list = info.m_allObjsInfo;
            for (int i = list.Count - 1; i >= 0; i--) releaseItem(list[i].m_gameObject);
            list.Clear();
        }
    }

    protected override void FixedUpdate()
    {
        if (NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        m_updateFrame += 1;
        var ship = PlayerBehaviour.Instance;
        bool haveShip = ship.IsAlive();
        foreach (var info in m_order)
        {
            foreach (var o in info.m_allObjsInfo)
            {
                if (!o.m_gameObject.IsAlive()) { o.m_toDelete = true; continue; }
                var tr = o.m_gameObject.Transform;
                if (o.m_isAbsorb)
                {
                    if (!haveShip) continue;
                    var target = ship!.Transform.Position;
                    var d = target - tr.Position;
                    float dist = d.Length();
                    float step = o.m_speed * s_absorb_speedUp;
                    if (dist < step)
                    {
                        ship.OnAbsorbEnd(info.m_type);
                        o.m_toDelete = true;
                    }
                    else tr.Position += d / dist * step;
                    continue;
                }
                tr.Position += o.m_dir * o.m_speed;
                if (o.m_updateCount > MinDriftSteps && NebrixCoord.IsOutside_game2d(tr.Position, OutsideMargin)) o.m_toDelete = true;
                o.m_updateCount += 1;
                if (haveShip && ship!.IsInAbsorbRange(tr.Position)) o.m_isAbsorb = true;
            }
        }
        if (NebrixManager.Instance.UpdateTime < Consts.s_play.m_maxTime_s)
            foreach (var info in m_order)
                if (info.m_nextCreateFrame <= m_updateFrame) create(info, m_updateFrame);
        foreach (var info in m_order)
        {
            var list = info.m_allObjsInfo;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!list[i].m_toDelete) continue;
                releaseItem(list[i].m_gameObject);
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>One wave of a kind; the next wave is due a random interval after updateframe.</summary>
    public void create(itemInfo info, int updateframe)
    {
        var node = Transform.Find(info.m_type.ToString());
        var template = node != null && node.ChildCount > 0 ? node.GetChild(0) : null;
        for (int i = 0; i < info.m_count && template != null; i++)
        {
            var obj = Tools.EngineExt.CreateFromCache(template);
            if (obj == null) break;
            initItem(out var start, out var dir);
            obj.Transform.Position = start;
            info.m_allObjsInfo.Add(new itemObjInfo
            {
                m_gameObject = obj,
                m_dir = dir,
                m_speed = Rand.Range(0.8f * info.m_speed, 1.2f * info.m_speed),
                m_updateCount = 0,
            });
        }
        if (template == null) Log.Error("no pickup template " + info.m_type);
        info.m_nextCreateFrame = updateframe + randomInterval(info.m_interval);
    }

    /// <summary>A start just left or right of the playfield and a unit drift toward its lower 60 %.</summary>
    public void initItem(out Vector3 start, out Vector3 dir)
    {
        float u = Rand.Range(-0.2f, 0.2f);
        float x = u > 0 ? u + 1 : u;
        float y = Rand.Range(-0.2f, 0.6f);
        start = NebrixCoord.Nebrix2game(x, y);
        start.Z = 0;
        var aim = NebrixCoord.Nebrix2game(Rand.Range(0f, 1f), 0.6f * Rand.Range(0f, 1f));
        var d = new Vector3(aim.X, aim.Y, 0) - start;
        float len = d.Length();
        dir = len > 0 ? d / len : new Vector3(0, -1, 0);
    }

    public void releaseItem(SceneObject? obj) => Tools.EngineExt.ReleaseToCache(obj);

    static ItemBehaviour() => GameState.Register(ResetForTests);

    internal static void ResetForTests() => Instance = null;
}
