/*
 * Plays a new player's path on a headless host against the development server, then searches the
 * captured log for repeated lines and bad resource paths. run and until advance the frames and
 * note in _marks how many lines existed at which game time, so that each line can be dated
 * afterwards. Once start has returned, frames must go through these two, or the clock falls behind
 * and lines are put in the wrong second.
 */
using Nebrix.Engine;

namespace Game.Tests.Screens.Login;

/// <summary>
/// A new player's first minutes against the development server, headless: login, the lobby, the feedback
/// screen typing its hint, the announcements, a level. The log of the whole run must stay readable.
/// </summary>
public sealed class JourneyLogTests : LoginFixture
{
    /// <summary>Same line this many times within one second of game time counts as a flood.</summary>
    const int FloodPerSecond = 5;

    /// <summary>
    /// Line count and game time after each frame. Both only grow, which lets timeOf take the first
    /// match.
    /// </summary>
    readonly List<(int line, float time)> _marks = new();
    float _clock;

    void run(float seconds, LogCapture log)
    {
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            _host.Frame(1, 1 / 60f);
            _clock += 1 / 60f;
            _marks.Add((log.Lines.Count, _clock));
        }
    }

    /// <summary>
    /// framesUntil runs a frame before it calls this, so the mark follows the frame as in run. The
    /// 20000 limit is real milliseconds, not game time.
    /// </summary>
    bool until(Func<bool> done, LogCapture log) => framesUntil(() =>
    {
        _clock += 1 / 60f;
        _marks.Add((log.Lines.Count, _clock));
        return done();
    }, 20000);

    static System.Numerics.Vector2 screenOf(System.Numerics.Vector3 world)
    {
        var p = NebrixCoord.getGameCamera()!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    [Fact]
    public void Login_lobby_feedback_announcements_and_a_level_log_no_floods_and_no_bad_paths()
    {
        using var log = Log.Capture();
        start();
        Assert.True(until(() => UIManager.Instance.GetUIInfo(UI.UIMain)!.m_status == UIInfo.Status.isNormal, log),
            string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Text)));
        run(2, log);

        UIManager.Instance.ShowUI(UI.UIFeedback, null, null);
        run(8, log);
        UIManager.Instance.HideUI(UI.UIFeedback, null);
        run(1, log);

        UIManager.Instance.ShowUI(UI.DlgAnnouncement, null, null);
        Assert.True(until(() => UIManager.Instance.GetUIInfo(UI.DlgAnnouncement)!.m_status == UIInfo.Status.isNormal, log));
        run(3, log);
        UIManager.Instance.HideUI(UI.DlgAnnouncement, null);
        run(1, log);

        Helper.JumpToNebrix(0, NebrixLogic.mode.normal, null);
        var hud = (UINebrix?)null;
        // The screen can exist before its guide is active, so both are awaited; FinishGuide then
        // lets the level go on.
        Assert.True(until(() => (hud = UIManager.Instance.GetUI(UI.UINebrix) as UINebrix) != null && hud.m_trGuide?.SceneObject.ActiveSelf == true, log));
        hud!.FinishGuide();
        var ship = PlayerBehaviour.Instance!;
        _host.Press(screenOf(ship.Transform.Position));
        run(20, log);
        Assert.True(NebrixManager.Instance.UpdateTime > 10, "the level plays");

        var lines = log.Lines.ToList();
        // Written before the checks, so the whole log is there to read when one of them fails.
        File.WriteAllLines(Path.Combine(Path.GetTempPath(), "journey.log"), lines.Select(l => l.Level + " " + l.Text));
        float timeOf(int index)
        {
            // A line belongs to the first frame whose count exceeds its index: with marks (3, 0.1)
            // and (5, 0.2), index 3 dates to 0.2.
            foreach (var m in _marks) if (m.line > index) return m.time;
            return _clock;
        }
        // Groups equal texts by whole second of game time: five in one second pass, six are
        // reported.
        var floods = lines.Select((l, i) => (l.Text, t: (int)timeOf(i)))
            .GroupBy(x => x).Where(g => g.Count() > FloodPerSecond)
            .Select(g => $"{g.Count()} x \"{g.Key.Text}\" in second {g.Key.t}").ToList();
        Assert.True(floods.Count == 0, string.Join("\n", floods));
        Assert.DoesNotContain(lines, l => l.Text.StartsWith("bad url", StringComparison.Ordinal) || l.Text.StartsWith("cant find", StringComparison.Ordinal));
    }
}
