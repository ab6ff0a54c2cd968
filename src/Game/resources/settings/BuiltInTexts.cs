using System.Runtime.CompilerServices;

namespace Nebrix.Content;

/// <summary>The shared rules have no engine: they read their built-in texts through the engine's resource loader.</summary>
static class BuiltInTexts
{
#pragma warning disable CA2255 // the settings and tables may be asked for before any other game code runs
    [ModuleInitializer]
    internal static void install() => GameConfig.ConfigText.BuiltInReader = Resources.LoadText;
#pragma warning restore CA2255
}
