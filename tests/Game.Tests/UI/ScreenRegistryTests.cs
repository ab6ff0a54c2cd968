using Nebrix.Engine;

namespace Game.Tests.Screens;

/// <summary>A screen added to the registry without a template (or under another path) fails here, not when it is first shown.</summary>
public sealed class ScreenRegistryTests : Game.Tests.App.AppFixture
{
    [Fact]
    public void Every_registered_screen_has_a_template_at_its_path()
    {
        BuildScene();
        var infos = UIManager.Instance.m_infos;
        Assert.NotEmpty(infos);
        // The free-coin dialog id is registered but has no screen, and nothing shows it.
        var missing = infos.Values.Where(i => !Templates.IsRegistered(i.m_path)).Select(i => i.m_key.ToString());
        Assert.Equal(new[] { nameof(UI.DlgFreeCoin) }, missing);
        var elsewhere = infos.Values.Where(i => i.m_path != UIManager.TemplatePath(i.m_key)).Select(i => i.m_key + " " + i.m_path);
        Assert.Empty(elsewhere);
    }
}
