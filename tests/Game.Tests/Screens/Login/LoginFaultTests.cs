using Nebrix.Engine;

namespace Game.Tests.Screens.Login;

/// <summary>
/// The login's start-up against bad input from the server side: replies, md5 lists and bundles it cannot use
/// end in the no-network box at the job that met them, and the version box opens only https store pages.
/// </summary>
public sealed class LoginFaultTests : LoginFixture
{
    // Job indexes in bundle mode (the first two are the same without it); two bundle jobs share a name.
    const int BigJsonJob = 1, Md5Job = 2, LoadConfigJob = 4;

    public override void Dispose()
    {
        UILogin.s_openURL = s_realOpenURL;
        base.Dispose();
    }

    static readonly Action<string> s_realOpenURL = UILogin.s_openURL;

    static DlgCommon? box() => UIManager.Instance.GetUI(UI.DlgCommon) as DlgCommon;

    public enum Fault { Reply, Md5Gone, BrokenBundle }

    public static TheoryData<Fault, string, string, int> Faults => new()
    {
        // fault, the reply body for Reply, the error logged, the job the login stops at
        { Fault.Reply, "", "bigJson: empty reply", BigJsonJob },
        { Fault.Reply, "[{\"m_platform_all\":{\"m_resVersion\":5}}]", "bigJson: not an object", BigJsonJob },
        { Fault.Reply, "\"1.2.0\"", "bigJson: not an object", BigJsonJob },
        { Fault.Reply, "null", "bigJson: not an object", BigJsonJob },
        { Fault.Reply, "{\"m_platform_all\":", "bigJson: bad json", BigJsonJob },
        { Fault.Reply, "{\"m_platform_all\":\"1.2.0\"}", "bigJson: bad json", BigJsonJob },
        // With the reason after it: the read failed, not the download.
        { Fault.Md5Gone, "", "jobStart_downloadMd5 failed ", Md5Job },
        { Fault.BrokenBundle, "", "jobStart_loadConfig fail config.ab", LoadConfigJob },
    };

    [Theory, MemberData(nameof(Faults))]
    public void What_the_login_cannot_use_opens_the_no_network_box_at_that_job(Fault fault, string body, string error, int job)
    {
        switch (fault)
        {
            case Fault.Reply:
                Script.ConfigRecord = body;
                break;
            case Fault.Md5Gone:
                GameSetting.Instance!.m_bundleMode = true;
                GameSetting.Instance.m_nResVersion = 0;
                string served = Directory.CreateDirectory(Path.Combine(TempFolder, "files", "android", "5")).FullName;
                File.WriteAllText(Path.Combine(served, "md5.txt"), "config.ab|00000000000000000000000000000000\n");
                break;
            case Fault.BrokenBundle:
                // The server's resource version is the installed one: no download, the copy on disk is opened.
                GameSetting.Instance!.m_bundleMode = true;
                File.WriteAllText(Path.Combine(TempFolder, "config.ab"), "not a bundle");
                break;
        }
        var record = Consts.m_bigJson;
        using var log = Log.Capture();
        var login = start();
        if (fault == Fault.Md5Gone)
        {
            // Another download of the same list runs first and takes the file away before the login reads it.
            var md5Job = login.m_allJobs[Md5Job];
            var run = md5Job.m_funcStart;
            md5Job.m_funcStart = () =>
            {
                HttpManager.Req.s_getFile(Consts.s_getResUrl(5), "md5.txt").SetSavePath("md5.txt")
                    .SetCb((path, _) => File.Delete((string)path!)).Start();
                run();
            };
        }

        Assert.True(framesUntil(() => box()?.m_param.m_desc != null, 20000), string.Join("\n", log.Lines.TakeLast(20).Select(l => l.Text)));
        Assert.Equal(LanLogic.Instance.Get("tips_no_net"), box()!.m_param.m_desc);
        Assert.True(log.Contains(LogLevel.Error, error));
        Assert.Equal(job, login.m_nJobIdx);
        if (fault == Fault.Reply) Assert.Same(record, Consts.m_bigJson);

        // The login goes no further, and the box's way out quits.
        for (int i = 0; i < 60; i++) _host.Frame(1, 1 / 60f);
        Assert.Equal(job, login.m_nJobIdx);
        Assert.Equal(MsgManager.Status.none, MsgManager.Instance.GetStatus());
        box()!.m_param.m_cbLeft!();
        Assert.Equal(1, _quits);
    }

    /// <summary>Runs the login to the version box (installed version below the server's) and presses its button.</summary>
    void pressStoreButton(string page)
    {
        GameSetting.Instance!.m_version = "1.1.9";
        GameSetting.Instance.m_storePages.m_googlePlay_r1 = page;
        start();
        Assert.True(framesUntil(() => box()?.m_param.m_desc != null));
        Assert.Equal(LanLogic.Instance.Get("tips_appVersion").Replace("<1>", "1.2.0"), box()!.m_param.m_desc);
        box()!.m_param.m_cbLeft!();
    }

    [Fact]
    public void The_version_boxs_button_hands_the_store_page_to_the_opener()
    {
        var opened = new List<string>();
        UILogin.s_openURL = opened.Add;
        pressStoreButton("https://store.example/app");
        Assert.Equal(new[] { "https://store.example/app" }, opened);
    }

    [Theory]
    [InlineData("http://store.example/app")]
    [InlineData("file:///store/app.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store.example/app")]
    [InlineData("httpsx://store.example/app")]
    public void The_store_opener_refuses_every_page_that_is_not_https(string page)
    {
        using var log = Log.Capture();
        pressStoreButton(page);
        Assert.True(log.Contains(LogLevel.Error, "open url refused " + page));
        Assert.False(log.Contains(LogLevel.Error, "open url failed"));
    }
}
