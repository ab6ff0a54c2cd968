using System.Diagnostics;
using Nebrix.Engine;
using Nebrix.Server;
using Nebrix.Tests;

namespace Game.Tests.Screens.Login;

/// <summary>
/// The program's scene with its login screen against the development server in-process on free ports, in a
/// temporary writable folder; the quit request is counted instead of run.
/// </summary>
public abstract class LoginFixture : GameFixture
{
    protected readonly DevServerHandle _server;
    /// <summary>The development server's test script: replies and the configuration record can be replaced.</summary>
    protected readonly ServerScript Script = new();
    protected HeadlessHost _host = null!;
    protected int _quits;

    /// <summary>Development settings that talk to a server on this machine, as the login tests and the tour use them.</summary>
    internal static GameSetting DevSettings() => new()
    {
        m_release = false,
        m_serverType = GameSetting.ServerType.local,
        m_platForm = GameSetting.Platform.itch,
        m_APP = GameSetting.APP.r1,
        m_version = "1.2.3",
        m_nResVersion = 5,
    };

    protected LoginFixture()
    {
        GameSetting.Instance = DevSettings();
        _server = DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            ApkVersion = "1.2.0",
            ResVersion = 5,
            FileRoot = Path.Combine(TempFolder, "files"),
            DataFolder = Path.Combine(TempFolder, "server-data"),
            Script = Script,
        }).GetAwaiter().GetResult();
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo
        {
            m_strHost = "127.0.0.1",
            m_nPort = _server.GamePort,
            m_fileURL = "https://127.0.0.1:" + _server.FilePort + "/",
        };
        Options = new GameOptions
        {
            UtcNow = () => new DateTime(2026, 1, 1, 0, 1, 40, DateTimeKind.Utc),
            Zone = TimeZoneInfo.Utc,
            DevCertificatePath = _server.CertificatePath,
            ConfigPort = _server.ConfigPort,
            Quit = () => _quits++,
            DeviceModel = () => "TestDevice",
        };
        LoginScreenOff.On();
    }

    public override void Dispose()
    {
        LoginScreenOff.Off();
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        _server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>Starts the program's scene: its root shows the login screen.</summary>
    protected UILogin start()
    {
        _host = new HeadlessHost();
        GameScene.Build(Options);
        UILogin? login = null;
        // The screen's component is created when the screen first becomes active.
        Assert.True(framesUntil(() => (login = UIManager.Instance.GetUI(UI.UILogin) as UILogin) != null && login.m_allJobs.Count > 0));
        return login!;
    }

    protected bool framesUntil(Func<bool> done, int timeoutMs = 10000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            _host.Frame(1, 1 / 60f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Bundle mode from version 0, with the built-in bundles' folder and the server's folder of version 5.</summary>
    protected (string builtIn, string served) bundleMode()
    {
        GameSetting.Instance!.m_bundleMode = true;
        GameSetting.Instance.m_nResVersion = 0;
        return (Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets"),
            Directory.CreateDirectory(Path.Combine(TempFolder, "files", "android", "5")).FullName);
    }

    protected static string md5(string file) => global::Tools.FileExt.MD5File(file);
}
