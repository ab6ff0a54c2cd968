namespace Nebrix.Core;

/// <summary>
/// Seconds and frame timers. A callback answers its next interval; 0 or less ends the timer. A timer with an
/// owner is dropped without a call once the owner is found destroyed when the timer falls due.
/// The table is not changed while a pass walks it: additions and stops made by callbacks wait for its end.
/// </summary>
public class TimerManager : Singleton<TimerManager>
{
    public class Param
    {
        public int m_id;
        public int m_nType;
        public float m_time;
        public float m_accTime;
        public ActionRet<float>? m_action;
        public int m_frame;
        public int m_accFrame;
        public ActionRet<int>? m_actionFrame;
        public SceneObject? m_checkObj;
        public bool m_needCheck;
    }

    public static readonly int s_type_timer = 0;
    public static readonly int s_type_frame = 1;

    const int FirstId = 1111;

    static readonly Dictionary<int, Param> s_timers = new();
    static readonly List<int> m_removeTimer = new();
    static int m_timerID = FirstId;
    static bool m_islock;
    static readonly List<Param> m_addTimer_delayed = new();

    /// <summary>Calls back once the given seconds of game time have been counted.</summary>
    public int AddTimer(float seconds, ActionRet<float> callback, SceneObject? owner = null)
    {
        var p = new Param
        {
            m_id = m_timerID++,
            m_nType = s_type_timer,
            m_time = seconds,
            m_accTime = 0,
            m_action = callback,
            m_checkObj = owner,
            m_needCheck = owner != null,
        };
        return add(p);
    }

    /// <summary>Calls back in the pass whose count reaches the given number of passes (frames).</summary>
    public int AddFrameTimer(int frames, ActionRet<int> callback, SceneObject? owner = null)
    {
        var p = new Param
        {
            m_id = m_timerID++,
            m_nType = s_type_frame,
            m_frame = frames,
            m_accFrame = 0,
            m_actionFrame = callback,
            m_checkObj = owner,
            m_needCheck = owner != null,
        };
        return add(p);
    }

    static int add(Param p)
    {
        if (m_islock) m_addTimer_delayed.Add(p);
        else s_timers[p.m_id] = p;
        return p.m_id;
    }

    /// <summary>Ends a timer without a further call; ids of no live timer are ignored.</summary>
    public void StopTimer(int id)
    {
        if (!m_islock)
        {
            s_timers.Remove(id);
            return;
        }
        if (!m_removeTimer.Contains(id)) m_removeTimer.Add(id);
        for (int i = m_addTimer_delayed.Count - 1; i >= 0; i--)
            if (m_addTimer_delayed[i].m_id == id) m_addTimer_delayed.RemoveAt(i);
    }

    /// <summary>One pass over every timer; the root component runs it once per frame.</summary>
    public void Update()
    {
        if (m_islock)
        {
            Log.Error("is locked");
            return;
        }
        m_islock = true;
        m_removeTimer.Clear();
        try
        {
            float dt = Time.DeltaTime;
            foreach (var p in s_timers.Values) step(p, dt);
        }
        finally
        {
            // Whatever a callback did, the pass finishes its removals and additions and lets go of the lock.
            foreach (int id in m_removeTimer) s_timers.Remove(id);
            m_removeTimer.Clear();
            foreach (var p in m_addTimer_delayed) s_timers[p.m_id] = p;
            m_addTimer_delayed.Clear();
            m_islock = false;
        }
    }

    static void step(Param p, float dt)
    {
        bool seconds = p.m_nType == s_type_timer;
        if (seconds)
        {
            p.m_accTime += dt;
            if (p.m_accTime < p.m_time) return;
        }
        else
        {
            p.m_accFrame += 1;
            if (p.m_accFrame < p.m_frame) return;
        }
        if (m_removeTimer.Contains(p.m_id)) return;
        if (p.m_needCheck && !p.m_checkObj.IsAlive())
        {
            m_removeTimer.Add(p.m_id);
            return;
        }

        try
        {
            if (seconds)
            {
                float r = p.m_action != null ? p.m_action() : 0;
                if (r > 0)
                {
                    p.m_time = r;
                    p.m_accTime -= r;
                }
                else m_removeTimer.Add(p.m_id);
            }
            else
            {
                int r = p.m_actionFrame != null ? p.m_actionFrame() : 0;
                if (r > 0)
                {
                    p.m_frame = r;
                    p.m_accFrame -= r;
                }
                else m_removeTimer.Add(p.m_id);
            }
        }
        catch (Exception e)
        {
            Log.Error("timer failed " + p.m_id + " " + e);
            if (!m_removeTimer.Contains(p.m_id)) m_removeTimer.Add(p.m_id);
        }
    }

    /// <summary>Number of live timers (diagnostics and tests).</summary>
    internal static int Count => s_timers.Count;

    internal static bool IsLive(int id) => s_timers.ContainsKey(id);

    static TimerManager() => GameState.Register(ResetForTests);

    /// <summary>Forgets every timer and restarts the ids; tests only.</summary>
    internal static new void ResetForTests()
    {
        s_timers.Clear();
        m_removeTimer.Clear();
        m_addTimer_delayed.Clear();
        m_timerID = FirstId;
        m_islock = false;
        Singleton<TimerManager>.ResetForTests();
    }
}
