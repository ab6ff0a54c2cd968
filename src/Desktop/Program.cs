using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;
using System.Runtime.InteropServices;
using Nebrix.Server;

namespace Nebrix.Desktop;

public static class Program
{
    public const string GameName = "Nebrix";

    static DevServerHandle? s_devServer;
    static Task<DevServerHandle?>? s_starting;

    public static void Main()
    {
        // A termination signal ends the frame loop, so the settings are saved and the own server stopped; a second one ends the process at once.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, quitOnSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, quitOnSignal);
        using var host = Start();
        try { host.Run(); }
        // Unsaved settings are written as the process exits.
        finally { Stop(); }
    }

    static void quitOnSignal(PosixSignalContext context)
    {
        if (Application.QuitRequested) return;
        context.Cancel = true;
        Log.Info("program: " + context.Signal + " received, closing");
        Application.Quit();
    }

    /// <summary>
    /// Opens the window and builds the game's scene with the options (none: the machine's); the own development
    /// server, when one started, adds its certificate to them. The caller runs the frames.
    /// </summary>
    public static RaylibHost Start(bool unthrottled = false, bool startDevServer = true, GameOptions? options = null)
    {
        Log.ToFile = true;
        StartupClock.Reached("program start");
        // The settings load and the server starts on other threads while the window opens, the scene is built
        // and the first frames show: they share nothing with the window, and only the login's first request
        // waits for the server. The frame thread touches the settings only once they are loaded.
        var begun = Task.Factory.StartNew(() =>
        {
            _ = GameSetting.Instance;
            return startDevServer ? BeginDevServer() : null;
        }, CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
        // The game draws its own diagnostics; the host's bare frame counter stays off.
        var host = new RaylibHost(GameName) { Unthrottled = unthrottled, ShowFrameRate = false };
        host.Open();
        StartupClock.Reached("window open");
        var server = begun.GetAwaiter().GetResult();
        s_starting = server;
        options ??= new GameOptions();
        if (server != null) options = options with { ServersReady = () => serverReady(server) };
        GameScene.Build(options);
        StartupClock.Reached("scene built");
        return host;
    }

    /// <summary>Asked on the frame thread: once the server is up, the server table and the options name it.</summary>
    static bool serverReady(Task<DevServerHandle?> server)
    {
        if (!server.IsCompleted) return false;
        if (s_starting == server)
        {
            s_starting = null;
            UseDevServer(server.GetAwaiter().GetResult());
        }
        return true;
    }

    /// <summary>
    /// With a development server type whose host is this machine, the program starts its own development
    /// server in-process on free loopback ports and points the server table at exactly that one: whatever
    /// else listens on the default ports (another user's server) is never asked. A host other than this
    /// machine in the settings is used as named.
    /// </summary>
    internal static DevServerHandle? StartDevServerIfWanted()
    {
        var server = BeginDevServer();
        return server == null ? null : UseDevServer(server.GetAwaiter().GetResult());
    }

    /// <summary>Starts the own server when the settings want one (null when they name another host).</summary>
    static Task<DevServerHandle?>? BeginDevServer()
    {
        var settings = GameSetting.Instance;
        if (settings == null || settings.m_serverType == GameSetting.ServerType.release) return null;
        if (!IsThisMachine(Consts.s_getStrHost())) return null;
        return Task.Run(() => DevServer.TryStartAsync(new DevServerOptions { GamePort = 0, FilePort = 0, ConfigPort = 0 }));
    }

    static DevServerHandle? UseDevServer(DevServerHandle? own)
    {
        s_devServer = own;
        var settings = GameSetting.Instance!;
        // Without its own server the game finds nothing to talk to (port 0) and says so: it never falls back to the default ports.
        Consts.s_allServerTypeInfo[settings.m_serverType] = new Consts.ServerTypeInfo
        {
            m_strHost = "127.0.0.1",
            m_nPort = own?.GamePort ?? 0,
            m_nConfigPort = own?.ConfigPort ?? 0,
            m_fileURL = own == null ? "" : "https://127.0.0.1:" + own.FilePort.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/",
        };
        GameOptions.Use(GameOptions.Current with { DevCertificatePath = own?.CertificatePath ?? "" });
        return own;
    }

    /// <summary>Whether a host names this machine's loopback (the default development host).</summary>
    internal static bool IsThisMachine(string host) =>
        host.Length == 0 || string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));

    /// <summary>Stops what Start brought up besides the window (the in-process development server).</summary>
    public static void Stop()
    {
        // A server still starting, or started and not yet asked for, is stopped too.
        if (s_starting != null) s_devServer = s_starting.GetAwaiter().GetResult();
        s_starting = null;
        s_devServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        s_devServer = null;
        // The table pointed at the stopped server.
        Consts.s_allServerTypeInfo.Clear();
        GameOptions.Use(GameOptions.Current with { DevCertificatePath = "" });
    }
}
