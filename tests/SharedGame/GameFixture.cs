using Nebrix.Core;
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
        // What the layers below ask of the ones above, as the root wires it when it starts.
        global::Nebrix.Shell.LayerLinks.Install();
        Directory.CreateDirectory(TempFolder);
        AppPaths.OverrideWritableFolder(TempFolder);
        SaveDataManager.Instance.m_store = new PrefStore(Path.Combine(TempFolder, "prefs.json"));
    }

    /// <summary>
    /// What the game takes from the process in this test: a fixture sets them before it builds the scene (and
    /// hands them to it), a test may change them as it goes. Back to the machine's with the next reset.
    /// </summary>
    protected static GameOptions Options
    {
        get => GameOptions.Current;
        set => GameOptions.Use(value);
    }

    public virtual void Dispose()
    {
        if (global::Net.Manager.HasInstance) global::Net.Manager.Instance.DisConnect();
        GameState.ResetAll();
        try { Directory.Delete(TempFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
