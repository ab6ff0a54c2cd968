using System.Collections;

namespace Nebrix.Core;

/// <summary>
/// Runs asynchronous jobs along a dependency graph: a job starts once every job it depends on has
/// finished, beginning with the root; the group completes when the end job finishes.
/// </summary>
public class JobGroup
{
    public Dictionary<int, Action<Action>> m_allJobs = new();
    public int m_root = -1;
    public int m_end = -1;
    public Dictionary<int, List<int>> m_allChild = new();
    public Dictionary<int, List<int>> m_allParent = new();
    public Dictionary<int, bool> m_allFinished = new();
    public Action? m_cbFinished;

    readonly HashSet<int> m_started = new();

    public static JobGroup Create() => new();

    public JobGroup AddJob(Action<Action> job, int id)
    {
        if (m_allJobs.ContainsKey(id)) Log.Error("dup id " + id);
        m_allJobs[id] = job;
        return this;
    }

    /// <summary>Adds a job that finishes at the end of the current frame.</summary>
    public JobGroup AddJobWait(int id)
    {
        return AddJob(finished =>
        {
            Behaviour? root = RootComponent();
            if (root == null)
            {
                Log.Error("no root component for wait job " + id);
                World.Current.Post(finished);
                return;
            }
            root.StartCoroutine(job_wait(finished, id));
        }, id);
    }

    /// <summary>j depends on i.</summary>
    public JobGroup AddLine(int i, int j)
    {
        if (!m_allJobs.ContainsKey(i)) Log.Error("bad id " + i);
        if (!m_allJobs.ContainsKey(j)) Log.Error("bad id " + j);
        if (!m_allChild.TryGetValue(i, out var children)) m_allChild[i] = children = new List<int>();
        children.Add(j);
        if (!m_allParent.TryGetValue(j, out var parents)) m_allParent[j] = parents = new List<int>();
        parents.Add(i);
        return this;
    }

    public JobGroup SetRoot(int i)
    {
        if (!m_allJobs.ContainsKey(i)) Log.Error("bad id " + i);
        m_root = i;
        return this;
    }

    public JobGroup SetEnd(int i)
    {
        if (!m_allJobs.ContainsKey(i)) Log.Error("bad id " + i);
        m_end = i;
        return this;
    }

    public void Start(Action? finished)
    {
        if (m_root == -1)
        {
            Log.Error("set root first");
            if (m_end == -1) Log.Error("set end first");
            return;
        }
        if (m_end == -1) Log.Error("set end first");
        m_cbFinished = finished;
        StartJob(m_root);
    }

    public IEnumerator job_wait(Action cb, int id)
    {
        yield return WaitForEndOfFrame.Instance;
        cb?.Invoke();
    }

    /// <summary>Starts a job once; an id without a job is logged and skipped.</summary>
    void StartJob(int id)
    {
        if (!m_allJobs.TryGetValue(id, out var job))
        {
            Log.Error("bad id " + id);
            return;
        }
        if (!m_started.Add(id)) return;
        job(wrapFinishOne(id));
    }

    Action wrapFinishOne(int id) => () => onFinishOne(id);

    void onFinishOne(int id)
    {
        Log.Info("finished one job " + id);
        m_allFinished[id] = true;
        if (id == m_end)
        {
            m_cbFinished?.Invoke();
            return;
        }
        if (!m_allChild.TryGetValue(id, out var children)) return;
        foreach (int child in children.ToArray())
        {
            bool ready = true;
            if (m_allParent.TryGetValue(child, out var parents))
                foreach (int p in parents)
                    if (!m_allFinished.ContainsKey(p)) { ready = false; break; }
            if (ready) StartJob(child);
        }
    }

    /// <summary>The root component; before it exists, the first live behaviour of the root object.</summary>
    static Behaviour? RootComponent()
    {
        if (AppRoot.Current.IsAlive() && AppRoot.Current!.IsActiveAndEnabled) return AppRoot.Current;
        var always = World.Current.Find("always");
        if (always == null || always.IsDestroyed) return null;
        foreach (var c in always.Components)
            if (c is Behaviour b && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>Wait jobs 0..6; job 5 needs both 2 and 6.</summary>
    public static void s_test()
    {
        var group = Create();
        for (int i = 0; i <= 6; i++) group.AddJobWait(i);
        group.AddLine(0, 1).AddLine(1, 2).AddLine(1, 3).AddLine(3, 4).AddLine(4, 6).AddLine(2, 5).AddLine(6, 5)
            .SetRoot(0).SetEnd(5)
            .Start(() => Log.Info("ddddd"));
    }
}

/// <summary>Runs an action when disposed, for clean-up at the end of a scope.</summary>
public class Defer : IDisposable
{
    public Action? m_deferfunc;

    public void SetDeferFunc(Action? func) => m_deferfunc = func;

    public virtual void Dispose()
    {
        m_deferfunc?.Invoke();
        GC.SuppressFinalize(this);
    }
}
