/*
 * Runs the client's network code end to end against a development server started in the same
 * process. The constructor starts the server once the base fixture has built the scene, and points
 * the local server entry at it. Each test then pumps frames until a callback has filled a local
 * variable or set a failure flag. Dispose unwinds in the opposite order: client connection,
 * server, base fixture.
 */
using msg;
using Nebrix.Server;

namespace Game.Tests.Net.Msg;

/// <summary>The client's message layer and HTTP client against the development server, in-process on free ports.</summary>
public sealed class DevServerTests : MsgFixture
{
    readonly DevServerHandle _server;

    public DevServerTests()
    {
        // Port 0 lets the system choose, so the ports in use must be read back from the handle.
        _server = DevServer.StartAsync(new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            DataFolder = Path.Combine(TempFolder, "server-data"),
        }).GetAwaiter().GetResult();
        Consts.s_allServerTypeInfo[GameSetting.ServerType.local] = new Consts.ServerTypeInfo { m_strHost = "127.0.0.1", m_nPort = _server.GamePort };
    }

    public override void Dispose()
    {
        // The HTTPS test makes no game connection itself, so the manager is touched here only if
        // it exists.
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        _server.StopAsync().GetAwaiter().GetResult();
        base.Dispose();
    }

    [Fact]
    public void A_guest_logs_in_gets_its_records_and_the_server_time_then_requests_are_answered()
    {
        PlayerLogic.Instance.m_bindID = "1767225600abcd_g_googlePlay_r1";
        bool failed = false;
        global::Net.Manager.Instance.Connect("127.0.0.1", _server.GamePort, Msg.OnConnect, () => failed = true, Msg.OnDisconnect, Msg.OnNetData);
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.connected || failed));
        Assert.False(failed);

        MsgS2C? login = null;
        Msg.Login(r => login = r);
        Assert.True(FramesUntil(() => Msg.GetStatus() == MsgManager.Status.logined));
        Assert.NotNull(login);
        Assert.True(DataPlayerInfo.Instance.Get().PID > 0);
        Assert.NotEqual(global::Tools.Time.s_magic_num, global::Tools.Time.s_unixtimer_diff);

        MsgS2C? mail = null;
        Msg.SendGetAllEmail(r => mail = r);
        Assert.True(FramesUntil(() => mail != null));
        Assert.True(string.IsNullOrEmpty(mail!.head.ErrDesc));
        // An empty send record shows that both requests were settled by their replies.
        Assert.Empty(Msg.m_allSendRecord);
    }

    [Fact]
    public void The_configuration_record_comes_over_https_trusting_the_exported_development_certificate()
    {
        // The certificate path has to be in the options before the request starts.
        Options = Options with { DevCertificatePath = _server.CertificatePath };
        string? body = null;
        bool failed = false;
        HttpManager.Req.s_post("https://127.0.0.1:" + _server.ConfigPort + "/gm?bigJson&r1")
            .SetCb((_, b) => body = (string?)b)
            .SetCbFail((_, _) => failed = true)
            .Start();
        Assert.True(FramesUntil(() => body != null || failed));
        Assert.False(failed);
        Assert.NotNull(Consts.BigJson.s_parse(body));
    }
}
