/*
 * Exercises PrefStore, a key-value store kept in one JSON file, and the static Prefs facade over
 * it. Most store tests write through one instance and read through a second one on the same path,
 * because only a fresh instance shows what reached the disk. They cover defaults, deletion,
 * replacing the file, failed writes, damaged content and recovery, with Log.Capture recording what
 * the store reports. The facade tests share process-wide state, the writable folder, so they sit
 * in a collection of their own that does not run in parallel with others.
 */
using Nebrix.Engine;

namespace Engine.Tests.Prefs;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the GUID gives every case
    /// its own folder and no file carries over between them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nebrix-prefs-" + Guid.NewGuid().ToString("N"));
    string File1 => Path.Combine(_dir, "prefs.json");

    public PrefStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open raises IOException, which must not turn
        // a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Typed_values_survive_save_and_reopen()
    {
        var store = new PrefStore(File1);
        store.SetInt("volume", 70);
        store.SetFloat("scale", 0.25f);
        // JSON has no literal for NaN, so this value needs its own way through the file. It is
        // checked with IsNaN below because NaN never equals itself under ==.
        store.SetFloat("odd", float.NaN);
        store.SetString("lan", "中文 \"quoted\"");
        store.SetString("empty", "");
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var again = new PrefStore(File1);
        Assert.Equal(70, again.GetInt("volume"));
        Assert.Equal(0.25f, again.GetFloat("scale"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("中文 \"quoted\"", again.GetString("lan"));
        Assert.True(again.HasKey("empty"));
        // The fallback "d" differs from the stored text, so getting "" back proves that an empty
        // string is kept as a value and not treated as a missing key.
        Assert.Equal("", again.GetString("empty", "d"));
    }

    [Fact]
    public void Missing_keys_and_other_kinds_give_the_default()
    {
        var store = new PrefStore(File1);
        store.SetString("k", "text");
        // The key exists but holds text, so the int getter gives the caller's default of 5 instead
        // of converting or throwing.
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.False(store.HasKey("absent"));
        Assert.False(store.HasKey(null!));

        // A key holds one kind: setting an int replaces the text.
        store.SetInt("k", 3);
        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal("d", store.GetString("k", "d"));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_saved()
    {
        var store = new PrefStore(File1);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var again = new PrefStore(File1);
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
        // The deletion starts from a store that was loaded, not filled by setters, so it also has
        // to clear values that came from the file.
        again.DeleteAll();
        again.Save();
        Assert.False(new PrefStore(File1).HasKey("b"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_leaves_no_temp_file_and_is_user_only()
    {
        // The seed shows the layout on disk: one object per kind, with the keys inside it. The
        // entry "old" must outlive a save that only adds "new".
        File.WriteAllText(File1, "{\"int\":{\"old\":1}}");
        // The file starts out readable by group and others, so the final check proves that saving
        // narrows the mode to the owner. Unix modes throw on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(File1, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.WriteAllText(File1 + ".tmp", "stale leftover of a crashed write");

        var store = new PrefStore(File1);
        store.SetInt("new", 2);
        Assert.True(store.Save());

        Assert.False(File.Exists(File1 + ".tmp"));
        var again = new PrefStore(File1);
        Assert.Equal(1, again.GetInt("old"));
        Assert.Equal(2, again.GetInt("new"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File1));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_values_in_memory()
    {
        var store = new PrefStore(File1);
        store.SetInt("kept", 1);
        // This puts the value 1 on disk before the temp path is blocked, which gives the last
        // assertion an old file to find.
        store.Save();
        // The temp path is taken by a folder, so the new file cannot be written.
        Directory.CreateDirectory(File1 + ".tmp");
        store.SetInt("kept", 2);

        // Capture has to begin before Save, since the error is logged during that call.
        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.True(log.Contains(LogLevel.Error, "prefs: cannot write"));
        // The store stays dirty after the failure, so a caller can still tell that the value 2 is
        // not on disk and try again.
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("kept"));
        Assert.Equal(1, new PrefStore(File1).GetInt("kept"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        // The content is written directly and no Save came before it, so there is no good copy to
        // fall back on and the store has to start empty.
        File.WriteAllText(File1, content);
        using var log = Log.Capture();
        var store = new PrefStore(File1);
        Assert.False(store.HasKey("anything"));
        Assert.True(log.Contains(LogLevel.Error, "prefs: unreadable"));
        Assert.True(File.Exists(File1 + ".bad"));
        store.SetInt("x", 1);
        Assert.True(store.Save());
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("emptied")]
    [InlineData("gone")]
    public void A_damaged_file_is_restored_from_the_last_good_copy(string damage)
    {
        var store = new PrefStore(File1);
        store.SetInt("volume_bgm", 40);
        store.SetString("lan", "tc");
        store.SetFloat("speed", 1.5f);
        Assert.True(store.Save());
        // Half of a JSON object lacks its closing brace, so the "cut short" case cannot parse.
        byte[] whole = File.ReadAllBytes(File1);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(File1, whole[..(whole.Length / 2)]); break;
            case "emptied": File.WriteAllBytes(File1, Array.Empty<byte>()); break;
            default: File.Delete(File1); break;
        }

        using var log = Log.Capture();
        var again = new PrefStore(File1);
        Assert.Equal((40, "tc", 1.5f), (again.GetInt("volume_bgm"), again.GetString("lan"), again.GetFloat("speed")));
        Assert.True(log.Contains("restored the last good copy"));
        // With the file gone there is nothing to set aside, so a .bad file appears only in the
        // other two cases.
        Assert.Equal(damage != "gone", File.Exists(File1 + ".bad"));
        // The next save writes the restored values back in place.
        Assert.True(again.IsDirty);
        Assert.True(again.Save());
        Assert.Equal(40, new PrefStore(File1).GetInt("volume_bgm"));
    }

    [Fact]
    public void Values_of_the_wrong_json_kind_are_skipped_without_naming_the_key()
    {
        // Two entries hold the wrong kind: text under "int" and a number under "string". Skipping
        // works entry by entry, so "n" beside the bad one still loads as 4.
        File.WriteAllText(File1, "{\"int\":{\"secret-account-key\":\"x\",\"n\":4},\"string\":{\"s\":5}}");
        using var log = Log.Capture();
        var store = new PrefStore(File1);
        Assert.Equal(4, store.GetInt("n"));
        Assert.False(store.HasKey("secret-account-key"));
        Assert.False(store.HasKey("s"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret-account-key"));
    }
}

[CollectionDefinition("Prefs facade", DisableParallelization = true)]
public class PrefsFacadeCollection { }

[Collection("Prefs facade")]
public class PrefsFacadeTests
{
    [Fact]
    public void The_store_lives_in_the_writable_folder_and_follows_it()
    {
        string a = Path.Combine(Path.GetTempPath(), "nebrix-prefs-a-" + Guid.NewGuid().ToString("N"));
        string b = Path.Combine(Path.GetTempPath(), "nebrix-prefs-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test never creates folder a itself, so it must come into being by the time the
            // save has written prefs.json.
            AppPaths.OverrideWritableFolder(a);
            Nebrix.Base.Prefs.SetInt("n", 1);
            Assert.True(Nebrix.Base.Prefs.Save());
            Assert.True(File.Exists(Path.Combine(a, "prefs.json")));

            AppPaths.OverrideWritableFolder(b);
            Assert.False(Nebrix.Base.Prefs.HasKey("n"));
            // No Save follows this call, so the 2 read from b's file at the end can only come from
            // the folder switch.
            Nebrix.Base.Prefs.SetInt("n", 2);

            // Unsaved changes are written when the folder is switched away.
            AppPaths.OverrideWritableFolder(a);
            Assert.Equal(1, Nebrix.Base.Prefs.GetInt("n"));
            Assert.Equal(2, new PrefStore(Path.Combine(b, "prefs.json")).GetInt("n"));
        }
        finally
        {
            // The writable folder stays on a, a temporary folder, for whatever runs next.
            Nebrix.Base.Prefs.ResetForTests();
            try { Directory.Delete(b, true); } catch (IOException) { }
        }
    }
}
