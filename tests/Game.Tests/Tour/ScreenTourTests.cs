using System.Text;
using Nebrix.Engine;

namespace Game.Tests.Tour;

/// <summary>
/// The screen tour: every screen and dialog in the three languages and the three account states, looked at
/// as a player sees them. It fails on every fault that is not in the known-faults list, and on every listed
/// fault that no longer occurs, so the list only ever shrinks. The faults found are written to
/// TestResults/tour-faults.txt; the window run also writes one contact sheet per language.
/// </summary>
[Collection("Window")]
public sealed class ScreenTourTests
{
    public static readonly string[] Languages = { "cn", "tc", "en" };

    [Fact]
    public void The_tour_on_the_headless_host_finds_only_the_known_faults() => Tour(() => new HeadlessTourHost(), null);

    [Nebrix.Tests.WindowFact]
    public void The_tour_in_the_window_finds_only_the_known_faults_and_draws_the_contact_sheets()
    {
        var sheets = new Dictionary<string, ContactSheet>();
        Tour(() => new WindowTourHost(), (name, session) =>
        {
            if (!sheets.TryGetValue(session.Lan, out var sheet)) sheets[session.Lan] = sheet = new ContactSheet();
            var px = session.Host.Pixels(out int w, out int h);
            if (px != null) sheet.Add(name + " · " + session.State.ToString().ToLowerInvariant(), px, w, h);
        });
        foreach (var (lan, sheet) in sheets)
            sheet.Save(Path.Combine(Nebrix.Tests.TestResultsFolder.Path, "tour-" + lan + ".png"), "Nebrix screen tour: " + lan);
    }

    static void Tour(Func<TourHost> host, Action<string, TourSession>? shot)
    {
        var faults = new List<TourFault>();
        Progress.Start(shot == null ? "headless tour" : "window tour");
        string data = Path.Combine(Path.GetTempPath(), "nebrix-tour-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var lan in Languages)
            {
                var server = TourServer.Start(Path.Combine(data, lan), lan);
                try
                {
                    foreach (var state in new[] { TourState.Empty, TourState.Typical, TourState.Full })
                    {
                        using var session = new TourSession(server, host, lan, state);
                        ScreenTour.Walk(session, faults, shot);
                    }
                    foreach (var (mode, screen) in new[] { (EditWindow.mazeWindow, UI.UIMazeWindow), (EditWindow.pointImageWindow, UI.UIPointImageWindow) })
                    {
                        using var session = new TourSession(server, host, lan, TourState.Empty, mode);
                        ScreenTour.WalkEditor(session, screen, faults, shot);
                    }
                }
                finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Report(faults);
    }

    /// <summary>Writes every fault found, and fails on the new ones and on the listed ones that are gone.</summary>
    static void Report(List<TourFault> faults)
    {
        var byId = new Dictionary<string, TourFault>();
        foreach (var f in faults) byId.TryAdd(f.Id, f);
        string folder = Path.GetDirectoryName(Nebrix.Tests.TestResultsFolder.Path)!;
        // Grouped for reading: one line per screen, element and check, with where it shows.
        var sb = new StringBuilder();
        foreach (var g in byId.Values.GroupBy(f => (f.Screen, f.Element, f.Check)).OrderBy(g => g.Key.Screen, StringComparer.Ordinal)
                     .ThenBy(g => g.Key.Element, StringComparer.Ordinal).ThenBy(g => g.Key.Check, StringComparer.Ordinal))
            sb.Append(g.Key.Screen).Append(" | ").Append(g.Key.Element).Append(" | ").Append(g.Key.Check).Append(" | ")
              .Append(g.First().Detail).Append(" [").Append(string.Join(" ", g.Select(f => f.Lang + "/" + f.State))).AppendLine("]");
        File.WriteAllText(Path.Combine(folder, "tour-faults.txt"), sb.ToString());
        // The list as it stands now, ready to replace the known-faults list once faults are mended.
        File.WriteAllLines(Path.Combine(folder, "tour-known-faults.txt"),
            byId.Keys.Order(StringComparer.Ordinal).Select(id => "        \"" + id.Replace("\"", "\\\"") + "\","));

        var known = KnownFaults.All.ToHashSet();
        var unknown = byId.Keys.Where(k => !known.Contains(k)).Order(StringComparer.Ordinal).ToList();
        var gone = known.Where(k => !byId.ContainsKey(k)).Order(StringComparer.Ordinal).ToList();
        var msg = new StringBuilder();
        if (unknown.Count > 0)
        {
            msg.AppendLine(unknown.Count + " faults not in the known-faults list:");
            foreach (var k in unknown) msg.AppendLine("  " + byId[k]);
        }
        if (gone.Count > 0)
        {
            msg.AppendLine(gone.Count + " known faults no longer occur (take them off the list):");
            foreach (var k in gone) msg.AppendLine("  " + k);
        }
        Assert.True(msg.Length == 0, msg.ToString());
    }
}
