using Nebrix.Engine;

namespace Nebrix.Tests;

/// <summary>
/// Base of the tests that run the game: the whole game state reset before and after each test, and a fresh
/// writable folder with its own local store.
/// </summary>
public abstract class GameFixture : IDisposable
{
    /// <summary>The test's writable folder, deleted afterwards.</summary>
    protected readonly string TempFolder = Path.Combine(Path.GetTempPath(), "nebrix-test-" + Guid.NewGuid().ToString("N"));

    protected GameFixture()
    {
        GameState.ResetAll();
        Directory.CreateDirectory(TempFolder);
        AppPaths.OverrideWritableFolder(TempFolder);
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(TempFolder, "prefs.json"));
    }

    public virtual void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        GameState.ResetAll();
        try { Directory.Delete(TempFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
