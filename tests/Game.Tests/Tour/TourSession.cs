using System.Diagnostics;
using Game.Tests.Screens.Login;
using Nebrix.Engine;

namespace Game.Tests.Tour;

/// <summary>
/// One start of the program as a player meets it: a fresh writable folder with the language chosen in it, the
/// device's account of the tour state, the game scene on the given host, and the login screen's own road to
/// the lobby against the tour's development server. Everything static it sets is put back on dispose.
/// </summary>
public sealed class TourSession : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nebrix-tour-" + Guid.NewGuid().ToString("N"));
    public TourHost Host { get; }
    public string Lan { get; }
    public TourState State { get; }
    public int Quits { get; private set; }

    public TourSession(TourServer server, Func<TourHost> host, string lan, TourState state, EditWindow editor = EditWindow.none)
    {
        Lan = lan;
        State = state;
        GameState.ResetAll();
        Directory.CreateDirectory(_folder);
        AppPaths.OverrideWritableFolder(_folder);
        FontLibrary.Reset();
        var setting = LoginFixture.DevSettings();
        setting.m_editorWindow = editor;
        // The ship takes no hits, so a level stands still to be looked at however long the look takes.
        setting.m_godMode = true;
        GameSetting.Instance = setting;
        var h = server.Handle;
        Consts.s_allServerTypeInfo.Clear();
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo
        {
            m_strHost = "127.0.0.1",
            m_nPort = h.GamePort,
            m_fileURL = "https://127.0.0.1:" + h.FilePort + "/",
        };
        string device = state switch
        {
            TourState.Typical => TourServer.TypicalAccount,
            TourState.Full => TourServer.FullAccount,
            _ => "1900000002new" + lan + "_g_itch_r1",
        };
        string suffix = "_g_itch_r1";
        var options = new GameOptions
        {
            UtcNow = () => server.Now,
            Zone = TimeZoneInfo.Utc,
            DevCertificatePath = h.CertificatePath,
            ConfigPort = h.ConfigPort,
            Quit = () => Quits++,
            DeviceModel = () => "TourDevice",
            DeviceId = () => device[..^suffix.Length],
        };
        GameOptions.Use(options);
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(_folder, "prefs.json"));
        SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lan, lan);
        LoginScreenOff.On();
        Host = host();
        GameScene.Build(options);
    }

    /// <summary>Runs frames (game time 1/60 s each) until the condition holds or the real time runs out.</summary>
    public bool Until(Func<bool> done, int timeoutMs = 10000,
        [System.Runtime.CompilerServices.CallerFilePath] string file = "", [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            Host.Frame();
            if (done()) return true;
            Thread.Sleep(1);
        }
        bool ok = done();
        if (!ok) Progress.Log($"  waited {timeoutMs} ms in vain at {Path.GetFileName(file)}:{line}");
        return ok;
    }

    /// <summary>Runs a number of frames, giving the server real time between them.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Host.Frame(); if (i % 4 == 0) Thread.Sleep(1); }
    }

    public void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        Host.Dispose();
        LoginScreenOff.Off();
        GameState.ResetAll();
        ABObject.ResetForTests();
        Consts.s_allServerTypeInfo.Clear();
        Consts.m_bigJson = new Consts.BigJson();
        FontLibrary.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
