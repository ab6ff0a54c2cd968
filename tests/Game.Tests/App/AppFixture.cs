using Nebrix.Engine;

namespace Game.Tests.App;

/// <summary>A fresh headless host, fresh shell singletons and a temporary local store for each test.</summary>
public abstract class AppFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nebrix-app-" + Guid.NewGuid().ToString("N"));

    protected AppFixture()
    {
        ResetShell();
        AppPaths.OverrideWritableFolder(_dir);
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(_dir, "prefs.json"));
        Host = new HeadlessHost();
    }

    internal static void ResetShell()
    {
        global::Nebrix.Shell.APP.ResetForTests();
        TimerManager.ResetForTests();
        Singleton<UserEventManager>.ResetForTests();
        Singleton<SceneObjectPool>.ResetForTests();
        Singleton<UIManager>.ResetForTests();
        Singleton<MsgManager>.ResetForTests();
        Singleton<SDKManager>.ResetForTests();
        Singleton<AssetManager>.ResetForTests();
        Singleton<NebrixManager>.ResetForTests();
        Singleton<TweenManager>.ResetForTests();
        Singleton<global::Net.Manager>.ResetForTests();
        Singleton<LanLogic>.ResetForTests();
        global::GameConfig.Manager.ResetForTests();
        Singleton<SaveDataManager>.ResetForTests();
        // Game state singletons: a bound account left by one test would change the store keys of the next.
        Singleton<PlayerLogic>.ResetForTests();
        Singleton<NebrixLogic>.ResetForTests();
        Singleton<EmailLogic>.ResetForTests();
        Singleton<TexasLogic>.ResetForTests();
        Singleton<ProfileManager>.ResetForTests();
        Singleton<TellPlayerMark>.ResetForTests();
        Singleton<DlgCommonHelper>.ResetForTests();
        EventManager.Instance = null;
        // A configuration record fetched by a login would stand in for the next test's.
        Consts.m_bigJson = new Consts.BigJson();
    }

    /// <summary>Builds the game scene; its root component starts in the next frame.</summary>
    protected global::Nebrix.Shell.APP BuildScene() => GameScene.Build();

    public virtual void Dispose()
    {
        ResetShell();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
