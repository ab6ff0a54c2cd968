using Nebrix.Engine;

namespace Nebrix.Server.Tests;

/// <summary>A development server on free loopback ports with its own temporary data folder and a pinned clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>2030-03-10 12:00 UTC.</summary>
    public static readonly DateTime Start = new(2030, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    readonly bool _https;
    readonly Action<DevServerOptions>? _configure;
    DateTime _now = Start;

    public string Folder { get; }
    public string FileRoot => Path.Combine(Folder, "files");
    public ServerScript Script { get; } = new();
    public DevServerHandle Handle { get; private set; } = null!;
    public int Port => Handle.GamePort;

    TestServer(bool https, Action<DevServerOptions>? configure, string? folder)
    {
        _https = https;
        _configure = configure;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "nebrix-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.ToConsole = false;
    }

    public DateTime Now
    {
        get { lock (this) return _now; }
        set { lock (this) _now = value; }
    }

    public int UnixNow => (int)new DateTimeOffset(Now).ToUnixTimeSeconds();

    public void Advance(TimeSpan span) => Now = Now + span;

    /// <param name="folder">Data folder (removed at the end); null: a new temporary one.</param>
    public static async Task<TestServer> StartAsync(bool https = false, Action<DevServerOptions>? configure = null, string? folder = null)
    {
        var s = new TestServer(https, configure, folder);
        await s.startAsync();
        return s;
    }

    async Task startAsync()
    {
        var options = new DevServerOptions
        {
            GamePort = 0,
            FilePort = 0,
            ConfigPort = 0,
            EnableHttps = _https,
            DataFolder = Folder,
            FileRoot = FileRoot,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Resources"),
            Clock = () => Now,
            Script = Script,
            SaveInterval = TimeSpan.FromMilliseconds(200),
        };
        _configure?.Invoke(options);
        Handle = await DevServer.StartAsync(options);
    }

    /// <summary>With the server stopped: the store is replaced by a players file of this text, imported at the next start.</summary>
    public void ReplaceStore(string playersJson)
    {
        foreach (string f in Directory.GetFiles(Folder, "players.db*")) File.Delete(f);
        File.WriteAllText(Path.Combine(Folder, "players.json"), playersJson);
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        await Handle.StopAsync();
        await startAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Handle.StopAsync();
        try { Directory.Delete(Folder, true); } catch { }
    }
}
