namespace Nebrix.Core;

/// <summary>
/// What the game takes from the process that runs it: the device's clock and zone, its model and id, the
/// platform, how to quit, and where the development servers listen. The program hands one to
/// <c>GameScene.Build</c>; tests hand their own. An empty member means "ask the machine", so each layer
/// keeps its own default beside the code that uses it.
/// </summary>
public sealed record GameOptions
{
    /// <summary>The options of the scene built last; back to the machine's defaults when the game state resets.</summary>
    public static GameOptions Current { get; private set; } = new();

    static GameOptions() => GameState.Register(() => Current = new GameOptions());

    /// <summary>Makes these the options every layer reads from now on.</summary>
    public static void Use(GameOptions options) => Current = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>Source of the current UTC time; null reads the machine's clock.</summary>
    public Func<DateTime>? UtcNow { get; init; }
    /// <summary>The device's zone; null takes the machine's.</summary>
    public TimeZoneInfo? Zone { get; init; }

    /// <summary>The device's model name as the login reports it; null takes the system's description.</summary>
    public Func<string>? DeviceModel { get; init; }
    /// <summary>The plug-in's device id; null asks the plug-in.</summary>
    public Func<string>? DeviceId { get; init; }
    /// <summary>Makes the platform plug-in on first need; null makes this program's own desktop one.</summary>
    public Func<IPlatformPlugin>? MakePlugin { get; init; }
    /// <summary>Whether the game runs on an Android or an iPhone device; null asks the system.</summary>
    public Func<bool>? IsAndroid { get; init; }
    public Func<bool>? IsIPhone { get; init; }

    /// <summary>Ends the program (the no-network box and the login's give-up); null quits the application.</summary>
    public Action? Quit { get; init; }

    /// <summary>Port of the configuration record's server; 0 takes the one of the chosen server entry.</summary>
    public int ConfigPort { get; init; }
    /// <summary>The development server's certificate file; empty takes the one in the output folder.</summary>
    public string DevCertificatePath { get; init; } = "";
    /// <summary>Whether the program's own servers are up and named in the server table (the login's first request
    /// waits for it; asked on the frame thread); null: nothing to wait for.</summary>
    public Func<bool>? ServersReady { get; init; }
    /// <summary>Folder the pattern editors read and write; null takes the install folder.</summary>
    public string? EditorDataFolder { get; init; }
}
