/*
 * Sends hand-written request bytes to the HTTPS endpoints over loopback TLS and checks the raw
 * answers, including when a connection stays open and when it ends. Wire is the client: it sends
 * text as it stands, cuts answers out of one receive buffer and can tell whether the server has
 * closed. Answers must be read in the order of their requests, because bytes left over from one
 * read begin the next. Some tests run a whole TestServer; others build a single listener with
 * their own handler and limits, then stop it and delete its folder.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;
using Nebrix.Server.Http;
using Nebrix.Server.Tcp;

namespace Nebrix.Server.Tests;

/// <summary>The HTTPS endpoints byte by byte, where a pooled client would hide what the connection does.</summary>
public class HttpWireTests
{
    /// <summary>One TLS connection that writes raw requests and reads answers framed by their length.</summary>
    sealed class Wire : IAsyncDisposable
    {
        readonly TcpClient _tcp;
        readonly SslStream _tls;
        readonly byte[] _buffer = new byte[64 * 1024];
        /// <summary>
        /// The unread bytes run from _start up to, but not including, _end; equal values mean that
        /// nothing is waiting.
        /// </summary>
        int _start;
        int _end;

        Wire(TcpClient tcp, SslStream tls)
        {
            _tcp = tcp;
            _tls = tls;
        }

        /// <summary>
        /// The constructor is private, so a Wire exists only after the TCP connect and the TLS
        /// handshake have both succeeded. A server that drops the connection earlier makes this
        /// method throw, which the retry loop for the freed slot counts on.
        /// </summary>
        public static async Task<Wire> ConnectAsync(int port)
        {
            var tcp = new TcpClient();
            await tcp.ConnectAsync(IPAddress.Loopback, port);
            var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
            await tls.AuthenticateAsClientAsync("localhost");
            return new Wire(tcp, tls);
        }

        public async Task SendAsync(string text) => await _tls.WriteAsync(Encoding.Latin1.GetBytes(text));

        /// <summary>
        /// A HEAD answer names the length of a body that does not follow, so the caller must pass
        /// head: true; otherwise the read would wait for that body or take it from the next answer.
        /// </summary>
        public async Task<(int status, Dictionary<string, string> headers, string body)> ReadAsync(bool head = false)
        {
            string status = await lineAsync() ?? throw new IOException("closed before an answer");
            // Stray bytes of an earlier answer would show here, in front of the status line.
            if (!status.StartsWith("HTTP/1.1 ", StringComparison.Ordinal)) throw new InvalidDataException("not a status line: " + status);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // Stops at the empty line that ends the head, and also when the connection closes
            // first. Each line is cut at its first colon, so a value may hold more of them, and a
            // repeated name keeps its last value.
            for (string? line; (line = await lineAsync()) is { Length: > 0 };)
                headers[line[..line.IndexOf(':')]] = line[(line.IndexOf(':') + 1)..].Trim();
            int length = head ? 0 : int.Parse(headers["Content-Length"]);
            var body = new byte[length];
            // Part of the body may already be buffered behind the head. With a body of 3 bytes and
            // 10 bytes waiting, n is 3 and the other 7 stay for the next answer; with none
            // waiting, the buffer is filled first. A length of 0 skips the loop.
            for (int got = 0; got < length;)
            {
                if (_end == _start && !await fillAsync()) throw new IOException("closed inside a body");
                int n = Math.Min(length - got, _end - _start);
                Array.Copy(_buffer, _start, body, got, n);
                _start += n;
                got += n;
            }
            return (int.Parse(status.Split(' ')[1]), headers, Encoding.UTF8.GetString(body));
        }

        /// <summary>Whether the server ends the connection within the wait (with nothing more to read).</summary>
        public async Task<bool> ClosedAsync(TimeSpan wait)
        {
            using var cts = new CancellationTokenSource(wait);
            try
            {
                // Bytes still in the buffer give false without a read, and so does a byte that
                // arrives now. A read of 0 bytes is an orderly close and an IOException a broken
                // one, and both count as closed; a wait that runs out counts as still open.
                return _end == _start && await _tls.ReadAsync(new byte[1], cts.Token) == 0;
            }
            catch (IOException) { return true; }
            catch (OperationCanceledException) { return false; }
        }

        async Task<bool> fillAsync()
        {
            // Going back to the front is allowed only when nothing is unread. A half-received line
            // keeps its place, and the new bytes are added behind it.
            if (_start == _end) _start = _end = 0;
            int n = await _tls.ReadAsync(_buffer.AsMemory(_end));
            _end += n;
            return n > 0;
        }

        async Task<string?> lineAsync()
        {
            while (true)
            {
                int nl = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
                if (nl >= 0)
                {
                    // The carriage return is cut off, so the bare line ending after the last
                    // header becomes an empty string, which ReadAsync takes as the end of the
                    // head.
                    string line = Encoding.Latin1.GetString(_buffer, _start, nl - _start).TrimEnd('\r');
                    _start = nl + 1;
                    return line;
                }
                if (!await fillAsync()) return null;
            }
        }

        public async ValueTask DisposeAsync()
        {
            await _tls.DisposeAsync();
            _tcp.Dispose();
        }
    }

    static string tempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nebrix-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    [Fact]
    public async Task Requests_follow_one_another_on_one_connection_until_the_client_closes_it()
    {
        await using var server = await TestServer.StartAsync(https: true);
        Directory.CreateDirectory(Path.Combine(server.FileRoot, "android", "3"));
        File.WriteAllText(Path.Combine(server.FileRoot, "android", "3", "md5.txt"), "abc");
        File.WriteAllText(Path.Combine(server.FileRoot, "android", "3", "a b+é.ab"), "spaced");

        await using (var files = await Wire.ConnectAsync(server.Handle.FilePort))
        {
            await files.SendAsync("GET /android/3/md5.txt HTTP/1.1\r\nHost: x\r\n\r\n");
            var get = await files.ReadAsync();
            Assert.Equal((200, "abc", "text/plain; charset=utf-8"), (get.status, get.body, get.headers["Content-Type"]));
            Assert.False(get.headers.ContainsKey("Connection"));

            // A HEAD answer tells the length and sends no body: the next answer starts right after its head.
            await files.SendAsync("HEAD /android/3/md5.txt HTTP/1.1\r\nHost: x\r\n\r\n");
            var head = await files.ReadAsync(head: true);
            Assert.Equal((200, "3"), (head.status, head.headers["Content-Length"]));

            // Two requests in one write, the second with its name %-escaped.
            await files.SendAsync("GET /android/3/md5.txt HTTP/1.1\r\nHost: x\r\n\r\nGET /android/3/a%20b+%C3%A9.ab HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Equal("abc", (await files.ReadAsync()).body);
            var escaped = await files.ReadAsync();
            Assert.Equal((200, "spaced", "application/octet-stream"), (escaped.status, escaped.body, escaped.headers["Content-Type"]));

            // The refused PUT still carries a body of 2 bytes. The server must read past it, or
            // the GET below would seem to begin with "hi".
            await files.SendAsync("PUT /android/3/md5.txt HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\n\r\nhi");
            Assert.Equal(405, (await files.ReadAsync()).status);
            await files.SendAsync("GET /android/3/md5.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
            var last = await files.ReadAsync();
            Assert.Equal((200, "close"), (last.status, last.headers["Connection"]));
            Assert.True(await files.ClosedAsync(TimeSpan.FromSeconds(5)));
        }

        await using (var config = await Wire.ConnectAsync(server.Handle.ConfigPort))
        {
            // Two chunks of 5 and 3 bytes, the second with an extension, then the closing zero
            // chunk and a trailer. The trailer and the empty line after it must be consumed too,
            // or the next request on this connection would be misread.
            await config.SendAsync("POST /gm?bigJson&r1 HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n3;x=y\r\nabc\r\n0\r\nX-Trailer: 1\r\n\r\n");
            var chunked = await config.ReadAsync();
            Assert.Equal((200, "application/json"), (chunked.status, chunked.headers["Content-Type"]));
            Assert.Contains("m_platform_all", chunked.body);
            await config.SendAsync("GET /gm?bigJson&r1 HTTP/1.1\r\nHost: x\r\n\r\n");
            Assert.Equal(405, (await config.ReadAsync()).status);
            await config.SendAsync("POST /other HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n");
            Assert.Equal(404, (await config.ReadAsync()).status);
            // HTTP/1.0 closes by default, so the server must announce the close although the
            // request has no Connection header.
            await config.SendAsync("POST /gm?bigJson&r1 HTTP/1.0\r\nContent-Length: 1\r\n\r\nx");
            var old = await config.ReadAsync();
            Assert.Equal((200, "close"), (old.status, old.headers["Connection"]));
            Assert.True(await config.ClosedAsync(TimeSpan.FromSeconds(5)));
        }
    }

    /// <summary>
    /// Each row holds a label for failure messages, the raw request and the expected status. The
    /// two rows for 431 differ in what is large: one value of 17,408 characters, or 400 short
    /// headers of 19,490 bytes together, which a limit on single lines would let through. The row
    /// for 413 sends no body, so the declared length alone must bring the refusal.
    /// </summary>
    public static TheoryData<string, string, int> Refused => new()
    {
        { "a header over the head cap", "GET /gm HTTP/1.1\r\nX-Big: " + new string('a', 17 * 1024) + "\r\n\r\n", 431 },
        { "many headers over the head cap", "GET /gm HTTP/1.1\r\n" + string.Concat(Enumerable.Range(0, 400).Select(i => "X-" + i + ": " + new string('b', 40) + "\r\n")) + "\r\n", 431 },
        { "a request line of two words", "GET /gm\r\n\r\n", 400 },
        { "a target that is no path", "GET http://x/gm HTTP/1.1\r\n\r\n", 400 },
        { "a version not spoken", "GET /gm HTTP/2.0\r\n\r\n", 505 },
        { "a header without a colon", "GET /gm HTTP/1.1\r\nHost x\r\n\r\n", 400 },
        { "a broken escape", "GET /g%zz HTTP/1.1\r\n\r\n", 400 },
        { "an escape that is no UTF-8", "GET /g%C3 HTTP/1.1\r\n\r\n", 400 },
        { "a length and chunks at once", "POST /gm?bigJson&r1 HTTP/1.1\r\nContent-Length: 5\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", 400 },
        { "another transfer coding", "POST /gm?bigJson&r1 HTTP/1.1\r\nTransfer-Encoding: gzip\r\n\r\n", 400 },
        { "a negative length", "POST /gm?bigJson&r1 HTTP/1.1\r\nContent-Length: -1\r\n\r\n", 400 },
        { "a chunk size that is no number", "POST /gm?bigJson&r1 HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n", 400 },
        { "a chunk longer than its size", "POST /gm?bigJson&r1 HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n2\r\nabc\r\n0\r\n\r\n", 400 },
        { "a length past what is drained, body not sent", "POST /gm?bigJson&r1 HTTP/1.1\r\nContent-Length: " + (HttpEndpoints.MaxDrained + 1) + "\r\n\r\n", 413 },
    };

    /// <summary>
    /// After a request whose end is in doubt, the server cannot tell where the next one starts, so
    /// it must answer first and then close. Each row has its own server and connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_that_cannot_be_trusted_is_refused_and_its_connection_closed(string what, string request, int status)
    {
        await using var server = await TestServer.StartAsync(https: true);
        await using var wire = await Wire.ConnectAsync(server.Handle.ConfigPort);
        await wire.SendAsync(request);
        var answer = await wire.ReadAsync();
        Assert.True(status == answer.status, what + ": " + answer.status);
        Assert.Equal("close", answer.headers["Connection"]);
        // This also fails if anything follows the answer, for example a second answer made from
        // leftover bytes of the request.
        Assert.True(await wire.ClosedAsync(TimeSpan.FromSeconds(5)), what + ": still open");
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which the tests read from Port after Start. Each
    /// test overrides just the limit it is about.
    /// </summary>
    static HttpsListener listener(string folder, Func<HttpRequest, HttpReply> handle, int maxConnections = 256, double headSeconds = 10) =>
        new(0, DevCertificate.LoadOrCreate(folder), handle, new LogLimiter("test"))
        {
            MaxConnections = maxConnections,
            HeadTimeout = TimeSpan.FromSeconds(headSeconds),
        };

    [Fact]
    public async Task Silent_clients_do_not_hold_others_off_and_are_closed_after_the_head_timeout()
    {
        string folder = tempFolder();
        var http = listener(folder, r => HttpReply.Text("ok " + r.Path, "text/plain"), headSeconds: 0.5);
        http.Start();
        try
        {
            using var silent = new TcpClient();
            await silent.ConnectAsync(IPAddress.Loopback, http.Port); // no handshake at all
            await using var halfHead = await Wire.ConnectAsync(http.Port);
            // The empty line that would end the head is missing, so the request stays unfinished.
            await halfHead.SendAsync("GET /slow HTTP/1.1\r\nHost: x\r\n");

            await using (var other = await Wire.ConnectAsync(http.Port))
            {
                await other.SendAsync("GET /fast HTTP/1.1\r\n\r\n");
                Assert.Equal("ok /fast", (await other.ReadAsync()).body);
            }

            Assert.True(await halfHead.ClosedAsync(TimeSpan.FromSeconds(5)));
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            Assert.Equal(0, await silent.GetStream().ReadAsync(new byte[1], wait.Token));
        }
        finally
        {
            Assert.True(await http.StopAsync(TimeSpan.FromSeconds(3)));
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Connections_past_the_cap_are_closed_and_a_freed_slot_is_taken_again()
    {
        string folder = tempFolder();
        var http = listener(folder, _ => HttpReply.Text("ok", "text/plain"), maxConnections: 2);
        http.Start();
        try
        {
            var first = await Wire.ConnectAsync(http.Port);
            await using var second = await Wire.ConnectAsync(http.Port);
            using var third = new TcpClient();
            // The TCP connect can succeed even over the cap, because the system completes it
            // before the server decides; the refusal shows as the end of the stream.
            await third.ConnectAsync(IPAddress.Loopback, http.Port);
            using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
                Assert.Equal(0, await third.GetStream().ReadAsync(new byte[1], wait.Token));

            await first.SendAsync("GET / HTTP/1.1\r\nConnection: close\r\n\r\n");
            Assert.Equal(200, (await first.ReadAsync()).status);
            Assert.True(await first.ClosedAsync(TimeSpan.FromSeconds(5)));
            await first.DisposeAsync();

            // The slot is counted free once the connection ended; give the server a moment to see it.
            for (int tries = 0; ; tries++)
            {
                // While the slot is still counted as taken, the server drops the connection, and
                // the handshake or the read throws IOException. Up to 20 such failures are retried
                // 50 ms apart, about a second of pauses in all; the next one is no longer caught
                // and fails the test.
                try
                {
                    await using var next = await Wire.ConnectAsync(http.Port);
                    await next.SendAsync("GET / HTTP/1.1\r\n\r\n");
                    Assert.Equal(200, (await next.ReadAsync()).status);
                    break;
                }
                catch (IOException) when (tries < 20)
                {
                    await Task.Delay(50);
                }
            }
        }
        finally
        {
            Assert.True(await http.StopAsync(TimeSpan.FromSeconds(3)));
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_failing_handler_answers_500_and_a_stop_closes_open_connections()
    {
        string folder = tempFolder();
        var http = listener(folder, r => r.Path == "/boom" ? throw new InvalidOperationException("no luck") : HttpReply.Text("ok", "text/plain"));
        http.Start();
        using var log = Log.Capture();
        await using var wire = await Wire.ConnectAsync(http.Port);
        await wire.SendAsync("GET /boom HTTP/1.1\r\n\r\n");
        Assert.Equal(500, (await wire.ReadAsync()).status);
        Assert.True(log.Contains(LogLevel.Error, "server: https request /boom failed: no luck"));
        // The handler's exception costs its own request only: the same connection must go on to
        // serve the next one.
        await wire.SendAsync("GET /fine HTTP/1.1\r\n\r\n");
        Assert.Equal("ok", (await wire.ReadAsync()).body);

        Assert.True(await http.StopAsync(TimeSpan.FromSeconds(3)));
        // The client never asked for a close, so the end of the stream must come from the stop.
        Assert.True(await wire.ClosedAsync(TimeSpan.FromSeconds(1)));
        Directory.Delete(folder, true);
    }
}
