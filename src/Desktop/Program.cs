using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Nebrix.Desktop;

public static class Program
{
    public const string GameName = "Nebrix";

    public static void Main()
    {
        using var host = Start();
        host.Run();
    }

    /// <summary>Opens the window and builds the game's scene; the caller runs the frames.</summary>
    public static RaylibHost Start(bool unthrottled = false)
    {
        Log.ToFile = true;
        var host = new RaylibHost(GameName) { Unthrottled = unthrottled };
        host.Open();
        BuildScene();
        return host;
    }

    static void BuildScene() => GameScene.Build();
}
