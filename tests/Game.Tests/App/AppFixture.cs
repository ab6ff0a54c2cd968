using Nebrix.Engine;
using Nebrix.Tests;

namespace Game.Tests.App;

/// <summary>A fresh game state, a fresh headless host and a temporary local store for each test.</summary>
public abstract class AppFixture : GameFixture
{
    protected readonly HeadlessHost Host;

    protected AppFixture() => Host = new HeadlessHost();

    /// <summary>Builds the game scene; its root component starts in the next frame.</summary>
    protected global::Nebrix.Shell.APP BuildScene() => GameScene.Build();
}
