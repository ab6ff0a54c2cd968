/*
 * Sends each log line to the console, a file and the registered sinks. Info, Warning and Error all
 * go through Write, which does the console and file output under one lock, so lines from several
 * threads do not mix, and then calls the sinks after releasing it. LogCapture is such a sink: it
 * registers itself when made and collects lines until disposed.
 */
using System.Text;

namespace Nebrix.Base;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: console, a daily file under the writable folder's "log", and any capture sinks.</summary>
public static class Log
{
    static readonly object s_lock = new();
    static readonly List<Action<LogLevel, string>> s_sinks = new();
    static StreamWriter? s_file;
    /// <summary>
    /// Set before the first attempt to open the file, so a failed open is not retried on each later
    /// line.
    /// </summary>
    static bool s_fileTried;

    /// <summary>Console output; tests switch it off to keep their output short.</summary>
    public static bool ToConsole { get; set; } = true;
    /// <summary>File output under the writable folder; off until a host switches it on.</summary>
    public static bool ToFile { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (s_lock)
        {
            // Copied under the lock, so sinks can be added or removed while the loop below runs;
            // one removed after the copy may still get this line.
            sinks = s_sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : s_sinks.ToArray();
            if (ToConsole)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            }
            if (ToFile) WriteFile(level, message);
        }
        foreach (var sink in sinks) sink(level, message);
    }

    /// <summary>
    /// Called with s_lock held, which guards s_file and s_fileTried. The date in the file name is
    /// that of the first line written.
    /// </summary>
    static void WriteFile(LogLevel level, string message)
    {
        if (s_file == null && !s_fileTried)
        {
            s_fileTried = true;
            try
            {
                // Lines may carry ids of the player: the folder and the files are the user's alone.
                string dir = Path.Combine(AppPaths.WritableFolder, "log");
                AppPaths.CreatePrivateFolder(dir);
                string path = Path.Combine(dir, $"{DateTime.Now:yyyy-MM-dd}.txt");
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = AppPaths.UserOnlyFile;
                var stream = new FileStream(path, options);
                // UnixCreateMode applies only to a file created here; one left by an earlier run
                // keeps its mode until this call.
                AppPaths.RestrictToUser(path);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                // s_file stays null after a failure, so the file write below is skipped from then
                // on.
                Console.Error.WriteLine("log file unavailable: " + e.Message);
            }
        }
        s_file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level} {message}");
    }

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_lock) s_sinks.Remove(sink); }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> _lines = new();
    readonly Action<LogLevel, string> _sink;

    internal LogCapture()
    {
        // Sinks run outside the log's lock, so several threads may add at once; the list needs its
        // own.
        _sink = (l, t) => { lock (_lines) _lines.Add((l, t)); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));
    public bool Contains(LogLevel level, string part) => Lines.Any(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));
    /// <summary>
    /// Removal needs the same delegate that was added, hence the field.
    /// </summary>
    public void Dispose() => Log.RemoveSink(_sink);
}
