using Game.Tests.Screens;

namespace Game.Tests.Nav;

/// <summary>The screens the jumps pass through pointed at test templates, the room logics fresh.</summary>
public abstract class NavFixture : UIFixture
{
    protected NavFixture()
    {
        foreach (var key in new[] { UI.UILogin, UI.UIMain, UI.UITop, UI.UIPlay, UI.UINebrix, UI.UISelectTexas })
            Use(key, Anim);
    }
}
