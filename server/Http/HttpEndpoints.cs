using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Nebrix.Server.Tcp;

namespace Nebrix.Server.Http;

/// <summary>
/// The two HTTPS endpoints on loopback: the server-configuration record (POST "/gm?bigJson&amp;" + application
/// id) and the file server (GET of files under the file root, "android/&lt;version&gt;/md5.txt" and the bundles
/// among them).
/// </summary>
internal sealed class HttpEndpoints
{
    /// <summary>Request bodies up to this size are taken; neither endpoint needs more than a few bytes.</summary>
    internal const int MaxBody = 64 * 1024;
    /// <summary>A body over the cap is still read (and dropped) up to this size, so its sender gets the refusal; past it the connection is closed.</summary>
    internal const long MaxDrained = 128L * 1024 * 1024;

    readonly LogLimiter _refusedLog = new("refused https request");
    readonly X509Certificate2 _cert;
    readonly string _fileRoot;
    readonly Func<(string apk, int res)> _versions;
    readonly ServerScript? _script;
    HttpsListener? _config;
    HttpsListener? _files;

    public HttpEndpoints(X509Certificate2 cert, string fileRoot, Func<(string apk, int res)> versions, ServerScript? script = null)
    {
        _cert = cert;
        _fileRoot = fileRoot;
        _versions = versions;
        _script = script;
    }

    public int ConfigPort { get; private set; }
    public int FilePort { get; private set; }

    public Task StartAsync(int configPort, int filePort)
    {
        _config = new HttpsListener(configPort, _cert, configRequest, _refusedLog);
        _config.Start();
        _files = new HttpsListener(filePort, _cert, fileRequest, _refusedLog);
        _files.Start();
        ConfigPort = _config.Port;
        FilePort = _files.Port;
        Log.Info("server: configuration record on https://127.0.0.1:" + ConfigPort + "/gm, files on https://127.0.0.1:" + FilePort + "/ from " + _fileRoot);
        return Task.CompletedTask;
    }

    /// <summary>Both ports at once, so the whole stop stays within the one wait.</summary>
    public Task StopAsync() => Task.WhenAll(new[] { _config, _files }.OfType<HttpsListener>().Select(stopAsync));

    static async Task stopAsync(HttpsListener listener)
    {
        try
        {
            if (!await listener.StopAsync(TimeSpan.FromSeconds(3)))
                Log.Warning("server: https endpoint did not stop cleanly: connections on port " + listener.Port + " still open after 3 s");
        }
        catch (Exception e)
        {
            Log.Warning("server: https endpoint did not stop cleanly: " + e.Message);
        }
    }

    HttpReply configRequest(HttpRequest request)
    {
        if (!request.Path.TrimEnd('/').Equals("/gm", StringComparison.OrdinalIgnoreCase)) return HttpReply.Empty(404);
        if (request.Method != "POST") return HttpReply.Empty(405, "POST");
        return configRecord(request.Query);
    }

    HttpReply fileRequest(HttpRequest request)
    {
        if (request.Method != "GET" && request.Method != "HEAD") return HttpReply.Empty(405, "GET, HEAD");
        return serveFile(request.Path.Length > 1 ? request.Path[1..] : null);
    }

    /// <summary>POST "/gm?bigJson&amp;r1": the versions the client must have, as JSON.</summary>
    HttpReply configRecord(string query)
    {
        string[] parts = query.TrimStart('?').Split('&');
        if (parts.Length != 2 || parts[0] != "bigJson" || !Enum.TryParse<GameSetting.APP>(parts[1], out _) || int.TryParse(parts[1], out _))
        {
            Log.Warning("server: bad configuration request " + query);
            return HttpReply.Empty(400);
        }
        if (_script?.ConfigRecord is { } scripted) return HttpReply.Text(scripted, "application/json");
        var (apk, res) = _versions();
        string json = JsonSerializer.Serialize(new { m_platform_all = new { m_apk_version = apk, m_resVersion = res } });
        return HttpReply.Text(json, "application/json");
    }

    /// <summary>GET of a file under the file root; the path goes through the one check for outside paths.</summary>
    HttpReply serveFile(string? path)
    {
        if (!SafePath.TryCombine(_fileRoot, path, out string? full) || full == null)
        {
            _refusedLog.Warning("server: refused file path " + path);
            return HttpReply.Empty(404);
        }
        if (!File.Exists(full)) return HttpReply.Empty(404);
        // The name stays inside; a link on the way may still lead out of the folder.
        string? real = RealPath(full);
        string? root = RealPath(_fileRoot);
        if (real == null || root == null || !real.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _refusedLog.Warning("server: refused file path " + path + ": it leads out of the file root");
            return HttpReply.Empty(404);
        }
        // Streamed from the handle: bundles run to tens of megabytes.
        var file = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        return new HttpReply { Status = 200, ContentType = contentType(full), File = file };
    }

    /// <summary>The path with every link on it followed; null when a link cannot be followed (a loop, a dangling link).</summary>
    internal static string? RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "/";
        string current = root;
        var rest = new Queue<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        for (int hops = 0; rest.Count > 0;)
        {
            string next = Path.Combine(current, rest.Dequeue());
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget == null)
            {
                current = next;
                continue;
            }
            if (++hops > 40) return null;
            string target = Path.GetFullPath(info.LinkTarget, current);
            // The target is walked again from its own root: it may hold links itself.
            var remaining = rest.ToArray();
            rest.Clear();
            string targetRoot = Path.GetPathRoot(target) ?? "/";
            foreach (string part in target[targetRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries)) rest.Enqueue(part);
            foreach (string part in remaining) rest.Enqueue(part);
            current = targetRoot;
        }
        return current;
    }

    static string contentType(string path) => Path.GetExtension(path).ToLower(CultureInfo.InvariantCulture) switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".html" or ".htm" => "text/html; charset=utf-8",
        _ => "application/octet-stream",
    };
}
