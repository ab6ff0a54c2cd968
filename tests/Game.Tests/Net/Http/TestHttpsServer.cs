using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Game.Tests.Net.Http;

static class TestCertificates
{
    /// <summary>A self-signed server certificate with its private key, for the given DNS names and addresses.</summary>
    public static X509Certificate2 Create(string commonName, string[] dnsNames, IPAddress[] addresses)
    {
        // The key is disposed on return; the certificate handed back carries its own copy, loaded
        // from the exported PFX bytes.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + commonName, key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        foreach (var d in dnsNames) san.AddDnsName(d);
        foreach (var a in addresses) san.AddIpAddress(a);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        // This OID is the TLS server authentication purpose, which clients look for in a server
        // certificate.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        // Starting a day back keeps the certificate valid for a clock that runs somewhat behind.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        // A key that lives in a store object, so that the TLS layer can use it on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public static X509Certificate2 ForLoopback() => Create("localhost", new[] { "localhost" }, new[] { IPAddress.Loopback });

    /// <summary>Writes the public part as PEM, as the development server exports it.</summary>
    public static void WritePem(X509Certificate2 cert, string path) => File.WriteAllText(path, cert.ExportCertificatePem());
}

/// <summary>
/// A small HTTPS/1.1 server on a loopback port for tests: one request per connection, answered by a script
/// (status, body, an optional delay and a body sent in two halves with a pause between them).
/// </summary>
sealed class TestHttpsServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    public sealed class Response
    {
        public int Status = 200;
        public string Reason = "OK";
        public byte[] Body = Array.Empty<byte>();
        /// <summary>Wait before the answer starts.</summary>
        public int DelayMs;
        /// <summary>Wait between the two halves of the body.</summary>
        public int MidBodyDelayMs;
        /// <summary>Instead of <see cref="Body"/>: this many zero bytes, made as they are sent.</summary>
        public long Generated;
        /// <summary>No Content-Length: the body ends when the connection does.</summary>
        public bool NoLength;

        /// <summary>
        /// Any status but 200 gets the placeholder reason "Status"; clients go by the number.
        /// </summary>
        public static Response Text(string text, int status = 200) => new() { Status = status, Reason = status == 200 ? "OK" : "Status", Body = Encoding.UTF8.GetBytes(text) };
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Port reads
    /// the real number once the listener has started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly X509Certificate2 _cert;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<Request> _requests = new();
    int _handshakeFailures;

    /// <summary>
    /// Runs on a connection's task, possibly several at once, so a handler that keeps state must
    /// guard it. If it throws, serve swallows the exception and the client sees the connection
    /// close without an answer.
    /// </summary>
    public volatile Func<Request, Response> Handler = _ => Response.Text("ok");

    public TestHttpsServer(X509Certificate2 cert)
    {
        _cert = cert;
        _listener.Start();
        _ = Task.Run(acceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path = "") => "https://127.0.0.1:" + Port + "/" + path;
    /// <summary>
    /// A snapshot in the order the requests were fully read; later requests do not appear in it.
    /// </summary>
    public IReadOnlyList<Request> Requests => _requests.ToArray();
    /// <summary>Body bytes written so far, over all requests.</summary>
    public long SentBytes => Interlocked.Read(ref _sent);
    /// <summary>
    /// Grows after each written block of a generated body; bodies given through Body do not add to
    /// it.
    /// </summary>
    long _sent;
    public int HandshakeFailures => Volatile.Read(ref _handshakeFailures);

    async Task acceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a delayed answer on one connection does not hold up the next accept.
            _ = Task.Run(() => serve(client));
        }
    }

    async Task serve(TcpClient client)
    {
        // Disposal runs in reverse order, TLS stream first and then the socket. This close is what
        // ends a NoLength body.
        using var _ = client;
        using var ssl = new SslStream(client.GetStream(), false);
        try
        {
            await ssl.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = _cert }, _stop.Token);
        }
        catch (Exception)
        {
            // Counts whatever stops the handshake, such as a client that rejects the certificate,
            // and also a handshake cut off by Dispose.
            Interlocked.Increment(ref _handshakeFailures);
            return;
        }
        try
        {
            var request = await read(ssl);
            if (request == null) return;
            // Queued before the handler and the delay, so a test can see the request while its
            // answer is still pending.
            _requests.Enqueue(request);
            var response = Handler(request);
            if (response.DelayMs > 0) await Task.Delay(response.DelayMs, _stop.Token);
            long length = response.Generated > 0 ? response.Generated : response.Body.Length;
            string head = "HTTP/1.1 " + response.Status + " " + response.Reason + "\r\nContent-Type: application/octet-stream\r\n"
                + (response.NoLength ? "" : "Content-Length: " + length + "\r\n") + "Connection: close\r\n\r\n";
            await ssl.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            if (response.Generated > 0)
            {
                var block = new byte[64 * 1024];
                // One zeroed block is reused, so a huge body costs 64 KB of memory. For 100000
                // bytes the passes send 65536 and 34464; left then drops below zero and the loop
                // ends.
                for (long left = length; left > 0; left -= block.Length)
                {
                    int n = (int)Math.Min(block.Length, left);
                    await ssl.WriteAsync(block.AsMemory(0, n), _stop.Token);
                    Interlocked.Add(ref _sent, n);
                }
                await ssl.FlushAsync(_stop.Token);
                return;
            }
            // Without a pause the first write carries the whole body. With one, a 5-byte body goes
            // out as 2 bytes, then 3.
            int half = response.MidBodyDelayMs > 0 ? response.Body.Length / 2 : response.Body.Length;
            await ssl.WriteAsync(response.Body.AsMemory(0, half), _stop.Token);
            await ssl.FlushAsync(_stop.Token);
            if (response.MidBodyDelayMs > 0)
            {
                await Task.Delay(response.MidBodyDelayMs, _stop.Token);
                await ssl.WriteAsync(response.Body.AsMemory(half), _stop.Token);
            }
            await ssl.FlushAsync(_stop.Token);
        }
        catch (Exception)
        {
            // The client gave up (a time-out) or the server is stopping.
        }
    }

    static async Task<Request?> read(Stream stream)
    {
        var data = new List<byte>();
        var buf = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int n = await stream.ReadAsync(buf);
            if (n <= 0) return null;
            data.AddRange(buf.AsSpan(0, n).ToArray());
            // Searches all the data so far, so a blank line split across two reads is still found.
            headerEnd = indexOf(data, "\r\n\r\n"u8.ToArray());
        }
        var lines = Encoding.ASCII.GetString(data.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon, so a Host value keeps its port. A repeated header keeps
            // its last value, and a line without a name is skipped.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        // Bytes that arrived together with the header already belong to the body; 4 is the length
        // of the blank-line marker.
        var body = data.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(buf);
            // A client that closes early leaves a body shorter than its Content-Length, and the
            // request is still returned.
            if (n <= 0) break;
            body.AddRange(buf.AsSpan(0, n).ToArray());
        }
        return new Request(first[0], first.Length > 1 ? first[1] : "", headers, body.ToArray());
    }

    static int indexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
