using System.Net;
using System.Net.Sockets;
using msg;
using Nebrix.Server.Http;
using Nebrix.Server.Rules;
using Nebrix.Server.Store;
using Nebrix.Server.Tcp;

namespace Nebrix.Server;

/// <summary>
/// The development game server on loopback: the game protocol (TCP), the configuration record and the
/// file server (HTTPS). Start it alone with <c>dotnet run --project server</c>, or in-process with
/// <see cref="StartAsync"/>.
/// </summary>
public static class DevServer
{
    /// <summary>"server-data" in the per-user writable folder of the program (local application data, "Nebrix").</summary>
    public static string DefaultDataFolder => Path.Combine(AppPaths.WritableFolder, "server-data");

    /// <summary>The public certificate a client in development settings trusts, for the default data folder.</summary>
    public static string DefaultCertificatePath => DevCertificate.CertificatePath(DefaultDataFolder);

    /// <summary>Starts every part; throws when a port cannot be bound (nothing is left running then).</summary>
    public static async Task<DevServerHandle> StartAsync(DevServerOptions? options = null)
    {
        options ??= new DevServerOptions();
        string dataFolder = options.ResolveDataFolder();
        var tables = Tables.Load(options.ResolveResources());
        var store = PlayerStore.Open(dataFolder, options.MoveFile);
        GameWorld world;
        try
        {
            world = new GameWorld(tables, store, options.Clock) { TexasOptions = options.Texas };
        }
        catch
        {
            store.Dispose();
            throw;
        }
        var game = new GameServer(world, options);
        HttpEndpoints? https = null;
        try
        {
            game.Start();
            string certPath = "";
            if (options.EnableHttps)
            {
                var cert = DevCertificate.LoadOrCreate(dataFolder);
                certPath = DevCertificate.CertificatePath(dataFolder);
                string fileRoot = options.ResolveFileRoot(dataFolder);
                Directory.CreateDirectory(fileRoot);
                var versions = Versions(options, fileRoot, options.ResolveResources());
                https = new HttpEndpoints(cert, fileRoot, () => versions, options.Script);
                await https.StartAsync(options.ConfigPort, options.FilePort);
            }
            var handle = new DevServerHandle(game, https, world, store, dataFolder, certPath);
            Log.Info("server: development server running, data in " + dataFolder);
            return handle;
        }
        catch
        {
            await game.StopAsync();
            if (https != null) await https.StopAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>As <see cref="StartAsync"/>, but a failure to start is logged and gives null.</summary>
    public static async Task<DevServerHandle?> TryStartAsync(DevServerOptions? options = null)
    {
        try
        {
            return await StartAsync(options);
        }
        catch (Exception e)
        {
            Log.Error("server: cannot start the development server: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether something accepts connections on the loopback port, or the port cannot be bound there.</summary>
    public static bool IsPortInUse(int port)
    {
        if (port <= 0 || port > 65535) return false;
        try
        {
            using var probe = new TcpClient();
            if (probe.ConnectAsync(IPAddress.Loopback, port).Wait(TimeSpan.FromMilliseconds(500)) && probe.Connected) return true;
        }
        catch (Exception)
        {
        }
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>The application and resource versions of the configuration record.</summary>
    internal static (string apk, int res) Versions(DevServerOptions options, string fileRoot, string resourcesFolder)
    {
        GameSetting? setting = null;
        try
        {
            string file = Path.Combine(resourcesFolder, GameSetting.AssetPath + ".json");
            if (File.Exists(file)) setting = GameSetting.s_parse(File.ReadAllText(file));
        }
        catch (Exception e)
        {
            Log.Warning("server: settings asset unreadable: " + e.Message);
        }
        string apk = options.ApkVersion ?? setting?.m_version ?? "";
        int res = options.ResVersion ?? Math.Max(setting?.m_nResVersion ?? 0, newestResourceFolder(fileRoot));
        return (apk, res);
    }

    /// <summary>The highest number n with an "android/n/md5.txt" under the file root; 0 when none.</summary>
    static int newestResourceFolder(string fileRoot)
    {
        string android = Path.Combine(fileRoot, "android");
        if (!Directory.Exists(android)) return 0;
        int best = 0;
        foreach (string dir in Directory.GetDirectories(android))
            if (int.TryParse(Path.GetFileName(dir), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                && n > best && File.Exists(Path.Combine(dir, "md5.txt")))
                best = n;
        return best;
    }
}

/// <summary>A running development server: its bound ports and paths; stop it with <see cref="StopAsync"/> or dispose it.</summary>
public sealed class DevServerHandle : IAsyncDisposable
{
    readonly GameServer _game;
    readonly HttpEndpoints? _https;
    readonly GameWorld _world;
    readonly PlayerStore _store;
    int _stopped;

    internal DevServerHandle(GameServer game, HttpEndpoints? https, GameWorld world, PlayerStore store, string dataFolder, string certificatePath)
    {
        _game = game;
        _https = https;
        _world = world;
        _store = store;
        DataFolder = dataFolder;
        CertificatePath = certificatePath;
    }

    public int GamePort => _game.Port;
    /// <summary>0 when the HTTPS endpoints are off.</summary>
    public int FilePort => _https?.FilePort ?? 0;
    public int ConfigPort => _https?.ConfigPort ?? 0;
    public string DataFolder { get; }
    /// <summary>The exported public certificate (PEM) the client trusts; empty when HTTPS is off.</summary>
    public string CertificatePath { get; }
    /// <summary>The players' database (SQLite).</summary>
    public string DatabaseFile => Path.Combine(DataFolder, PlayerStore.DatabaseName);
    public int SessionCount => _game.SessionCount;
    public int PlayerCount => _world.PlayerCount;

    /// <summary>Pushes a notification to an online player; false when the player is not connected.</summary>
    public bool Notify(int pid, IDMsg id, AllMsgS2C body) => _world.PushTo(pid, id, body);

    /// <summary>Writes what changed outside requests now (requests write before their replies); false when the store refused it.</summary>
    public bool Save() => _world.Flush();

    /// <summary>The stored world (read back from the database) in the form of the old players file.</summary>
    public string StoredJson() => _world.StoredJson();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _game.StopAsync();
        if (_https != null) await _https.StopAsync();
        _store.Dispose();
        Log.Info("server: development server stopped");
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
