using System.Runtime.CompilerServices;

/// <summary>
/// Runs the game assembly's start-up hooks before any test, so that a test that reaches the shared rules
/// first (settings, tables) reads them through the engine as the game does.
/// </summary>
static class GameModule
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void start() => RuntimeHelpers.RunModuleConstructor(typeof(Nebrix.Shell.APP).Module.ModuleHandle);
#pragma warning restore CA2255
}
