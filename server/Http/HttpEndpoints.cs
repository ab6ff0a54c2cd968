using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nebrix.Server.Tcp;

namespace Nebrix.Server.Http;

/// <summary>
/// The two HTTPS endpoints on loopback, each on the framework's web server: the server-configuration
/// record (POST "/gm?bigJson&amp;" + application id) and the file server (GET of files under the file root,
/// "android/&lt;version&gt;/md5.txt" and the bundles among them).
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
    WebApplication? _config;
    WebApplication? _files;

    public HttpEndpoints(X509Certificate2 cert, string fileRoot, Func<(string apk, int res)> versions, ServerScript? script = null)
    {
        _cert = cert;
        _fileRoot = fileRoot;
        _versions = versions;
        _script = script;
    }

    public int ConfigPort { get; private set; }
    public int FilePort { get; private set; }

    public async Task StartAsync(int configPort, int filePort)
    {
        _config = build(configPort, app => app.MapPost("/gm", configRecord));
        _files = build(filePort, app =>
        {
            app.MapMethods("/{**path}", new[] { "GET", "HEAD" }, serveFile);
        });
        await _config.StartAsync();
        await _files.StartAsync();
        ConfigPort = boundPort(_config);
        FilePort = boundPort(_files);
        Log.Info("server: configuration record on https://127.0.0.1:" + ConfigPort + "/gm, files on https://127.0.0.1:" + FilePort + "/ from " + _fileRoot);
    }

    public async Task StopAsync()
    {
        foreach (var app in new[] { _config, _files })
        {
            if (app == null) continue;
            try
            {
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                await app.StopAsync(cts.Token);
                await app.DisposeAsync();
            }
            catch (Exception e)
            {
                Log.Warning("server: https endpoint did not stop cleanly: " + e.Message);
            }
        }
    }

    WebApplication build(int port, Action<WebApplication> map)
    {
        // No settings file is read, so nothing watches the program's folder (the game's assets lie under it).
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Logging.ClearProviders();
        // Ctrl+C and SIGTERM belong to the program that hosts the server (the game or the server's own Main).
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, OwnerLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxDrained;
            k.Listen(IPAddress.Loopback, port, listen => listen.UseHttps(_cert));
        });
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e)
            {
                Log.Error("server: https request " + context.Request.Path + " failed: " + e.Message);
                if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            }
        });
        app.Use(async (context, next) =>
        {
            if (await takeBody(context)) await next(context);
        });
        map(app);
        return app;
    }

    /// <summary>
    /// Reads the whole body before any handler runs, so the cap holds for every request, including
    /// those whose handler never reads it; false when it was refused (413, answered here).
    /// </summary>
    async Task<bool> takeBody(HttpContext context)
    {
        var request = context.Request;
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestBodyDetectionFeature>()?.CanHaveBody == false) return true;
        long total = 0;
        var kept = new MemoryStream();
        if (request.ContentLength is long declared && declared > MaxDrained)
        {
            total = declared;
        }
        else
        {
            var buffer = new byte[16 * 1024];
            try
            {
                int n;
                while ((n = await request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
                {
                    total += n;
                    if (total <= MaxBody) kept.Write(buffer, 0, n);
                }
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                total = MaxDrained + 1;
            }
        }
        if (total <= MaxBody)
        {
            kept.Position = 0;
            request.Body = kept;
            return true;
        }
        _refusedLog.Warning("server: refused a request body of " + (total > MaxDrained ? "more than " + MaxDrained : total.ToString(CultureInfo.InvariantCulture)) + " bytes to " + request.Path);
        context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        context.Response.Headers.Connection = "close";
        return false;
    }

    static int boundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        foreach (string address in addresses ?? Array.Empty<string>())
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri)) return uri.Port;
        return 0;
    }

    /// <summary>POST "/gm?bigJson&amp;r1": the versions the client must have, as JSON.</summary>
    IResult configRecord(HttpContext context)
    {
        string query = context.Request.QueryString.Value ?? "";
        string[] parts = query.TrimStart('?').Split('&');
        if (parts.Length != 2 || parts[0] != "bigJson" || !Enum.TryParse<GameSetting.APP>(parts[1], out _) || int.TryParse(parts[1], out _))
        {
            Log.Warning("server: bad configuration request " + query);
            return Results.BadRequest();
        }
        if (_script?.ConfigRecord is { } scripted) return Results.Text(scripted, "application/json");
        var (apk, res) = _versions();
        string json = JsonSerializer.Serialize(new { m_platform_all = new { m_apk_version = apk, m_resVersion = res } });
        return Results.Text(json, "application/json");
    }

    /// <summary>GET of a file under the file root; the path goes through the one check for outside paths.</summary>
    IResult serveFile(HttpContext context, string? path)
    {
        if (!SafePath.TryCombine(_fileRoot, path, out string? full) || full == null)
        {
            _refusedLog.Warning("server: refused file path " + path);
            return Results.NotFound();
        }
        if (!File.Exists(full)) return Results.NotFound();
        // The name stays inside; a link on the way may still lead out of the folder.
        string? real = RealPath(full);
        string? root = RealPath(_fileRoot);
        if (real == null || root == null || !real.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            _refusedLog.Warning("server: refused file path " + path + ": it leads out of the file root");
            return Results.NotFound();
        }
        return Results.File(real, contentType(full));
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

/// <summary>A host lifetime that takes no signal: the endpoints stop when their owner stops them.</summary>
sealed class OwnerLifetime : Microsoft.Extensions.Hosting.IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
