using System.Collections;
using System.Net.Http.Headers;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;

namespace Nebrix.Network;

/// <summary>
/// The game's HTTPS client, a component on the persistent root object: POST requests with a raw text body
/// and file downloads into the writable folder, each a routine that polls its background request once per
/// frame. One download runs per address; later callers of the address join it. Server certificates go
/// through the platform's chain and host-name checks; in development settings the development server's own
/// certificate is the one trusted root, in release settings the system's trust store is.
/// </summary>
public partial class HttpManager : Behaviour
{
    public static HttpManager? s_instance;

    public static HttpManager? Instance => s_instance;

    public const string DevCertificateDefault = "server-data/dev-cert.pem";

    /// <summary>Downloads in flight by address.</summary>
    public readonly Dictionary<string, Req> m_allGetFile = new();

    readonly HashSet<Operation> m_live = new();
    HttpClient? m_client;
    string m_clientKey = "";

    protected override void Awake() => s_instance = this;

    protected override void OnDisable() => cancelAll();

    protected override void OnDestroy()
    {
        cancelAll();
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Stopped routines leave nothing running behind them.</summary>
    void cancelAll()
    {
        foreach (var op in m_live) op.Cancel();
        m_live.Clear();
        m_allGetFile.Clear();
    }

    public void Post(Req req)
    {
        if (req == null) return;
        StartCoroutine(_doPost(req));
    }

    /// <summary>Starts a download, or joins the one already running for the same address.</summary>
    public void GetFile(Req req)
    {
        if (req == null) return;
        if (m_allGetFile.TryGetValue(req.m_url, out var running))
        {
            running.m_joined.Add(req);
            return;
        }
        m_allGetFile[req.m_url] = req;
        StartCoroutine(_startOneReqGetFile(req));
    }

    // ---------- trust ----------

    /// <summary>Whether the settings select a development server (any type but release).</summary>
    public static bool IsDevelopmentServer() =>
        GameSetting.Instance is { } s && s.m_serverType != GameSetting.ServerType.release;

    /// <summary>
    /// File of the development server's public certificate (PEM or DER), trusted only when the settings
    /// select a development server type: the one the game's options name, else <see cref="DevCertificateDefault"/>
    /// under the writable folder, where the development server exports it by default.
    /// </summary>
    public static string DevCertificatePath() => GameOptions.Current.DevCertificatePath is { Length: > 0 } path
        ? path : FileUtils.GenPath_output(DevCertificateDefault);

    /// <summary>The client of the current trust setting, made again when the setting or the certificate file changes.</summary>
    internal HttpClient client()
    {
        bool dev = IsDevelopmentServer();
        string path = dev ? DevCertificatePath() : "";
        string key = dev ? "dev|" + path + "|" + (File.Exists(path) ? File.GetLastWriteTimeUtc(path).Ticks : 0) : "release";
        if (m_client != null && key == m_clientKey) return m_client;

        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        if (dev)
        {
            var root = loadCertificate(path);
            if (root != null)
            {
                // The chain must end in this one certificate; the host name is still checked against it.
                var policy = new X509ChainPolicy
                {
                    TrustMode = X509ChainTrustMode.CustomRootTrust,
                    RevocationMode = X509RevocationMode.NoCheck,
                };
                policy.CustomTrustStore.Add(root);
                handler.SslOptions.CertificateChainPolicy = policy;
                Log.Info("http trusts the development certificate " + path);
            }
            else
            {
                Log.Error("no development certificate at " + path + ", using the system's trust store");
            }
        }
        // Requests already running keep the client they started with.
        m_client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        m_clientKey = key;
        return m_client;
    }

    static X509Certificate2? loadCertificate(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return X509CertificateLoader.LoadCertificateFromFile(path);
        }
        catch (Exception e)
        {
            Log.Error("bad development certificate " + path + ": " + e.Message);
            return null;
        }
    }

    // ---------- background requests ----------

    /// <summary>One request running in the background; its fields are read by the routine once it is done.</summary>
    sealed class Operation
    {
        readonly CancellationTokenSource m_cts = new();
        public Task Task = Task.CompletedTask;
        public int Status;
        public string Body = "";
        public string Headers = "";
        public string Error = "";
        public bool IsNetworkError;
        public long Received;
        public long Total = -1;

        public CancellationToken Token => m_cts.Token;

        public Operation(int timeout_s)
        {
            if (timeout_s > 0) m_cts.CancelAfter(TimeSpan.FromSeconds(timeout_s));
        }

        public bool TimedOut => m_cts.IsCancellationRequested;

        public void Cancel()
        {
            try { m_cts.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        public float Progress
        {
            get
            {
                long total = Interlocked.Read(ref Total);
                return total > 0 ? Math.Clamp((float)Interlocked.Read(ref Received) / total, 0f, 1f) : 0f;
            }
        }

        public bool IsHttpError => !IsNetworkError && Status >= 400;

        public void Fail(Exception e)
        {
            IsNetworkError = true;
            Error = e is OperationCanceledException && TimedOut ? "Request timeout" : describe(e);
        }

        static string describe(Exception e)
        {
            var sb = new StringBuilder(e.Message);
            for (var inner = e.InnerException; inner != null; inner = inner.InnerException) sb.Append(" (").Append(inner.Message).Append(')');
            return sb.ToString();
        }
    }

    static string headersJson(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var h in response.Headers) all[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) all[h.Key] = string.Join(", ", h.Value);
        return JsonSerializer.Serialize(all);
    }

    /// <summary>Thrown when a reply or download passes its cap; it ends the request as a network error.</summary>
    sealed class TooLargeException(long cap) : Exception("more than " + cap + " bytes");

    static void checkDeclared(HttpResponseMessage response, long cap)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > cap) throw new TooLargeException(cap);
    }

    Operation startPost(Req req)
    {
        var op = new Operation(req.m_timeout_s);
        var http = client();
        byte[] bytes = Encoding.UTF8.GetBytes(req.m_postJson ?? "");
        string url = req.m_url;
        long cap = req.MaxBytes;
        op.Task = Task.Run(async () =>
        {
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(bytes) };
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/plain");
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, op.Token).ConfigureAwait(false);
                op.Status = (int)response.StatusCode;
                op.Headers = headersJson(response);
                if (op.IsHttpError)
                {
                    op.Error = "HTTP/1.1 " + op.Status + " " + response.ReasonPhrase;
                    return;
                }
                // Counted as it comes in: a reply without a length, or lying about it, stops at the cap.
                checkDeclared(response, cap);
                await using var body = await response.Content.ReadAsStreamAsync(op.Token).ConfigureAwait(false);
                var kept = new MemoryStream();
                var buffer = new byte[16 * 1024];
                int n;
                while ((n = await body.ReadAsync(buffer, op.Token).ConfigureAwait(false)) > 0)
                {
                    if (kept.Length + n > cap) throw new TooLargeException(cap);
                    kept.Write(buffer, 0, n);
                }
                op.Body = Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length);
            }
            catch (Exception e)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    Operation startDownload(Req req, string tempPath)
    {
        var op = new Operation(req.m_timeout_s);
        var http = client();
        string url = req.m_url;
        long cap = req.MaxBytes;
        op.Task = Task.Run(async () =>
        {
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, url);
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, op.Token).ConfigureAwait(false);
                op.Status = (int)response.StatusCode;
                if (op.IsHttpError)
                {
                    op.Error = "HTTP/1.1 " + op.Status + " " + response.ReasonPhrase;
                    return;
                }
                if (op.Status != 200) return;
                checkDeclared(response, cap);
                Interlocked.Exchange(ref op.Total, response.Content.Headers.ContentLength ?? -1);
                await using var body = await response.Content.ReadAsStreamAsync(op.Token).ConfigureAwait(false);
                await using var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
                var buffer = new byte[81920];
                int n;
                while ((n = await body.ReadAsync(buffer, op.Token).ConfigureAwait(false)) > 0)
                {
                    if (Interlocked.Read(ref op.Received) + n > cap) throw new TooLargeException(cap);
                    await file.WriteAsync(buffer.AsMemory(0, n), op.Token).ConfigureAwait(false);
                    Interlocked.Add(ref op.Received, n);
                }
            }
            catch (Exception e)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    // ---------- routines ----------

    IEnumerator _doPost(Req req)
    {
        Log.Info(string.Format("post {0} with jason {1}", req.m_url, req.m_postJson));
        var op = startPost(req);
        m_live.Add(op);
        while (!op.Task.IsCompleted) yield return null;
        m_live.Remove(op);

        if (op.IsNetworkError || op.IsHttpError)
        {
            EngineExt.Log(op.Error, op.IsNetworkError, op.IsHttpError);
            Log.Info("post failed file neterror " + req.m_url);
            req.invoke(req.m_cb_fail, null, null, "fail");
        }
        else if (op.Status == 200)
        {
            Log.Info("http post " + req.m_url + " postdata " + req.m_postJson + " ret " + Preview(op.Body));
            req.invoke(req.m_cb, op.Headers, op.Body, "success");
        }
        else
        {
            req.invoke(req.m_cb_fail, "", "", "fail");
        }
    }

    IEnumerator _startOneReqGetFile(Req req)
    {
        Log.Info("http getfile " + req.m_url);
        // The save path can come from the server: it must stay inside the writable folder.
        if (!FileUtils.TryGenPath_output(req.m_savepath, out string target))
        {
            finishDownload(req);
            Log.Info("download failed file " + req.m_savepath);
            failAll(req);
            yield break;
        }
        string temp = target + "2";
        try
        {
            FileUtils.CreateDirectoryByFilePath(temp);
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e)
        {
            finishDownload(req);
            Log.Error("download cannot write " + temp + ": " + e.Message);
            failAll(req);
            yield break;
        }

        var op = startDownload(req, temp);
        m_live.Add(op);
        while (!op.Task.IsCompleted)
        {
            req.invoke(req.m_process, req.m_savepath, op.Progress, "progress");
            yield return null;
        }
        m_live.Remove(op);
        // Before any callback, so that a callback may download the same address again.
        finishDownload(req);

        if (op.IsNetworkError || op.IsHttpError)
        {
            EngineExt.Log(op.Error, op.IsNetworkError, op.IsHttpError);
            Log.Info("download failed file neterror " + req.m_savepath);
            FileUtils.DeleteFile(temp);
            failAll(req);
            yield break;
        }
        if (op.Status != 200)
        {
            Log.Info("download failed file " + req.m_savepath);
            FileUtils.DeleteFile(temp);
            failAll(req);
            yield break;
        }
        try
        {
            // One rename over the old file: a reader sees the old file or the new one, never none.
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error("download cannot replace " + target + ": " + e.Message);
            FileUtils.DeleteFile(temp);
            failAll(req);
            yield break;
        }
        Log.Info("download finished file " + target);
        req.invoke(req.m_cb, target, null, "success");
        foreach (var joined in req.m_joined) joined.invoke(joined.m_cb, target, null, "success");
    }

    /// <summary>A reply as the log shows it: its length and its start, never the whole of a long one.</summary>
    internal static string Preview(string text)
    {
        const int Shown = 120;
        return text.Length <= Shown ? text : text[..Shown] + "... (" + text.Length + " chars)";
    }

    void finishDownload(Req req)
    {
        if (m_allGetFile.TryGetValue(req.m_url, out var current) && ReferenceEquals(current, req)) m_allGetFile.Remove(req.m_url);
    }

    /// <summary>Every caller of a failed download hears of it, those that joined it too.</summary>
    static void failAll(Req req)
    {
        req.fail(req.m_savepath);
        foreach (var joined in req.m_joined) joined.fail(joined.m_savepath);
    }
}
