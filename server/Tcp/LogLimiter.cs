
namespace Nebrix.Server.Tcp;

/// <summary>
/// At most <see cref="PerWindow"/> lines of one kind a window; the rest are counted and told in one line
/// when the next window opens, so a flood of bad requests cannot flood the log.
/// </summary>
internal sealed class LogLimiter
{
    public const int PerWindow = 10;

    readonly string _what;
    readonly TimeSpan _window;
    readonly Func<DateTime> _clock;
    DateTime _windowStart = DateTime.MinValue;
    int _inWindow;
    int _leftOut;

    public LogLimiter(string what, TimeSpan? window = null, Func<DateTime>? clock = null)
    {
        _what = what;
        _window = window ?? TimeSpan.FromSeconds(1);
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Lines left out since the last report.</summary>
    public int LeftOut { get { lock (this) return _leftOut; } }

    public void Info(string line) => write(LogLevel.Info, line);
    public void Warning(string line) => write(LogLevel.Warning, line);

    void write(LogLevel level, string line)
    {
        int leftOut = 0;
        lock (this)
        {
            var now = _clock();
            if (now - _windowStart >= _window)
            {
                leftOut = _leftOut;
                _leftOut = 0;
                _inWindow = 0;
                _windowStart = now;
            }
            if (_inWindow >= PerWindow)
            {
                _leftOut++;
                return;
            }
            _inWindow++;
        }
        if (leftOut > 0) Log.Warning("server: " + leftOut + " more " + _what + " lines left out");
        Log.Write(level, line);
    }
}
