using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Nebrix.Server.Tcp;

namespace Nebrix.Server.Http;

/// <summary>An answer: a status, and a body in memory or a file streamed from its open handle.</summary>
internal sealed class HttpReply
{
    public int Status { get; init; }
    public string? ContentType { get; init; }
    public byte[] Body { get; init; } = [];
    /// <summary>Sent instead of <see cref="Body"/>; closed once sent.</summary>
    public FileStream? File { get; init; }
    public string? Allow { get; init; }

    public static HttpReply Empty(int status, string? allow = null) => new() { Status = status, Allow = allow };
    public static HttpReply Text(string text, string contentType) => new() { Status = 200, ContentType = contentType, Body = Encoding.UTF8.GetBytes(text) };
}

/// <summary>
/// HTTP/1.1 over TLS on a loopback port: requests one after another on each connection (kept open unless
/// the client or a refusal closes it), bodies read whole within their cap before the handler sees them.
/// </summary>
internal sealed class HttpsListener
{
    /// <summary>Connections open at once; more are closed as they come.</summary>
    public int MaxConnections { get; init; } = 256;
    /// <summary>The handshake and the first request's head must come within this, so a silent client cannot hold a slot.</summary>
    public TimeSpan HeadTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>An open connection may wait this long for its next request.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Any one read or write of a body may take this long.</summary>
    public TimeSpan TransferTimeout { get; init; } = TimeSpan.FromSeconds(30);

    readonly X509Certificate2 _cert;
    readonly Func<HttpRequest, HttpReply> _handle;
    readonly LogLimiter _refusedLog;
    readonly LogLimiter _acceptLog = new("https accept");
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<TcpClient, Task> _open = new();
    Task? _accepting;

    public HttpsListener(int port, X509Certificate2 cert, Func<HttpRequest, HttpReply> handle, LogLimiter refusedLog)
    {
        _cert = cert;
        _handle = handle;
        _refusedLog = refusedLog;
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public int Port { get; private set; }

    public void Start()
    {
        _listener.Start(512);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(() => GameServer.AcceptLoopAsync(token => _listener.AcceptTcpClientAsync(token), take, _acceptLog, _stop.Token));
    }

    /// <summary>Stops taking connections and closes the open ones; false when they did not end within the wait.</summary>
    public async Task<bool> StopAsync(TimeSpan wait)
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var tcp in _open.Keys) tcp.Dispose();
        var all = _open.Values.Append(_accepting ?? Task.CompletedTask).ToArray();
        var done = Task.WhenAll(all);
        return await Task.WhenAny(done, Task.Delay(wait)) == done;
    }

    void take(TcpClient tcp)
    {
        if (_open.Count >= MaxConnections)
        {
            _acceptLog.Warning("server: refused an https connection: " + MaxConnections + " are open");
            try { tcp.Client.Shutdown(SocketShutdown.Both); } catch (SocketException) { }
            tcp.Dispose();
            return;
        }
        // Counted before it runs, so a stop from here on closes it; a connection already over stays removed.
        _open[tcp] = Task.CompletedTask;
        if (_stop.IsCancellationRequested) tcp.Dispose();
        _open.TryUpdate(tcp, serveAsync(tcp), Task.CompletedTask);
    }

    async Task serveAsync(TcpClient tcp)
    {
        await Task.Yield(); // off the accept loop
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        try
        {
            tcp.NoDelay = true;
            deadline.CancelAfter(HeadTimeout);
            await using var tls = new SslStream(tcp.GetStream(), leaveInnerStreamOpen: false);
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
            {
                ServerCertificate = _cert,
                ClientCertificateRequired = false,
                EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13,
            }, deadline.Token);
            var reader = new HttpRequestReader(tls);
            while (true)
            {
                HttpRequest? request;
                try
                {
                    request = await reader.ReadHeadAsync(deadline.Token);
                    if (request == null) return;
                    long length = HttpRequestReader.BodyLength(request);
                    if (length != 0)
                    {
                        if (request.Headers.TryGetValue("Expect", out string? expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase) && length <= HttpEndpoints.MaxDrained)
                            await tls.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), deadline.Token);
                        var (kept, total) = await reader.ReadBodyAsync(length, HttpEndpoints.MaxBody, HttpEndpoints.MaxDrained, () => deadline.CancelAfter(TransferTimeout), deadline.Token);
                        if (total > HttpEndpoints.MaxBody)
                        {
                            _refusedLog.Warning("server: refused a request body of " + (total > HttpEndpoints.MaxDrained ? "more than " + HttpEndpoints.MaxDrained : total.ToString(CultureInfo.InvariantCulture)) + " bytes to " + request.Path);
                            await writeAsync(tls, request, HttpReply.Empty(413), close: true, deadline);
                            return;
                        }
                        request.Body = kept;
                    }
                }
                catch (HttpRefusal refusal)
                {
                    _refusedLog.Warning("server: refused an https request: " + refusal.Message);
                    await writeAsync(tls, null, HttpReply.Empty(refusal.Status), close: true, deadline);
                    return;
                }

                HttpReply reply;
                try
                {
                    reply = _handle(request);
                }
                catch (Exception e)
                {
                    Log.Error("server: https request " + request.Path + " failed: " + e.Message);
                    reply = HttpReply.Empty(500);
                }
                await writeAsync(tls, request, reply, close: !request.KeepAlive, deadline);
                if (!request.KeepAlive) return;
                deadline.CancelAfter(IdleTimeout);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or AuthenticationException)
        {
            // A client that went away, sent no TLS, or took too long: nothing to answer.
        }
        catch (Exception e)
        {
            Log.Error("server: https connection failed: " + e.Message);
        }
        finally
        {
            tcp.Dispose();
            _open.TryRemove(tcp, out _);
        }
    }

    async Task writeAsync(SslStream tls, HttpRequest? request, HttpReply reply, bool close, CancellationTokenSource deadline)
    {
        using var file = reply.File;
        long length = file?.Length ?? reply.Body.Length;
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(reply.Status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(reason(reply.Status)).Append("\r\n");
        head.Append("Content-Length: ").Append(length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        if (reply.ContentType != null) head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
        if (reply.Allow != null) head.Append("Allow: ").Append(reply.Allow).Append("\r\n");
        if (close) head.Append("Connection: close\r\n");
        head.Append("\r\n");
        byte[] headBytes = Encoding.ASCII.GetBytes(head.ToString());
        bool withBody = request?.Method != "HEAD" && length > 0;
        deadline.CancelAfter(TransferTimeout);
        if (file == null)
        {
            // One write for head and body: one TLS record for the small answers.
            byte[] all = withBody ? [.. headBytes, .. reply.Body] : headBytes;
            await tls.WriteAsync(all, deadline.Token);
        }
        else
        {
            await tls.WriteAsync(headBytes, deadline.Token);
            if (withBody)
            {
                var block = new byte[64 * 1024];
                for (long left = length; left > 0;)
                {
                    int n = await file.ReadAsync(block.AsMemory(0, (int)Math.Min(block.Length, left)), deadline.Token);
                    // The file shrank under us: what was promised cannot be sent, the client sees the connection end.
                    if (n == 0) throw new IOException("file shorter than its length");
                    deadline.CancelAfter(TransferTimeout);
                    await tls.WriteAsync(block.AsMemory(0, n), deadline.Token);
                    left -= n;
                }
            }
        }
        await tls.FlushAsync(deadline.Token);
    }

    static string reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        413 => "Payload Too Large",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        505 => "HTTP Version Not Supported",
        _ => "Status",
    };
}
