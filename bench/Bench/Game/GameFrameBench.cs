/*
 * Runs the desktop program in a temporary data folder, takes a new guest from the lobby into a
 * level and measures its frames. Step runs one frame and turns the running totals of the runtime,
 * engine and system into that frame's own share, left in Last; RunUntil repeats it until a
 * condition holds and can collect the frames in a list. Reset must come before the first recorded
 * frame so that earlier work is not charged to it. Run then splits the list at the start of play
 * and passes it to the reporting methods, and ends with a comparison of two drawing paths if the
 * level is still running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Bench.Game;

/// <summary>
/// The real program on its own development server, in the window (needs a display: xvfb-run): a new guest
/// logs in, the lobby's pop-ups are closed, level 19 is started from the lobby (ship unharmed, all levels
/// open) and its frames are measured straight into the window for BENCH_SECONDS (60) of play: median, 99 %
/// and max frame, the split update / draw list / execute / present, and the longest frames with what
/// happened in them (collections, GC pause, methods compiled, textures uploaded, templates built). Then as
/// long again alternating blocks of frames straight to the window and through the virtual-screen render
/// texture, for the ratio of the two in the same run. Goals: median at or under 0.6x the render-texture
/// path; max frame under 2x the median after the level's first second.
/// </summary>
public sealed class GameFrameBench : IBenchmark
{
    public string Name => "game.frame";

    /// <summary>
    /// Block is the number of frames drawn on one path before the comparison switches to the other.
    /// </summary>
    const int Level = 19, Block = 30;

    /// <summary>
    /// The figures of one frame; apart from the host's timings and Level, they are differences
    /// between two readings. As a struct it is stored inside the list, so recording a frame makes
    /// no object that would show up in the allocation figures.
    /// </summary>
    struct Frame
    {
        /// <summary>
        /// The times are in milliseconds, but Level is in seconds of play and is -1 for frames
        /// before play began.
        /// </summary>
        public double Total, Update, Build, Execute, Present, Level;
        public long Allocated, MainAllocated;
        public int Gen0, Gen1, Gen2, Jit, MainJit, Uploads, Templates, Copies;
        public double GcPause;
        /// <summary>CPU time of all the process's threads in the frame, and how often the system took a CPU away from them.</summary>
        public double Cpu;
        public long Preempted;
    }

    RaylibHost _host = null!;
    /// <summary>
    /// Readings at the end of the previous Step, or at Reset. The next Step subtracts them, so
    /// whatever runs between two Steps, such as RunUntil's condition, counts towards the later
    /// frame.
    /// </summary>
    long _lastAlloc, _lastMainAlloc;
    int _lastGen0, _lastGen1, _lastGen2, _lastJit, _lastMainJit, _lastUploads, _lastTemplates, _lastCopies;
    TimeSpan _lastPause;
    double _lastCpu;
    long _lastPreempted;
    /// <summary>
    /// The clock's seconds when play began; negative until then, which Step uses to mark frames
    /// from before play.
    /// </summary>
    double _levelStart = -1;
    readonly Stopwatch _clock = new();

    public void Run()
    {
        if (!RaylibHost.DisplayAvailable) { Console.WriteLine("no display: run under xvfb-run"); return; }
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("BENCH_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 60;
        string temp = Path.Combine(Path.GetTempPath(), "nebrix-bench-" + Guid.NewGuid().ToString("N"));
        // Must be set before the program starts: the new, uniquely named folder holds no earlier
        // player's data, and the finally block deletes it.
        AppPaths.OverrideWritableFolder(temp);
        try
        {
            using var host = Nebrix.Desktop.Program.Start(unthrottled: true);
            _host = host;
            _clock.Start();
            if (!RunUntil(() => UIManager.Instance.IsVisible(UI.UIMain) && UIManager.Instance.IsVisible(UI.UITop), 120))
            {
                Console.WriteLine("the lobby did not open");
                return;
            }
            Console.WriteLine($"lobby after {_clock.Elapsed.TotalSeconds:F1} s");
            // Pop-ups come one after another as the lobby's requests answer: close whatever shows for a while.
            var popups = Enum.GetValues<UI>().Where(k => k.ToString().StartsWith("Dlg", StringComparison.Ordinal)).ToArray();
            var closed = new HashSet<UI>();
            // The time is fixed and does not depend on whether a pop-up shows, since another may
            // still open after the last one was closed.
            var until = _clock.Elapsed.TotalSeconds + 4;
            while (_clock.Elapsed.TotalSeconds < until)
            {
                foreach (var k in popups)
                    if (UIManager.Instance.IsVisible(k)) { UIManager.Instance.HideUI(k); closed.Add(k); }
                Step();
            }
            Console.WriteLine("pop-ups closed: " + (closed.Count == 0 ? "none" : string.Join(", ", closed)));
            // Read before the level loads, so it can be compared with the figure printed after
            // play.
            double lobbyMb = ResidentMb();

            // A new guest has only the first level open: the levels before it are played and won on the
            // server first, one report after another, as finished plays would report them.
            int won = 0;
            // Each level takes two messages, a begin and a win report, and begun tells which one
            // is due. For level 0 the first answer sets begun; the second raises won to 1 and
            // clears it. Reaching 19 thus takes 38 accepted messages, for levels 0 to 18.
            bool begun = false, waiting = false, refused = false;
            double openUntil = _clock.Elapsed.TotalSeconds + 60;
            while (won < Level && !refused && _clock.Elapsed.TotalSeconds < openUntil)
            {
                // Only one request is open at a time, so the answers cannot get out of step with
                // begun and won.
                if (!waiting)
                {
                    var req = begun ? new msg.NebrixReq { nLevel = won, nScore = 1000, isWin = true, time_s = 90 } : new msg.NebrixReq { nLevel = won, isBeginPlay = true };
                    // A negative result from Send leaves waiting false, so the same request is
                    // tried again after the next frame. A refusal ends the loop, and the check on
                    // won below then reports it.
                    waiting = MsgManager.Instance.Send(msg.IDMsg.nebrixReq, new msg.AllMsgC2S { nebrixReq = req },
                        _ => { waiting = false; if (begun) won++; begun = !begun; },
                        r => { waiting = false; refused = true; Console.WriteLine("refused: " + r.head.ErrDesc); }) >= 0;
                }
                Step();
            }
            if (won < Level)
            {
                Console.WriteLine($"the server did not open level {Level}: {won} levels won");
                return;
            }

            var setting = GameSetting.Instance!;
            setting.m_godMode = true;   // hits cost nothing, so the level runs on
            setting.m_unlockAll = true;
            SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
            var main = (UIMain)UIManager.Instance.GetUI(UI.UIMain)!;
            main.m_nSelectedLevel = Level;
            main.onClickStart();

            // From the start click on, every frame is kept: the level's first frames are where hitches were.
            // Sized for the whole run, so the bench's own list does not show in the allocation figures.
            var frames = new List<Frame>(System.Math.Max(4096, (int)(seconds * 400)));
            // Takes new readings after the click, so the work done since the last lobby frame is
            // not charged to the first recorded one.
            Reset();
            bool playing = RunUntil(() => NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying, 60, frames);
            if (!playing)
            {
                Console.WriteLine($"level {Level} did not start: shooter screen shown {UIManager.Instance.IsVisible(UI.UINebrix)}, status {NebrixLogic.Instance.m_status}, in room {NebrixLogic.Instance.IsInRoom()}");
                return;
            }
            // Splits the list: entries before this index belong to the loading of the level, the
            // rest to play.
            int startFrames = frames.Count;
            Console.WriteLine($"level {Level} playing after {frames.Count} frames ({frames.Sum(f => f.Total) / 1000:F1} s of frames) from the start click");
            // Set only once the level plays; from here on Step stamps frames with seconds of play.
            _levelStart = _clock.Elapsed.TotalSeconds;
            // Made only on request, since the listener itself does work and allocates during the
            // frames being measured.
            using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOC") != null ? new AllocationSampler() : null;
            // BENCH_GC_PROBE=s: a young collection at that second of play, to see what the first one in play
            // would cost (allocation is low enough that a minute of play may see none).
            double probeAt = double.TryParse(Environment.GetEnvironmentVariable("BENCH_GC_PROBE"), NumberStyles.Float, CultureInfo.InvariantCulture, out double pa) ? pa : -1;
            // The condition holds both when the time is up and when play has stopped, so
            // StillPlaying is asked once more afterwards to tell the two apart. The limit lies 5 s
            // beyond the wanted time and only matters if the condition never holds.
            bool ended = !RunUntil(() =>
            {
                if (probeAt >= 0 && _clock.Elapsed.TotalSeconds - _levelStart >= probeAt)
                {
                    // Cleared first, so the probe runs once. Its pause falls between two Steps and
                    // shows up in the next recorded frame.
                    probeAt = -1;
                    var before = GC.GetTotalPauseDuration();
                    GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                    Console.WriteLine($"  young collection probe at {_clock.Elapsed.TotalSeconds - _levelStart:F1} s of play: pause {(GC.GetTotalPauseDuration() - before).TotalMilliseconds:F2} ms");
                    before = GC.GetTotalPauseDuration();
                    GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                    Console.WriteLine($"  and one more straight after: pause {(GC.GetTotalPauseDuration() - before).TotalMilliseconds:F2} ms");
                }
                return _clock.Elapsed.TotalSeconds - _levelStart >= seconds || !StillPlaying();
            }, seconds + 5, frames) || !StillPlaying();
            var level = frames.Skip(startFrames).ToList();
            Console.WriteLine($"resident memory: lobby {lobbyMb:F0} MB, level {Level} {ResidentMb():F0} MB (goal under 150 MB; game.startup prints a bare window's)");
            Report("straight to the window", level, print: true);
            // Leaves out the first second of play, so that frames still settling in do not decide
            // the maximum or the median used as the yardstick.
            var settled = level.Where(f => f.Level >= 1).ToList();
            double med = Median(settled.Select(f => f.Total));
            double maxSettled = settled.Count == 0 ? 0 : settled.Max(f => f.Total);
            Console.WriteLine($"  after the level's first second: max {maxSettled:F2} ms = {maxSettled / med:F2}x the median (goal < 2)");
            // Their CPU time and preemptions are set against those of all frames: a slow frame
            // with ordinary CPU time but many preemptions points to the system and not to the
            // game's work.
            var slow = settled.Where(f => f.Total > 2 * med).ToList();
            if (slow.Count > 0)
                Console.WriteLine($"  frames over 2x the median after the first second: {slow.Count}; their medians: cpu {Median(slow.Select(f => f.Cpu)):F1} ms, preempted {Median(slow.Select(f => (double)f.Preempted)):F0} times,"
                    + $" update and draw list {Median(slow.Select(f => f.Update + f.Build)):F2} ms (all frames: cpu {Median(settled.Select(f => f.Cpu)):F1}, preempted {Median(settled.Select(f => (double)f.Preempted)):F0}, update and draw list {Median(settled.Select(f => f.Update + f.Build)):F2})");
            Longest("longest frames from the start click", frames, startFrames, f => f.Total);
            Longest("longest update and draw list (the game's own work) from the start click", frames, startFrames, f => f.Update + f.Build);
            Events(level);
            sampler?.Print();
            // The comparison needs a running level, so it is skipped when play has stopped.
            if (ended) { Console.WriteLine("the level ended or the ship left before the time was up"); return; }
            if (Environment.GetEnvironmentVariable("BENCH_COMPARE") == "0") return;

            // Same level, same run: blocks of frames on either path, each block's first frame left out
            // (a switch may make the render texture).
            var straight = new List<Frame>();
            var texture = new List<Frame>();
            double compareStart = _clock.Elapsed.TotalSeconds;
            for (int block = 0; _clock.Elapsed.TotalSeconds - compareStart < seconds && StillPlaying(); block++)
            {
                // Even blocks go straight to the window and odd ones through the render texture,
                // so both paths see nearly the same stretch of the level.
                bool toWindow = block % 2 == 0;
                host.RaylibRenderer.DrawToWindow = toWindow;
                for (int i = 0; i < Block; i++)
                {
                    Step();
                    // Blocks 0 and 1, one on each path, serve as warm-up and are not counted. Each
                    // later block gives 29 of its 30 frames.
                    if (i > 0 && block > 1) (toWindow ? straight : texture).Add(Last);
                }
            }
            host.RaylibRenderer.DrawToWindow = true;
            Console.WriteLine($"interleaved blocks of {Block} frames, {seconds:F0} s:");
            var a = Report("straight to the window", straight, print: true);
            var b = Report("render texture, scaled at present", texture, print: true);
            Console.WriteLine($"  ratio straight / render texture: median {a / b:F2}x (goal at or under 0.6)");
        }
        finally
        {
            // The host's using scope is the try block, so it is already disposed here. The program
            // is stopped before its folder is deleted, and a folder that cannot be deleted does
            // not hide the benchmark's result.
            Nebrix.Desktop.Program.Stop();
            try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Both tests are needed: the status has to be playing and the shooter screen has to be the one
    /// shown.
    /// </summary>
    static bool StillPlaying() =>
        NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying && UIManager.Instance.IsVisible(UI.UINebrix);

    /// <summary>
    /// The frame most recently measured. Each Step replaces it, and adding it to a list stores a
    /// copy.
    /// </summary>
    Frame Last;

    /// <summary>
    /// Sets the starting point for the differences without running a frame. Any counter added to
    /// Step needs its first reading here too, or the first recorded frame would include everything
    /// since the process began.
    /// </summary>
    void Reset()
    {
        // False asks for the approximate total, as the precise one is costly to gather.
        _lastAlloc = GC.GetTotalAllocatedBytes(false);
        _lastMainAlloc = GC.GetAllocatedBytesForCurrentThread();
        _lastGen0 = GC.CollectionCount(0); _lastGen1 = GC.CollectionCount(1); _lastGen2 = GC.CollectionCount(2);
        _lastJit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(false);
        // True limits the count to methods compiled on the calling thread; the line above counts
        // those of all threads.
        _lastMainJit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(true);
        _lastCopies = SceneObject.CopyCount;
        _lastUploads = _host.RaylibRenderer.UploadCount;
        _lastTemplates = Templates.BuiltCount;
        _lastPause = GC.GetTotalPauseDuration();
        (_lastCpu, _lastPreempted) = Usage();
    }

    /// <summary>
    /// The fields must keep the order and size of the C library's struct on 64-bit Linux: two times
    /// of two 64-bit values each, then 14 counters, 144 bytes in all. A missing or moved field
    /// would shift the ones after it, and NIvcsw comes last.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSec, UserMicro, SysSec, SysMicro;
        public long MaxRss, Ixrss, Idrss, Isrss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NVcsw, NIvcsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>Milliseconds of CPU used by the process so far and its involuntary context switches (Linux; zeros elsewhere).</summary>
    static (double Cpu, long Preempted) Usage()
    {
        // The platform test comes first, so the C library is not called elsewhere. The argument 0
        // asks for the whole process with all its threads, and a result other than 0 means
        // failure.
        if (!OperatingSystem.IsLinux() || GetRUsage(0, out var u) != 0) return (0, 0);
        // Seconds and microseconds are both brought to milliseconds: 2 s and 500,000 microseconds
        // give 2000 + 500 = 2500.
        return ((u.UserSec + u.SysSec) * 1000.0 + (u.UserMicro + u.SysMicro) / 1000.0, u.NIvcsw);
    }

    void Step()
    {
        // One frame, run on this thread; this is why the per-thread allocation and compile counts
        // describe the frame's own work.
        _host.RunFrames(1);
        var r = _host.RaylibRenderer;
        // The totals go into locals before the Frame is filled, and the same values become the
        // next starting point. Reading them a second time for that would lose what happened in
        // between.
        long alloc = GC.GetTotalAllocatedBytes(false), mainAlloc = GC.GetAllocatedBytesForCurrentThread();
        // A collection of an older generation also raises the counts of the younger ones, so g0
        // alone covers every collection.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int jit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(false);
        int mainJit = (int)System.Runtime.JitInfo.GetCompiledMethodCount(true);
        var pause = GC.GetTotalPauseDuration();
        var (cpu, preempted) = Usage();
        Last = new Frame
        {
            Total = _host.FrameMs, Update = _host.UpdateMs, Build = r.BuildMs, Execute = r.ExecuteMs, Present = r.PresentMs,
            Level = _levelStart < 0 ? -1 : _clock.Elapsed.TotalSeconds - _levelStart,
            Allocated = alloc - _lastAlloc, MainAllocated = mainAlloc - _lastMainAlloc,
            Gen0 = g0 - _lastGen0, Gen1 = g1 - _lastGen1, Gen2 = g2 - _lastGen2,
            Jit = jit - _lastJit, MainJit = mainJit - _lastMainJit, Copies = SceneObject.CopyCount - _lastCopies, Uploads = r.UploadCount - _lastUploads, Templates = Templates.BuiltCount - _lastTemplates,
            GcPause = (pause - _lastPause).TotalMilliseconds,
            Cpu = cpu - _lastCpu, Preempted = preempted - _lastPreempted,
        };
        _lastCpu = cpu; _lastPreempted = preempted;
        _lastAlloc = alloc; _lastMainAlloc = mainAlloc; _lastGen0 = g0; _lastGen1 = g1; _lastGen2 = g2; _lastJit = jit; _lastMainJit = mainJit; _lastCopies = SceneObject.CopyCount;
        _lastUploads = r.UploadCount; _lastTemplates = Templates.BuiltCount; _lastPause = pause;
    }

    /// <summary>
    /// Tests the condition before each frame, so nothing runs if it already holds. The time limit
    /// is also looked at only between frames, and a long frame can overrun it. False means the time
    /// ran out; frames measured until then stay in the list.
    /// </summary>
    bool RunUntil(Func<bool> done, double timeoutSeconds, List<Frame>? into = null)
    {
        double end = _clock.Elapsed.TotalSeconds + timeoutSeconds;
        while (!done())
        {
            if (_clock.Elapsed.TotalSeconds > end) return false;
            Step();
            into?.Add(Last);
        }
        return true;
    }

    static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy and takes the value at position q * length: 200 values and q = 0.99 give index
    /// 198. The Min keeps q = 1 inside the array, and an empty input gives NaN, which prints as
    /// such and does not throw.
    /// </summary>
    static double Percentile(IEnumerable<double> values, double q)
    {
        var a = values.ToArray();
        if (a.Length == 0) return double.NaN;
        Array.Sort(a);
        return a[System.Math.Min(a.Length - 1, (int)(q * a.Length))];
    }

    static double ResidentMb()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>
    /// Returns the median of the total frame time whether it prints or not. With print set the list
    /// must hold at least one frame, since Max and Average throw on an empty one.
    /// </summary>
    static double Report(string what, List<Frame> frames, bool print)
    {
        double med = Median(frames.Select(f => f.Total));
        if (!print) return med;
        Console.WriteLine($"  {what}: {frames.Count} frames, median {med:F2} ms, 99 % {Percentile(frames.Select(f => f.Total), 0.99):F2} ms, max {frames.Max(f => f.Total):F2} ms");
        Console.WriteLine($"    medians: update {Median(frames.Select(f => f.Update)):F2}, draw list {Median(frames.Select(f => f.Build)):F2}, execute {Median(frames.Select(f => f.Execute)):F2}, present {Median(frames.Select(f => f.Present)):F2} ms;"
            + $" cpu {Median(frames.Select(f => f.Cpu)):F1} ms, preempted {Median(frames.Select(f => (double)f.Preempted)):F0} times;"
            + $" {frames.Average(f => (double)f.Allocated) / 1024:F1} KB allocated per frame ({frames.Average(f => (double)f.MainAllocated) / 1024:F1} KB on the frame's thread), {frames.Sum(f => f.Gen0)} gen0 / {frames.Sum(f => f.Gen1)} gen1 / {frames.Sum(f => f.Gen2)} gen2 collections");
        return med;
    }

    /// <summary>Every frame of play in which a collection ran, the main thread compiled, or objects, templates
    /// or textures were made.</summary>
    static void Events(List<Frame> level)
    {
        // Works with indices and not the frames themselves, so that each printed line can give the
        // frame's place in play. Gen0 is enough for collections, as older ones are counted in it
        // too.
        var hits = Enumerable.Range(0, level.Count)
            .Where(i => level[i].Gen0 + level[i].MainJit + level[i].Copies + level[i].Templates + level[i].Uploads > 0).ToList();
        Console.WriteLine($"  frames of play with a collection, compiling, copies, templates or uploads: {hits.Count}"
            + $" (collections {level.Sum(f => f.Gen0)}, GC pause {level.Sum(f => f.GcPause):F1} ms, methods compiled here {level.Sum(f => f.MainJit)}, copies {level.Sum(f => f.Copies)}, templates {level.Sum(f => f.Templates)}, uploads {level.Sum(f => f.Uploads)})");
        // Picks the 12 longest of these frames, then puts them back in the order they were played.
        foreach (int i in hits.OrderByDescending(i => level[i].Total).Take(12).OrderBy(i => i))
        {
            var f = level[i];
            Console.WriteLine($"    #{i,5} level {f.Level,6:F2} s: {f.Total,6:F2} ms (update {f.Update:F2}, list {f.Build:F2}, execute {f.Execute:F2}, present {f.Present:F2})"
                + $" gc {f.Gen0}/{f.Gen1}/{f.Gen2} pause {f.GcPause:F2} ms, jit {f.MainJit}, copies {f.Copies}, templates {f.Templates}, uploads {f.Uploads}");
        }
    }

    /// <summary>
    /// Lists the eight frames with the largest value of the given measure, largest first. levelFrom
    /// is the index of the first frame of play, so earlier frames get negative numbers: index 290
    /// with levelFrom 300 prints as -10.
    /// </summary>
    static void Longest(string what, List<Frame> frames, int levelFrom, Func<Frame, double> by)
    {
        Console.WriteLine("  " + what + " (#: frames from the start of play, level s: seconds of play):");
        var order = Enumerable.Range(0, frames.Count).OrderByDescending(i => by(frames[i])).Take(8);
        foreach (int i in order)
        {
            var f = frames[i];
            Console.WriteLine($"    #{i - levelFrom,5} level {f.Level,6:F2} s: {f.Total,6:F2} ms (update {f.Update:F2}, list {f.Build:F2}, execute {f.Execute:F2}, present {f.Present:F2})"
                + $" cpu {f.Cpu:F1} ms, preempted {f.Preempted}, gc {f.Gen0}/{f.Gen1}/{f.Gen2} pause {f.GcPause:F2} ms, jit {f.MainJit} here {f.Jit} all, copies {f.Copies}, uploads {f.Uploads}, templates {f.Templates}, {f.Allocated / 1024.0:F0} KB");
        }
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB allocated) by type, for BENCH_ALLOC.</summary>
    sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        /// <summary>
        /// Samples per type name, also used as the lock: events arrive on whichever thread raises
        /// them, while Print reads from the benchmark's thread. The initializer matters, because it
        /// runs before the base constructor, which may already report existing event sources.
        /// </summary>
        readonly Dictionary<string, int> _byType = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            // Only the runtime's own source is switched on, and keyword 0x1 narrows it to garbage
            // collector events.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            // The event's name can carry a version suffix, so only its beginning is compared.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            // The field is looked up by name, so its position may differ between event versions. A
            // missing or non-text value is counted under "?".
            int at = e.PayloadNames!.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }

        public void Print()
        {
            // The listener is still switched on while this runs, so the lock keeps a new sample
            // from changing the dictionary during the loop.
            lock (_byType)
            {
                Console.WriteLine("  allocation samples in play by type (about 100 KB each):");
                foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"    {n,4} {type}");
            }
        }
    }
}
