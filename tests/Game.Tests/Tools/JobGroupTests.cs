using Nebrix.Engine;

namespace Game.Tests.Tools;

public class JobGroupTests
{
    sealed class Root : Behaviour { }

    static List<int> FinishedOrder(LogCapture log) => log.Lines
        .Where(l => l.Text.StartsWith("finished one job ", StringComparison.Ordinal))
        .Select(l => int.Parse(l.Text["finished one job ".Length..]))
        .ToList();

    [Fact]
    public void Self_test_graph_finishes_in_dependency_order_once()
    {
        var host = new HeadlessHost();
        new SceneObject("always").AddComponent<Root>();
        host.Frame(1, 0.01f);
        using var log = Log.Capture();
        JobGroup.s_test();
        host.Frame(10, 0.01f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 6, 5 }, FinishedOrder(log));
        Assert.Single(log.Lines, l => l.Text == "ddddd");
    }

    [Fact]
    public void Wait_job_finishes_at_the_end_of_its_frame()
    {
        var host = new HeadlessHost();
        new SceneObject("always").AddComponent<Root>();
        host.Frame(1, 0.01f);
        bool done = false;
        JobGroup.Create().AddJobWait(1).SetRoot(1).SetEnd(1).Start(() => done = true);
        Assert.False(done);
        host.Frame(1, 0.01f);
        Assert.True(done);
    }

    [Fact]
    public void Immediate_jobs_run_depth_first_inside_Start_and_a_child_with_two_parents_starts_once()
    {
        var ran = new List<int>();
        Action<Action> Job(int id) => finished => { ran.Add(id); finished(); };
        int completed = 0;
        JobGroup.Create()
            .AddJob(Job(0), 0).AddJob(Job(1), 1).AddJob(Job(2), 2).AddJob(Job(3), 3)
            .AddLine(0, 1).AddLine(0, 2).AddLine(1, 3).AddLine(2, 3)
            .SetRoot(0).SetEnd(3)
            .Start(() => completed++);
        Assert.Equal(new[] { 0, 1, 2, 3 }, ran);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_later_job_under_the_same_id_replaces_the_earlier()
    {
        using var log = Log.Capture();
        var ran = new List<string>();
        JobGroup.Create()
            .AddJob(f => { ran.Add("first"); f(); }, 1)
            .AddJob(f => { ran.Add("second"); f(); }, 1)
            .SetRoot(1).SetEnd(1).Start(null);
        Assert.Equal(new[] { "second" }, ran);
        Assert.True(log.Contains(LogLevel.Error, "dup id 1"));
    }

    [Fact]
    public void An_unknown_child_id_is_logged_and_skipped()
    {
        using var log = Log.Capture();
        var ran = new List<int>();
        bool done = false;
        JobGroup.Create()
            .AddJob(f => { ran.Add(0); f(); }, 0)
            .AddJob(f => { ran.Add(2); f(); }, 2)
            .AddLine(0, 9).AddLine(0, 2)
            .SetRoot(0).SetEnd(2)
            .Start(() => done = true);
        Assert.Equal(new[] { 0, 2 }, ran);
        Assert.True(done);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "bad id 9"));
    }

    [Fact]
    public void An_unknown_root_id_starts_nothing()
    {
        using var log = Log.Capture();
        JobGroup.Create().AddJob(f => Assert.Fail("ran"), 0).SetRoot(5).SetEnd(0).Start(null);
        Assert.Equal(2, log.Lines.Count(l => l.Text == "bad id 5"));
    }

    [Fact]
    public void Missing_root_or_end_is_reported()
    {
        using var log = Log.Capture();
        JobGroup.Create().AddJob(f => Assert.Fail("ran"), 0).Start(null);
        Assert.True(log.Contains(LogLevel.Error, "set root first"));
        Assert.True(log.Contains(LogLevel.Error, "set end first"));

        bool ran = false, done = false;
        JobGroup.Create().AddJob(f => { ran = true; f(); }, 0).SetRoot(0).Start(() => done = true);
        Assert.True(ran);
        Assert.False(done);
    }

    [Fact]
    public void Finished_job_without_children_starts_nothing()
    {
        var ran = new List<int>();
        bool done = false;
        JobGroup.Create()
            .AddJob(f => { ran.Add(0); f(); }, 0)
            .AddJob(f => { ran.Add(1); }, 1)
            .AddJob(f => { ran.Add(2); f(); }, 2)
            .AddLine(0, 1).AddLine(0, 2)
            .SetRoot(0).SetEnd(1)
            .Start(() => done = true);
        Assert.Equal(new[] { 0, 1, 2 }, ran);
        Assert.False(done);
    }

    [Fact]
    public void Defer_runs_its_action_once_per_dispose()
    {
        new Defer().Dispose();
        int n = 0;
        var d = new Defer();
        d.SetDeferFunc(() => n++);
        using (d) { }
        d.Dispose();
        Assert.Equal(2, n);
    }
}
