/*
 * Exercises HttpManager from the request builder to the callbacks, with real TLS to a local
 * server. The constructor prepares the host, a temporary writable folder, development settings and
 * the certificate file, and only then adds the component. A test sets the server's Handler, starts
 * requests and calls FramesUntil, which runs game frames until the callbacks have added their
 * lines to _calls. Settings, options and the writable folder are process-wide, so tests that alter
 * them count on the constructor setting them again for the next test.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Game.Tests.Tools;
using Nebrix.Engine;
using static Game.Tests.Net.Http.TestHttpsServer;

namespace Game.Tests.Net.Http;

/// <summary>POST and downloads against a loopback HTTPS server with a test certificate, frame by frame.</summary>
public sealed class HttpManagerTests : Nebrix.Tests.GameFixture
{
    readonly HeadlessHost _host;
    readonly TempDir _temp = new();
    readonly X509Certificate2 _cert = TestCertificates.ForLoopback();
    readonly TestHttpsServer _server;
    readonly HttpManager _http;
    /// <summary>
    /// One line per finished request, written by the callbacks; its count is what the tests wait
    /// for.
    /// </summary>
    readonly List<string> _calls = new();

    /// <summary>
    /// Reads Options at each use, so it is valid only after the constructor has assigned them.
    /// </summary>
    string CertificatePath => Options.DevCertificatePath;

    public HttpManagerTests()
    {
        // The order matters: the writable folder is redirected before anything can be saved, and
        // Options must be set before WritePem, which gets its path from them. With non-release
        // local settings the client accepts the certificate in that file, without which the
        // requests to the local server would fail.
        _host = new HeadlessHost();
        AppPaths.OverrideWritableFolder(Path.Combine(_temp.Path, "out"));
        GameSetting.Instance = new GameSetting { m_release = false, m_serverType = GameSetting.ServerType.local };
        Options = new GameOptions { DevCertificatePath = Path.Combine(_temp.Path, "dev-cert.pem") };
        TestCertificates.WritePem(_cert, CertificatePath);
        _server = new TestHttpsServer(_cert);
        _http = new SceneObject("always").AddComponent<HttpManager>();
    }

    public override void Dispose()
    {
        // The component goes before the server it talks to. The temporary folder is deleted last
        // because the certificate file and the downloads lie inside it.
        SceneObject.Destroy(_http.SceneObject);
        _server.Dispose();
        base.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Turns a callback into a comparable line. For a post the two values are headers and text; for
    /// a download they are a path and null, so a failure reads like "fail res/b.ab null".
    /// </summary>
    Action<object?, object?> Cb(string name) => (a, b) => _calls.Add(name + " " + show(a) + " " + show(b));

    /// <summary>
    /// An empty string is shown as two quotes, which keeps it apart from null in the expected
    /// lines.
    /// </summary>
    static string show(object? v) => v switch
    {
        null => "null",
        string s when s.Length == 0 => "''",
        float f => f.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };

    /// <summary>
    /// Requests advance as frames run, so waiting without calling Frame would get nowhere. The
    /// short sleep leaves time for the server's work. On time-out the condition is tested once more
    /// and returned rather than thrown, so callers must assert the result.
    /// </summary>
    bool FramesUntil(Func<bool> done, int timeoutMs = 8000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            _host.Frame(1, 0f);
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    static string Out(string rel) => Path.Combine(AppPaths.WritableFolder, rel);

    [Fact]
    public void A_post_sends_its_raw_body_and_hands_over_headers_and_text()
    {
        _server.Handler = r => Response.Text("pong:" + Encoding.UTF8.GetString(r.Body));
        using var log = Log.Capture();
        object? headers = null;
        // The headers arrive as one JSON text in the first argument, and the reply body as text in
        // the second.
        HttpManager.Req.s_post(_server.Url("gm?bigJson&r1")).SetPostJson("{\"a\":1}").SetCb((a, b) => { headers = a; _calls.Add("ok " + b); }).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1));
        Assert.Equal("ok pong:{\"a\":1}", _calls[0]);
        using var json = JsonDocument.Parse((string)headers!);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);

        var got = Assert.Single(_server.Requests);
        // The query must reach the server unchanged, including a parameter without a value.
        Assert.Equal(("POST", "/gm?bigJson&r1", "application/plain"), (got.Method, got.Path, got.Headers["Content-Type"]));
        Assert.True(log.Contains(LogLevel.Info, "post " + _server.Url("gm?bigJson&r1") + " with jason {\"a\":1}"));
        Assert.True(log.Contains(LogLevel.Info, "http post " + _server.Url("gm?bigJson&r1") + " postdata {\"a\":1} ret pong:{\"a\":1}"));

        // Without a body the request carries an empty one.
        _http.Post(HttpManager.Req.s_post(_server.Url("empty")).SetCb(Cb("ok")));
        Assert.True(FramesUntil(() => _calls.Count == 2));
        // The length header is sent as 0 rather than left out.
        Assert.Equal(("0", 0), (_server.Requests[1].Headers["Content-Length"], _server.Requests[1].Body.Length));
    }

    /// <summary>
    /// Codes of 400 and up count as network errors and hand over null for both values. Other codes
    /// than 200 are complete replies that still fail, with empty strings; for 201 the text the
    /// server sent is not passed on.
    /// </summary>
    [Theory]
    [InlineData(500, "fail null null", true)]
    [InlineData(404, "fail null null", true)]
    [InlineData(204, "fail '' ''", false)]
    [InlineData(201, "fail '' ''", false)]
    public void A_post_answered_with_another_code_than_200_fails(int status, string expected, bool netError)
    {
        // A 204 reply must not carry a body in HTTP, so the server sends none for it.
        _server.Handler = _ => Response.Text(status == 204 ? "" : "body", status);
        using var log = Log.Capture();
        HttpManager.Req.s_post(_server.Url("x")).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1));
        Assert.Equal(expected, _calls[0]);
        Assert.Equal(netError, log.Contains(LogLevel.Info, "post failed file neterror " + _server.Url("x")));
    }

    [Fact]
    public void A_download_reports_progress_then_replaces_its_target_by_a_move()
    {
        var body = new byte[300_000];
        new Random(3).NextBytes(body);
        // The pause in the middle of the body gives the client several frames with the download
        // partly done; without it the progress could jump straight from 0 to 1.
        _server.Handler = _ => new Response { Body = body, MidBodyDelayMs = 150 };
        Directory.CreateDirectory(Out("res"));
        File.WriteAllText(Out("res/b.ab"), "old");
        var progress = new List<float>();
        var midway = new List<string>();
        HttpManager.Req.s_getFile(_server.Url("android/7/"), "b.ab").SetSavePath("res/b.ab").SetTimeout(5)
            .SetCb(Cb("ok")).SetCbFail(Cb("fail")).SetCbProgress((p, f) =>
            {
                Assert.Equal("res/b.ab", p);
                progress.Add((float)f!);
                // Half way the old file is still whole where it was.
                if ((float)f! > 0f) midway.Add(File.ReadAllText(Out("res/b.ab")));
            }).Start();
        // The first progress report comes in the same frame.
        Assert.Single(progress);
        Assert.True(FramesUntil(() => _calls.Count == 1));

        // Success hands over the full path of the saved file, whereas the progress callback gets
        // the relative path that was asked for.
        Assert.Equal("ok " + Out("res/b.ab") + " null", _calls[0]);
        Assert.Equal(body, File.ReadAllBytes(Out("res/b.ab")));
        // The data is collected under the target name with a 2 appended, and the move must leave
        // no such file behind.
        Assert.False(File.Exists(Out("res/b.ab2")));
        Assert.Equal("/android/7/b.ab", Assert.Single(_server.Requests).Path);
        Assert.True(progress.Count > 1);
        Assert.All(progress, f => Assert.InRange(f, 0f, 1f));
        Assert.Contains(progress, f => f > 0f && f < 1f);
        // Needed because Assert.All passes on an empty list, so the next check would prove nothing
        // if no report had come midway.
        Assert.NotEmpty(midway);
        Assert.All(midway, t => Assert.Equal("old", t));
        // A finished download must leave the table of running ones, or later requests for its
        // address would attach to something already over.
        Assert.Empty(_http.m_allGetFile);
    }

    /// <summary>
    /// Both codes fail the download but are logged differently: 404 as a network error, 204 as a
    /// plain failure.
    /// </summary>
    [Theory]
    [InlineData(404, "download failed file neterror res/b.ab")]
    [InlineData(204, "download failed file res/b.ab")]
    public void A_failed_download_leaves_the_old_target_in_place(int status, string line)
    {
        _server.Handler = _ => Response.Text(status == 204 ? "" : "missing", status);
        Directory.CreateDirectory(Out("res"));
        File.WriteAllText(Out("res/b.ab"), "old");
        using var log = Log.Capture();
        HttpManager.Req.s_getFile2(_server.Url("b.ab")).SetSavePath("res/b.ab").SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1));
        // On failure the callback gets the relative save path, not the full one that success hands
        // over.
        Assert.Equal("fail res/b.ab null", _calls[0]);
        Assert.Equal("old", File.ReadAllText(Out("res/b.ab")));
        Assert.False(File.Exists(Out("res/b.ab2")));
        Assert.True(log.Contains(LogLevel.Info, line));
    }

    /// <summary>
    /// Without a length header the client can't refuse up front and has to count the bytes as they
    /// come in; with one, the outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData("post", false)]
    [InlineData("post", true)]
    [InlineData("download", false)]
    [InlineData("download", true)]
    public void A_reply_or_download_over_its_cap_is_refused_while_it_comes_in(string kind, bool noLength)
    {
        // 300 MB offered against a 1 MB cap: the client stops taking it long before the end.
        const long Offered = 300L * 1024 * 1024, Cap = 1024 * 1024;
        _server.Handler = _ => new Response { Generated = Offered, NoLength = noLength };
        Directory.CreateDirectory(Out("res"));
        File.WriteAllText(Out("res/b.ab"), "old");
        using var log = Log.Capture();
        var req = kind == "post" ? HttpManager.Req.s_post(_server.Url("gm?bigJson&r1")) : HttpManager.Req.s_getFile2(_server.Url("b.ab")).SetSavePath("res/b.ab");
        // The time-out of 20 seconds is long enough that the cap, not the clock, ends the request.
        req.SetMaxBytes(Cap).SetTimeout(20).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1, 20000));
        Assert.StartsWith("fail", _calls[0]);
        Assert.True(log.Contains("more than " + Cap + " bytes"));
        // A quarter of the offer is 75 MB. The bound is far above the 1 MB cap because the server
        // may have sent bytes that sit in socket buffers and that the client never took.
        Assert.True(_server.SentBytes < Offered / 4, "the client took " + _server.SentBytes + " bytes");
        // For a post this only confirms that the folder was left alone; for a download it shows
        // that the partial data never replaced the target.
        Assert.Equal("old", File.ReadAllText(Out("res/b.ab")));
        Assert.False(File.Exists(Out("res/b.ab2")));
    }

    [Fact]
    public void A_long_reply_is_logged_by_its_start_and_length_only()
    {
        string record = "{\"m_platform_all\":{\"m_apk_version\":\"1.0.0\",\"m_resVersion\":3},\"pad\":\"" + new string('x', 5000) + "\"}";
        _server.Handler = _ => Response.Text(record);
        using var log = Log.Capture();
        // The callback must still get the whole text; only the log is shortened.
        HttpManager.Req.s_post(_server.Url("gm?bigJson&r1")).SetCb((_, b) => _calls.Add("ok " + ((string)b!).Length)).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1));
        Assert.Equal("ok " + record.Length, _calls[0]);
        // A run of 200 x can only come from the padding, so finding one would mean that a large
        // part of the reply was logged.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(new string('x', 200), StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Info, "(" + record.Length + " chars)"));
    }

    [Theory]
    [InlineData(200, "a ok")]
    [InlineData(500, "a fail")]
    public void Callers_of_one_address_share_one_download_and_all_hear_how_it_ended(int status, string outcome)
    {
        // The delay keeps the first download running while the second caller asks for the same
        // address.
        _server.Handler = _ => new Response { Status = status, Reason = "S", Body = Encoding.UTF8.GetBytes("picture"), DelayMs = 100 };
        string url = _server.Url("pic.png");
        _http.GetFile(HttpManager.Req.s_getFile2(url).SetSavePath("texture/pic").SetCb(Cb("a ok")).SetCbFail(Cb("a fail")));
        _http.GetFile(HttpManager.Req.s_getFile2(url).SetSavePath("texture/pic").SetCb(Cb("b ok")).SetCbFail(Cb("b fail")));
        Assert.True(FramesUntil(() => _calls.Count == 2));
        Assert.Single(_server.Requests);
        string second = outcome.Replace("a ", "b ");
        // The two outcomes carry different paths: the full one on success, the relative one on
        // failure.
        string tail = status == 200 ? " " + Out("texture/pic") + " null" : " texture/pic null";
        // The callbacks must come in the order the callers asked, first a, then b.
        Assert.Equal(new[] { outcome + tail, second + tail }, _calls);

        // Once it has ended, the address downloads again.
        _http.GetFile(HttpManager.Req.s_getFile2(url).SetSavePath("texture/pic").SetCb(Cb("c ok")).SetCbFail(Cb("c fail")));
        Assert.True(FramesUntil(() => _calls.Count == 3));
        Assert.Equal(2, _server.Requests.Count);
    }

    /// <summary>
    /// Covers climbing out with dots, a rooted path, climbing with backslashes, which must count as
    /// separators on other systems than Windows too, and an empty path.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/rooted.txt")]
    [InlineData("texture\\..\\..\\x")]
    [InlineData("")]
    public void A_save_path_that_would_leave_the_writable_folder_is_refused_before_any_request(string path)
    {
        using var log = Log.Capture();
        HttpManager.Req.s_getFile2(_server.Url("x")).SetSavePath(path).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        // No frame has run yet, so Start must refuse the path and call back at once. The empty
        // path shows as "fail '' null".
        Assert.Equal(new[] { "fail " + show(path) + " null" }, _calls);
        Assert.True(log.Contains(LogLevel.Error, "bad path " + path));
        // The condition is never true, so this only lets 100 ms of frames pass in which a request
        // sent by mistake would reach the server.
        FramesUntil(() => false, 100);
        Assert.Empty(_server.Requests);
        Assert.Empty(_http.m_allGetFile);
        Assert.False(File.Exists(Path.Combine(_temp.Path, "outside.txt")));
    }

    [Fact]
    public void A_request_past_its_time_out_fails_and_none_or_a_negative_one_waits()
    {
        _server.Handler = _ => new Response { Body = Encoding.UTF8.GetBytes("late"), DelayMs = 2500 };
        using var log = Log.Capture();
        var sw = Stopwatch.StartNew();
        HttpManager.Req.s_post(_server.Url("slow")).SetTimeout(1).SetCb(Cb("ok")).SetCbFail(Cb("post fail")).Start();
        HttpManager.Req.s_getFile2(_server.Url("slow.ab")).SetSavePath("res/slow.ab").SetTimeout(1).SetCb(Cb("ok")).SetCbFail(Cb("get fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 2));
        // The server answers after 2500 ms, so ending before 2400 shows that the time-out of one
        // second did it, not the reply.
        Assert.InRange(sw.ElapsedMilliseconds, 900, 2400);
        // The two requests may end in either order, hence the sort.
        Assert.Equal(new[] { "get fail res/slow.ab null", "post fail null null" }, _calls.OrderBy(c => c));
        Assert.True(log.Contains("Request timeout"));

        _calls.Clear();
        // The delay is now 1200 ms, longer than the time-out just tested, so a client that turned
        // 0 or -5 into a very short limit would fail here.
        _server.Handler = _ => new Response { Body = Encoding.UTF8.GetBytes("late"), DelayMs = 1200 };
        HttpManager.Req.s_post(_server.Url("slow")).SetTimeout(0).SetCb(Cb("ok0")).SetCbFail(Cb("fail")).Start();
        HttpManager.Req.s_post(_server.Url("slow2")).SetTimeout(-5).SetCb(Cb("ok-5")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 2));
        Assert.All(_calls, c => Assert.StartsWith("ok", c));
    }

    /// <summary>
    /// Four ways to break trust: settings that don't accept the development certificate, a file
    /// holding a different certificate, no file at all, and a trusted certificate issued for
    /// another host.
    /// </summary>
    public enum Trust { ReleaseSettings, OtherCertificateInFile, NoCertificateFile, WrongHostName }

    [Theory]
    [InlineData(Trust.ReleaseSettings)]
    [InlineData(Trust.OtherCertificateInFile)]
    [InlineData(Trust.NoCertificateFile)]
    [InlineData(Trust.WrongHostName)]
    public void A_certificate_that_fails_the_chain_or_name_check_ends_the_request_as_a_network_error(Trust trust)
    {
        using var other = TestCertificates.Create("elsewhere", new[] { "elsewhere.invalid" }, Array.Empty<IPAddress>());
        // Only the host name case needs its own server, as the shared one presents a certificate
        // that fits the loopback address. A using declaration accepts null and then disposes
        // nothing.
        using var server = trust == Trust.WrongHostName ? new TestHttpsServer(other) : null;
        switch (trust)
        {
            case Trust.ReleaseSettings:
                GameSetting.Instance = new GameSetting { m_release = true, m_serverType = GameSetting.ServerType.release };
                break;
            case Trust.OtherCertificateInFile:
                TestCertificates.WritePem(other, CertificatePath);
                break;
            case Trust.NoCertificateFile:
                File.Delete(CertificatePath);
                break;
            case Trust.WrongHostName:
                // Its own certificate is the trusted one, but it names another host.
                TestCertificates.WritePem(other, CertificatePath);
                break;
        }
        var target = server ?? _server;
        using var log = Log.Capture();
        HttpManager.Req.s_post(target.Url("cfg")).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        HttpManager.Req.s_getFile2(target.Url("f")).SetSavePath("res/f").SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 2));
        Assert.Equal(new[] { "fail null null", "fail res/f null" }, _calls.OrderBy(c => c));
        // The handshake is rejected before anything is sent, so neither the post body nor the path
        // of the download reaches the server.
        Assert.Empty(target.Requests);
        Assert.True(log.Contains(LogLevel.Info, "post failed file neterror "));
        // The name case must be logged as a mismatch of the name, which shows that the chain
        // itself was accepted and the name is still checked.
        Assert.True(log.Contains(trust == Trust.WrongHostName ? "RemoteCertificateNameMismatch" : "remote certificate is invalid"));
        Assert.False(File.Exists(Out("res/f")));
    }

    [Fact]
    public void The_development_certificate_is_trusted_only_in_development_settings()
    {
        HttpManager.Req.s_post(_server.Url("a")).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 1));
        Assert.StartsWith("ok ", _calls[0]);
        // Changed while the same HttpManager is alive: the second request must fail although the
        // first was accepted, so trust can't be fixed at creation or carried over from the earlier
        // connection.
        GameSetting.Instance = new GameSetting { m_release = true, m_serverType = GameSetting.ServerType.release };
        HttpManager.Req.s_post(_server.Url("b")).SetCb(Cb("ok")).SetCbFail(Cb("fail")).Start();
        Assert.True(FramesUntil(() => _calls.Count == 2));
        Assert.Equal("fail null null", _calls[1]);
    }

    [Fact]
    public void Requests_are_built_by_factories_and_a_get_is_refused()
    {
        var r = HttpManager.Req.s_getFile("https://h/android/3/", "md5.txt");
        // The folder address and the file name are joined as they are, so the address has to end
        // in a slash. The time-out starts at 0, which means waiting without a limit.
        Assert.Equal(("https://h/android/3/md5.txt", HttpManager.reqType.getfile, 0), (r.m_url, r.m_type, r.m_timeout_s));
        // The setters return the request they were called on, which makes the chains work, and
        // accept null for the callbacks.
        Assert.Same(r, r.SetTimeout(2).SetSavePath("md5.txt").SetPostJson("x").SetCb(null).SetCbFail(null).SetCbProgress(null));
        Assert.Equal((HttpManager.reqType.post, HttpManager.reqType.get), (HttpManager.Req.s_post("u").m_type, HttpManager.Req.s_get("u").m_type));
        Assert.Same(_http, HttpManager.Instance);

        using var log = Log.Capture();
        HttpManager.Req.s_get(_server.Url("g")).SetCbFail(Cb("fail")).Start();
        Assert.True(log.Contains(LogLevel.Error, "no supported yet"));
        // The refusal calls back inside Start, as no frame has run.
        Assert.Equal(new[] { "fail null null" }, _calls);
        // The cast makes a value outside the enum. No callback is set, so the request must cope
        // without one, and the log shows the bare number.
        new HttpManager.Req { m_type = (HttpManager.reqType)9 }.Start();
        Assert.True(log.Contains(LogLevel.Error, "not supported type 9"));
    }
}
