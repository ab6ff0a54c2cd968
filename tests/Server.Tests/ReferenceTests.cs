namespace Nebrix.Server.Tests;

/// <summary>The development server builds against the protocol and the shared rules, never the game or the engine.</summary>
public class ReferenceTests
{
    [Fact]
    public void The_server_names_no_game_or_engine_assembly()
    {
        var ours = typeof(DevServer).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!).Where(n => n.StartsWith("Nebrix.", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "Nebrix.Base", "Nebrix.Protocol", "Nebrix.Rules" }, ours);
    }
}
