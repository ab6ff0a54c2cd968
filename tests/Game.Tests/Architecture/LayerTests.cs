namespace Game.Tests.Architecture;

/// <summary>
/// The game's layers, bottom to top: core, resources, net, ui, then shooter, cardtable, editor, screens, and the
/// shell on top. A type names only types of its own layer and of the layers its layer may use; the layer of a type
/// is that of its namespace. Of the four feature layers, the editor may use the shooter (it lays out bullet
/// kinds) and the screens may use the other three; the shooter and the card table use no feature layer, and
/// nothing below the screens uses the screens.
/// </summary>
public class LayerTests
{
    sealed record Layer(string Name, string[] Namespaces, string[] MayUse);

    static readonly string[] s_base = { "core", "resources", "net", "ui" };

    static readonly Layer[] s_layers =
    {
        new("core", new[] { "Nebrix.Core", "Tools" }, Array.Empty<string>()),
        new("resources", new[] { "Nebrix.Content", "GameConfig" }, new[] { "core" }),
        new("net", new[] { "Nebrix.Network", "Net" }, new[] { "core", "resources" }),
        new("ui", new[] { "Nebrix.Gui" }, new[] { "core", "resources", "net" }),
        new("shooter", new[] { "Nebrix.Shooter" }, s_base),
        new("cardtable", new[] { "Nebrix.CardRoom" }, s_base),
        new("editor", new[] { "Nebrix.PatternEditor", "nebrixWindow" }, s_base.Append("shooter").ToArray()),
        new("screens", new[] { "Nebrix.Screens" }, s_base.Concat(new[] { "shooter", "cardtable", "editor" }).ToArray()),
        new("shell", new[] { "Nebrix.Shell" }, s_base.Concat(new[] { "shooter", "cardtable", "editor", "screens" }).ToArray()),
    };

    static readonly Lazy<TypeUses> s_game = new(() => TypeUses.Read(typeof(Nebrix.Shell.APP).Assembly.Location));

    static Layer? layerOf(string ns) =>
        s_layers.FirstOrDefault(l => l.Namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)));

    [Fact]
    public void Every_game_type_sits_in_a_layer_namespace()
    {
        var outside = s_game.Value.Types.Values
            .Where(t => !t.CompilerGenerated && layerOf(t.Namespace) == null)
            .Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(outside.Count == 0, "types outside every layer namespace:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void No_layer_names_a_type_of_a_layer_it_may_not_use()
    {
        var found = upwardReaches(s_game.Value);
        Assert.True(found.Count == 0,
            "upward reaches (turn them with an event or an interface the upper layer registers):\n  " + string.Join("\n  ", found));
    }

    [Fact]
    public void The_layer_table_names_each_layer_once_and_only_lower_or_peer_layers()
    {
        var names = s_layers.Select(l => l.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var l in s_layers)
            Assert.All(l.MayUse, u => Assert.True(names.IndexOf(u) >= 0 && names.IndexOf(u) < names.IndexOf(l.Name), l.Name + " may use " + u));
    }

    static SortedSet<string> upwardReaches(TypeUses uses)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (user, used) in uses.Uses)
        {
            var ut = uses.Types[user];
            if (ut.CompilerGenerated) continue;
            var from = layerOf(ut.Namespace);
            if (from == null) continue;
            foreach (var name in used)
            {
                var t = uses.Types[name];
                if (t.CompilerGenerated) continue;
                var to = layerOf(t.Namespace);
                if (to == null || to == from || from.MayUse.Contains(to.Name)) continue;
                found.Add(user + " -> " + name);
            }
        }
        return found;
    }
}
