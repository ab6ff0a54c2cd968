using System.Runtime.CompilerServices;

namespace Game.Tests;

static class QuietConsole
{
    /// <summary>
    /// The game's log stays off the test host's console (tests read it through captures). When the host dies, the
    /// runner reports only the first few kilobytes of what the host wrote to its error stream; without the log
    /// lines in front, that is the runtime's own account of the crash.
    /// </summary>
    [ModuleInitializer]
    internal static void Init() => Log.ToConsole = false;
}
