namespace Nebrix.Core;

/// <summary>Which platform's services a plug-in stands for; it picks the sign-in route.</summary>
public enum PluginPlatform
{
    /// <summary>No game-account sign-in: signing in does nothing.</summary>
    Other = 0,
    /// <summary>The phone plug-in class's calls and callbacks, including "GMS_login".</summary>
    Android = 1,
    /// <summary>The iPhone's own game-account service (none is built into this program).</summary>
    IPhone = 2,
}

/// <summary>
/// The phone's plug-in class as the game sees it: a static method called by name with one text argument
/// answers one text. Outcomes that take time come back later as a "name|parameter" text handed to
/// <c>AppRoot.HandleOSFunc</c> on the main thread.
/// </summary>
public interface IPlatformPlugin
{
    PluginPlatform Platform { get; }

    /// <summary>Calls the method; unknown methods answer empty text.</summary>
    string Call(string method, string content);
}
