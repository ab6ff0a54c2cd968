using Nebrix.Engine;

namespace Game.Tests.App;

/// <summary>A fresh headless host and fresh shell singletons for each test.</summary>
public abstract class AppFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected AppFixture()
    {
        ResetShell();
        Host = new HeadlessHost();
    }

    internal static void ResetShell()
    {
        global::APP.ResetForTests();
        TimerManager.ResetForTests();
        Singleton<UserEventManager>.ResetForTests();
        Singleton<SceneObjectPool>.ResetForTests();
        Singleton<UIManager>.ResetForTests();
        Singleton<MsgManager>.ResetForTests();
        Singleton<SDKManager>.ResetForTests();
        Singleton<AssetManager>.ResetForTests();
        Singleton<NebrixManager>.ResetForTests();
        EventManager.Instance = null;
    }

    /// <summary>Builds the game scene; its root component starts in the next frame.</summary>
    protected global::APP BuildScene() => GameScene.Build();

    public virtual void Dispose() => ResetShell();
}
