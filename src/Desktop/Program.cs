using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;
using Nebrix.Server;

namespace Nebrix.Desktop;

public static class Program
{
    public const string GameName = "Nebrix";

    static DevServerHandle? s_devServer;

    public static void Main()
    {
        using var host = Start();
        try { host.Run(); }
        finally { Stop(); }
    }

    /// <summary>Opens the window and builds the game's scene; the caller runs the frames.</summary>
    public static RaylibHost Start(bool unthrottled = false, bool startDevServer = true)
    {
        Log.ToFile = true;
        if (startDevServer) StartDevServerIfWanted();
        // The game draws its own diagnostics; the host's bare frame counter stays off.
        var host = new RaylibHost(GameName) { Unthrottled = unthrottled, ShowFrameRate = false };
        host.Open();
        GameScene.Build();
        return host;
    }

    /// <summary>
    /// With a development server type on this machine and nothing on its game port, the program brings the
    /// development server up in-process, so a fresh machine plays the whole game from one command.
    /// </summary>
    static void StartDevServerIfWanted()
    {
        var settings = GameSetting.Instance;
        if (settings == null || settings.m_serverType == GameSetting.ServerType.release) return;
        HttpManager.s_devCertificatePath = DevServer.DefaultCertificatePath;
        string host = Consts.s_getStrHost();
        int port = Consts.s_getPort();
        if (host != "127.0.0.1" && host != "localhost") return;
        if (port <= 0 || DevServer.IsPortInUse(port)) return;
        s_devServer = DevServer.TryStartAsync(new DevServerOptions { GamePort = port }).GetAwaiter().GetResult();
        if (s_devServer != null) HttpManager.s_devCertificatePath = s_devServer.CertificatePath;
    }

    /// <summary>Stops what Start brought up besides the window (the in-process development server).</summary>
    public static void Stop()
    {
        if (s_devServer == null) return;
        s_devServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        s_devServer = null;
    }
}
