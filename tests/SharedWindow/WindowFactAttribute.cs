using Nebrix.Engine.RaylibHost;

namespace Nebrix.Tests;

/// <summary>
/// A test that needs a window: with no display it is reported as skipped, never as passed.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibHost.DisplayAvailable) Skip = "no display (run under xvfb-run)";
    }
}
