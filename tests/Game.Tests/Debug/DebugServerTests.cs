/*
 * Sends real HTTP requests to a DebugServer and checks both ends: the answer the client gets and
 * the commands that RequestCmd then hands out. The constructor clears the static state, places the
 * component and runs one frame, which starts the listener; Dispose stops it and clears the state
 * again. Commands, result lines and the lock are reached through static members, so without these
 * resets one test could see what another left behind.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nebrix.Engine;

namespace Game.Tests.Debug;

/// <summary>The listener on a free loopback port, started by its component's first frame.</summary>
public sealed class DebugServerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly DebugServer _server;
    /// <summary>
    /// The timeout turns a request that gets no answer into a failed test instead of a hanging run.
    /// </summary>
    readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public DebugServerTests()
    {
        DebugServer.ResetForTests();
        _server = Place(FreePort());
        Assert.True(_server.IsListening);
    }

    public void Dispose()
    {
        // The server goes first, so the reset happens after the listener has been told to stop.
        // The test that destroys the component itself makes this a second Destroy, which has to be
        // harmless.
        _server.Destroy();
        _http.Dispose();
        DebugServer.ResetForTests();
    }

    DebugServer Place(int port, string address = "127.0.0.1")
    {
        // Port and address must be set before the frame, because the first frame starts the
        // listener with them.
        var s = new SceneObject("debug server").AddComponent<DebugServer>();
        s.m_port = port;
        s.m_bindAddress = address;
        _host.Frame();
        return s;
    }

    static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe is stopped before returning so that
        // the server can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    (HttpStatusCode, string) Post(byte[] body, string path = "/", string method = "POST", Action<HttpRequestMessage>? edit = null)
    {
        // The prefix loses its closing slash because the path brings its own.
        using var req = new HttpRequestMessage(new HttpMethod(method), _server.Prefix.TrimEnd('/') + path);
        if (method != "GET") req.Content = new ByteArrayContent(body);
        // One connection per request: a refused request must not leave a half-read connection for the next.
        req.Headers.ConnectionClose = true;
        // The edit runs last, so a case can add or replace any header set up above.
        edit?.Invoke(req);
        using var resp = _http.Send(req);
        return (resp.StatusCode, resp.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    (HttpStatusCode, string) Post(string body) => Post(Encoding.UTF8.GetBytes(body));

    [Fact]
    public void Commands_are_queued_echoed_and_handed_out_oldest_first()
    {
        // The second command holds letters outside ASCII, so the echo and the queue both have to
        // keep UTF-8 intact. Once both commands are taken, an empty string stands for "nothing
        // waiting".
        Assert.Equal((HttpStatusCode.OK, "ok:hello"), Post("hello"));
        Assert.Equal((HttpStatusCode.OK, "ok:wörld 关"), Post("wörld 关"));
        Assert.Equal("hello", DebugServer.RequestCmd());
        Assert.Equal("wörld 关", DebugServer.RequestCmd());
        Assert.Equal("", DebugServer.RequestCmd());
    }

    [Fact]
    public void A_body_holding_the_history_keyword_anywhere_gets_the_result_lines_once()
    {
        // Each stored line comes back with an LF behind it, and reading empties the store, so the
        // second request gets an empty body. Neither request is queued as a command.
        DebugServer.Send("line a");
        DebugServer.Send("line b");
        Assert.Equal((HttpStatusCode.OK, "line a\nline b\n"), Post("please " + DebugServer.HistoryKeyword + " now"));
        Assert.Equal((HttpStatusCode.OK, ""), Post(DebugServer.HistoryKeyword));
        Assert.Equal("", DebugServer.RequestCmd());
    }

    public static TheoryData<string, HttpStatusCode> BadRequests => new()
    {
        { "get", HttpStatusCode.MethodNotAllowed },
        { "other path", HttpStatusCode.NotFound },
        { "path climbing out", HttpStatusCode.NotFound },
        { "from a browser page", HttpStatusCode.Forbidden },
        { "too large", HttpStatusCode.RequestEntityTooLarge },
        { "not utf-8", HttpStatusCode.BadRequest },
        { "another host name", HttpStatusCode.NotFound },
    };

    [Theory, MemberData(nameof(BadRequests))]
    public void Bad_requests_are_refused_and_queue_nothing(string kind, HttpStatusCode status)
    {
        var body = Encoding.UTF8.GetBytes("cmd");
        // The last arm is the default and serves "another host name". A new kind without an arm of
        // its own would silently run that case. The oversized body is one byte over the limit,
        // which tests the exact boundary.
        var (got, _) = kind switch
        {
            "get" => Post(body, method: "GET"),
            "other path" => Post(body, "/cmd"),
            "path climbing out" => Post(body, "/%2e%2e/%2e%2e/etc/passwd"),
            "from a browser page" => Post(body, edit: r => r.Headers.Add("Origin", "http://page.example")),
            "too large" => Post(new byte[DebugServer.MaxBodyBytes + 1]),
            "not utf-8" => Post(new byte[] { 0x63, 0xff, 0xfe, 0x64 }),
            _ => Post(body, edit: r => r.Headers.Host = "rebound.example"),
        };
        Assert.Equal(status, got);
        Assert.Equal("", DebugServer.RequestCmd());
        // The listener goes on answering.
        Assert.Equal((HttpStatusCode.OK, "ok:after"), Post("after"));
    }

    [Fact]
    public void While_the_other_side_holds_the_lock_a_command_is_answered_failed_and_dropped()
    {
        var held = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        // A thread of its own must hold the lock, because a C# lock lets its owner enter again and
        // RequestCmd is called from the test thread. Waiting for held makes sure the lock is taken
        // before the request goes out.
        var holder = new Thread(() =>
        {
            lock (DebugServer.smLocked)
            {
                held.Set();
                release.Wait();
            }
        });
        holder.Start();
        held.Wait();
        try
        {
            Assert.Equal((HttpStatusCode.OK, "failed"), Post("lost"));
            // RequestCmd returns at once with nothing while the lock is held. The same check after
            // the release shows that the command was dropped and not merely out of reach.
            Assert.Equal("", DebugServer.RequestCmd());
        }
        finally
        {
            // Released in finally, since a failed assertion would otherwise leave the holder
            // waiting for good.
            release.Set();
            holder.Join();
        }
        Assert.Equal("", DebugServer.RequestCmd());
    }

    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("192.168.1.20")]
    [InlineData("+")]
    public void The_listener_binds_the_loopback_interface_only(string address)
    {
        // This second server runs beside the fixture's one on its own port. The capture opens
        // first because both messages are logged while Place runs its frame.
        using var log = Log.Capture();
        var other = Place(FreePort(), address);
        try
        {
            Assert.StartsWith("http://127.0.0.1:", other.Prefix);
            Assert.True(log.Contains(LogLevel.Error, "loopback interface only"));
            Assert.True(log.Contains("http with address " + other.Prefix));
        }
        finally { other.Destroy(); }
    }

    [Fact]
    public void Destroying_the_component_stops_the_listener()
    {
        // The destruction is followed by a frame before the checks. After it the port refuses
        // connections, which the client reports as an HttpRequestException.
        SceneObject.Destroy(_server);
        _host.Frame();
        Assert.False(_server.IsListening);
        Assert.Null(_server.mThread);
        Assert.ThrowsAny<HttpRequestException>(() => Post("anyone"));
    }
}
