using msg;
using Nebrix.Engine;
using Nebrix.Server.Rules;

namespace Nebrix.Server.Tests.Client;

/// <summary>
/// The game's real message layer on the headless host against the development server in-process: the server
/// on free ports with its own data folder and a pinned clock, the client in a fresh game scene with fresh
/// singletons, a pinned device clock (UTC) and development settings pointing at the server.
/// Every wait runs frames of no game time, so no client timer falls due unless a test moves game time itself.
/// </summary>
public abstract class ClientFixture : IDisposable
{
    /// <summary>Device clock at the start: Unix second 1 767 225 700.</summary>
    protected static readonly DateTime DeviceStart = new(2026, 1, 1, 0, 1, 40, DateTimeKind.Utc);
    /// <summary>Server clock at the start, years away from the device's so the offset shows.</summary>
    protected static readonly DateTime ServerStart = new(2030, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>Frames a wait may take before the test fails.</summary>
    protected const int MaxFrames = 3000;

    protected const string Account = "1767225600abcd_g_googlePlay_r1";

    readonly string _folder;
    long _serverTicks = ServerStart.Ticks;
    DateTime _deviceNow = DeviceStart;

    protected HeadlessHost Host { get; private set; } = null!;
    protected DevServerHandle Server { get; private set; } = null!;
    /// <summary>Records every request the server received.</summary>
    protected ServerScript Script { get; } = new();
    /// <summary>The configuration tables as the server reads them; expected amounts come from here.</summary>
    private protected Tables Tables { get; }
    protected MsgManager Msg => MsgManager.Instance;

    protected static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    protected ClientFixture()
    {
        _folder = Path.Combine(Path.GetTempPath(), "nebrix-client-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Log.ToConsole = false;
        Tables = Tables.Load(ResourcesFolder);
        StartServerAsync().GetAwaiter().GetResult();
        StartClient();
    }

    public virtual void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        Server.StopAsync().GetAwaiter().GetResult();
        ResetClient();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected DateTime ServerNow
    {
        get => new(Interlocked.Read(ref _serverTicks), DateTimeKind.Utc);
        set => Interlocked.Exchange(ref _serverTicks, value.Ticks);
    }

    protected static int Unix(DateTime utc) => (int)new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>Moves the device clock (not game time).</summary>
    protected void AdvanceDeviceClock(int seconds) => _deviceNow = _deviceNow.AddSeconds(seconds);

    /// <summary>Starts a server on the test's data folder, on new free ports, and points the local server kind at it.</summary>
    protected async Task StartServerAsync()
    {
        Server = await DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            EnableHttps = false,
            DataFolder = Path.Combine(_folder, "server-data"),
            ResourcesFolder = ResourcesFolder,
            Clock = () => ServerNow,
            Script = Script,
            SaveInterval = TimeSpan.FromMilliseconds(200),
        });
        pointAtServer();
    }

    void pointAtServer() =>
        global::Nebrix.Content.Consts.s_allServerTypeInfo[global::Nebrix.Content.GameSetting.ServerType.local] =
            new global::Nebrix.Content.Consts.ServerTypeInfo { m_strHost = "127.0.0.1", m_nPort = Server.GamePort };

    /// <summary>A client as a new process has it: fresh singletons and holders, a fresh scene, nothing connected.</summary>
    protected void StartClient()
    {
        ResetClient();
        string clientFolder = Path.Combine(_folder, "client");
        Directory.CreateDirectory(clientFolder);
        AppPaths.OverrideWritableFolder(clientFolder);
        pointAtServer();
        global::Nebrix.Content.GameSetting.Instance = new global::Nebrix.Content.GameSetting
        {
            m_release = false,
            m_serverType = global::Nebrix.Content.GameSetting.ServerType.local,
            m_platForm = global::Nebrix.Content.GameSetting.Platform.googlePlay,
            m_APP = global::Nebrix.Content.GameSetting.APP.r1,
            m_version = "1.2.3",
            m_nResVersion = 7,
        };
        global::Nebrix.Content.SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(clientFolder, "prefs.json"));
        global::Nebrix.Content.LanLogic.Instance.m_config = Tables.Config;
        Host = new HeadlessHost();
        global::Nebrix.Shell.GameScene.Build(new global::Nebrix.Core.GameOptions
        {
            UtcNow = () => _deviceNow,
            Zone = TimeZoneInfo.Utc,
            Quit = () => throw new InvalidOperationException("the client asked to quit"),
            DeviceModel = () => "TestDevice",
        });
        Host.Frame();
    }

    static void ResetClient()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        GameState.ResetAll();
    }

    // ---- frames ----------------------------------------------------------------------------------

    /// <summary>Runs frames of no game time until the condition holds; fails the test after <see cref="MaxFrames"/>.</summary>
    protected void Until(Func<bool> done, string what)
    {
        // Bounded by frames and by real time, so a busy machine (other test processes) gets the same chance.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < MaxFrames || watch.Elapsed < TimeSpan.FromSeconds(10); i++)
        {
            Host.Frame(1, 0f);
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.Fail("no " + what + " after " + MaxFrames + " frames and " + watch.Elapsed.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Sends through a request method and runs frames until its reply has been handled: the reply on success, null on an error reply.</summary>
    protected MsgS2C? Call(IDMsg id, Action<Action<MsgS2C>> send)
    {
        MsgS2C? reply = null;
        send(r => reply = r);
        Assert.True(Msg.m_allSendRecord.ContainsKey(id), id + " was not sent");
        Until(() => !Msg.m_allSendRecord.ContainsKey(id), "reply to " + id);
        return reply;
    }

    /// <summary>As <see cref="Call"/>, failing the test unless the reply is a success.</summary>
    protected MsgS2C Ok(IDMsg id, Action<Action<MsgS2C>> send) => Call(id, send) ?? throw new Xunit.Sdk.XunitException(id + " was refused");

    /// <summary>Connects as the login screen does and logs in with the account id; the login reply.</summary>
    protected MsgS2C ConnectAndLogin(string account = Account)
    {
        global::Nebrix.Screens.PlayerLogic.Instance.m_bindID = account;
        bool failed = false;
        global::Net.Manager.Instance.Connect("127.0.0.1", Server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        Until(() => Msg.GetStatus() == MsgManager.Status.connected || failed, "connection");
        Assert.False(failed, "connect failed");
        MsgS2C? login = null;
        Msg.Login(r => login = r);
        Until(() => !Msg.m_allSendRecord.ContainsKey(IDMsg.login), "login reply");
        Assert.True(Msg.GetStatus() == MsgManager.Status.logined, "login refused: " + string.Join(" | ", Toasts));
        // Requests the login chains (statistics, save slots) are answered before the test goes on.
        Until(() => Msg.m_allSendRecord.Count == 0, "replies to the requests after login");
        return login!;
    }

    // ---- what the client shows -------------------------------------------------------------------

    /// <summary>Texts the toast screen was asked to show: the one showing and the one waiting (waits run no time, so none has ended).</summary>
    protected IReadOnlyList<string> Toasts
    {
        get
        {
            if (global::Nebrix.Gui.UIManager.Instance.GetUI(global::Nebrix.Gui.UI.DlgCommonTip) is not global::Nebrix.Gui.DlgCommonTip tip) return Array.Empty<string>();
            var all = tip.m_curParm == null ? tip.m_allParams : tip.m_allParams.Prepend(tip.m_curParm);
            return all.Select(p => p.m_desc).ToList();
        }
    }

    protected static int ItemCount(string id) => global::Nebrix.Network.DataItem.Instance.Get().allItem.FirstOrDefault(i => i.strID == id)?.count ?? 0;

    protected static Fortune Fortune => global::Nebrix.Network.DataFortune.Instance.Get();

    protected static NebrixInfo Progress => global::Nebrix.Network.DataNebrixInfo.Instance.Get();

    protected int Requests(IDMsg id) => Script.Received.Count(r => r.Id == id);

    // ---- level reports ---------------------------------------------------------------------------

    protected static NebrixReq LevelStart(int level) => new() { nLevel = level, isBeginPlay = true };

    protected static NebrixReq LevelWon(int level, int score) => new() { nLevel = level, nScore = score, isWin = true, time_s = 60 };

    /// <summary>Starts and wins a level through the client; the win's reply.</summary>
    protected MsgS2C PlayAndWin(int level, int score)
    {
        Ok(IDMsg.nebrixReq, cb => Msg.SendNebrixReq(LevelStart(level), cb));
        return Ok(IDMsg.nebrixReq, cb => Msg.SendNebrixReq(LevelWon(level, score), cb));
    }
}
