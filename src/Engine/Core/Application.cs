namespace Nebrix.Engine;

/// <summary>Process-level requests of the game to its host.</summary>
public static class Application
{
    /// <summary>Set once the game asked to quit; the window host ends its loop at the next frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        Log.Info("application quit requested");
        QuitRequested = true;
    }
}
