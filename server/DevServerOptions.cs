
namespace Nebrix.Server;

/// <summary>How a development server is started. Every port 0 means "any free port" (tests).</summary>
public sealed class DevServerOptions
{
    public const int DefaultGamePort = 8002;
    public const int DefaultFilePort = 8001;
    public const int DefaultConfigPort = 8003;

    /// <summary>TCP port of the game protocol.</summary>
    public int GamePort { get; set; } = DefaultGamePort;
    /// <summary>HTTPS port of the file server (md5 lists and bundles).</summary>
    public int FilePort { get; set; } = DefaultFilePort;
    /// <summary>HTTPS port of the server-configuration record.</summary>
    public int ConfigPort { get; set; } = DefaultConfigPort;
    /// <summary>Start the two HTTPS endpoints (tests of the game protocol alone switch them off).</summary>
    public bool EnableHttps { get; set; } = true;

    /// <summary>Folder of the players' database and the development certificate (one server at a time); null: <see cref="DevServer.DefaultDataFolder"/>.</summary>
    public string? DataFolder { get; set; }
    /// <summary>Folder the file server serves; null: "files" under the data folder.</summary>
    public string? FileRoot { get; set; }
    /// <summary>Built-in resources with the configuration tables; null: the engine's resource root.</summary>
    public string? ResourcesFolder { get; set; }

    /// <summary>Application version in the configuration record; null: the settings asset's version.</summary>
    public string? ApkVersion { get; set; }
    /// <summary>Resource version in the configuration record; null: the settings asset's, or the newest folder under "android/" of the file root holding an md5 list.</summary>
    public int? ResVersion { get; set; }

    /// <summary>Server clock (UTC); tests pin it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>A session that sends nothing for this long is closed (the client's heartbeat comes every 30 s).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(95);
    /// <summary>Open sessions at most; a connection over it is closed at once.</summary>
    public int MaxSessions { get; set; } = 2000;
    /// <summary>A client whose socket takes no reply bytes for this long does not read its replies and is closed.</summary>
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How often changes made outside requests (the card tables' clocks) are written; requests write before they are answered.</summary>
    public TimeSpan SaveInterval { get; set; } = TimeSpan.FromMilliseconds(200);
    /// <summary>Log every request and reply (development aid).</summary>
    public bool LogTraffic { get; set; }

    /// <summary>The card tables' dealer: deck, pace and robots.</summary>
    public TexasTableOptions Texas { get; set; } = new();

    /// <summary>Test hooks: override, delay or drop replies and record what was received; null: none.</summary>
    public ServerScript? Script { get; set; }

    /// <summary>Renames a file in the data folder without replacing another; null: the file system's (tests make it fail).</summary>
    internal Action<string, string>? MoveFile { get; set; }

    internal string ResolveDataFolder() => Path.GetFullPath(DataFolder ?? DevServer.DefaultDataFolder);
    internal string ResolveFileRoot(string dataFolder) => Path.GetFullPath(FileRoot ?? Path.Combine(dataFolder, "files"));
    internal string ResolveResources() => Path.GetFullPath(ResourcesFolder ?? AppPaths.ResourcesFolder);
}
