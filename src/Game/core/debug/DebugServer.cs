using System.Net;
using System.Text;

namespace Nebrix.Core;

/// <summary>
/// A small HTTP listener for developers, on its own thread: each POST to "/" is a command text that is
/// queued and echoed; a body holding the history keyword gets back the result lines sent so far. It listens
/// on the loopback interface only, and only while its component is placed in the scene. Nothing in the
/// program runs the queued commands: they are only texts handed to whoever asks with <see cref="RequestCmd"/>.
/// </summary>
public class DebugServer : Behaviour
{
    public const int DefaultPort = 9988;
    /// <summary>A body containing this text asks for the result lines.</summary>
    public const string HistoryKeyword = "[get:results]";
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxCommands = 256;
    public const int MaxResults = 1024;

    /// <summary>Port to listen on (tests give a free one).</summary>
    public int m_port = DefaultPort;
    /// <summary>Address to bind; only loopback addresses are taken, anything else falls back to 127.0.0.1.</summary>
    public string m_bindAddress = "127.0.0.1";

    internal HttpListener? mListener;
    internal Thread? mThread;
    volatile bool m_stopping;

    static readonly Queue<string> smCmds = new();
    /// <summary>Guards the command queue and the result list.</summary>
    internal static readonly object smLocked = new();
    static readonly List<string> smResult = new();

    static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The prefix listened on, "http://127.0.0.1:9988/"; empty before start.</summary>
    public string Prefix { get; private set; } = "";

    public bool IsListening => mListener?.IsListening ?? false;

    // The game has one scene, kept for the whole run: nothing needs doing for the listener to outlive scene loads.

    protected override void Start()
    {
        int port = m_port;
        if (port is <= 0 or > 65535)
        {
            Log.Error("debug listener port " + port + " out of range, using " + DefaultPort);
            port = DefaultPort;
        }
        Prefix = "http://" + loopbackHost(m_bindAddress) + ":" + port + "/";
        Log.Info("http with address " + Prefix);
        var listener = new HttpListener();
        try
        {
            listener.Prefixes.Add(Prefix);
            listener.Start();
        }
        catch (Exception e) when (e is HttpListenerException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            Log.Error("debug listener did not start on " + Prefix + ": " + e.Message);
            listener.Close();
            return;
        }
        mListener = listener;
        m_stopping = false;
        mThread = new Thread(() => loop(listener)) { IsBackground = true, Name = "debug listener" };
        mThread.Start();
    }

    protected override void OnDestroy() => Destroy();

    /// <summary>Stops the listener and its thread.</summary>
    public void Destroy()
    {
        m_stopping = true;
        var listener = mListener;
        mListener = null;
        if (listener != null)
        {
            try { listener.Close(); }
            catch (Exception e) { Log.Warning("debug listener close: " + e.Message); }
        }
        var thread = mThread;
        mThread = null;
        if (thread != null && thread != Thread.CurrentThread && !thread.Join(2000))
            Log.Warning("debug listener thread still running");
    }

    /// <summary>Host part of the prefix: the loopback address asked for, else 127.0.0.1.</summary>
    static string loopbackHost(string? address)
    {
        string a = (address ?? "").Trim();
        if (a == "localhost") return "127.0.0.1";
        if (IPAddress.TryParse(a, out var ip) && IPAddress.IsLoopback(ip))
            return ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + ip + "]" : ip.ToString();
        Log.Error("debug listener binds the loopback interface only, not " + a);
        return "127.0.0.1";
    }

    // ---------- the listener thread ----------

    void loop(HttpListener listener)
    {
        while (!m_stopping)
        {
            HttpListenerContext ctx;
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (!m_stopping) Log.Error("debug listener stopped: " + e.Message);
                return;
            }
            answer(ctx);
        }
    }

    static void answer(HttpListenerContext ctx)
    {
        int status;
        string text;
        try { (status, text) = handle(ctx.Request); }
        catch (Exception e)
        {
            Log.Error("errro http: " + e.Message);
            (status, text) = (500, e.Message);
        }
        try
        {
            var bytes = s_utf8.GetBytes(text);
            var resp = ctx.Response;
            resp.StatusCode = status;
            resp.ContentType = "text/plain; charset=utf-8";
            resp.Headers["X-Content-Type-Options"] = "nosniff";
            resp.ContentLength64 = bytes.Length;
            resp.OutputStream.Write(bytes, 0, bytes.Length);
            resp.Close();
        }
        catch (Exception e)
        {
            Log.Error("errro http: " + e.Message);
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    /// <summary>Status and text of the answer to one request.</summary>
    internal static (int, string) handle(HttpListenerRequest req)
    {
        if (req.Url?.AbsolutePath != "/") return (404, "not found");
        if (req.HttpMethod != "POST") return (405, "POST a command text to /");
        // A page open in a browser on this machine must not reach the game.
        if (!string.IsNullOrEmpty(req.Headers["Origin"])) return (403, "refused");
        if (req.ContentLength64 > MaxBodyBytes) return (413, "body too large");

        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = req.InputStream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxBodyBytes) return (413, "body too large");
        }
        string body;
        try { body = s_strictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length); }
        catch (DecoderFallbackException) { return (400, "body is not UTF-8 text"); }

        if (body.Contains(HistoryKeyword, StringComparison.Ordinal))
        {
            var sb = new StringBuilder();
            lock (smLocked)
            {
                foreach (var line in smResult) sb.Append(line).Append('\n');
                smResult.Clear();
            }
            return (200, sb.ToString());
        }

        if (!Monitor.TryEnter(smLocked)) return (200, "failed");
        try
        {
            if (smCmds.Count >= MaxCommands) return (200, "failed");
            smCmds.Enqueue(body);
        }
        finally { Monitor.Exit(smLocked); }
        return (200, "ok:" + body);
    }

    // ---------- the main thread's side ----------

    /// <summary>Adds a result line for the next history request.</summary>
    public static void Send(string retstring)
    {
        lock (smLocked)
        {
            if (smResult.Count >= MaxResults) smResult.RemoveAt(0);
            smResult.Add(retstring ?? "");
        }
    }

    /// <summary>The oldest queued command, or empty text when there is none or the listener holds the lock.</summary>
    public static string RequestCmd()
    {
        if (!Monitor.TryEnter(smLocked)) return "";
        try { return smCmds.Count > 0 ? smCmds.Dequeue() : ""; }
        finally { Monitor.Exit(smLocked); }
    }

    static DebugServer() => GameState.Register(ResetForTests);

    /// <summary>Empties the shared queue and result list; tests only.</summary>
    internal static void ResetForTests()
    {
        lock (smLocked)
        {
            smCmds.Clear();
            smResult.Clear();
        }
    }
}
