/*
 * Checks how AssetManager sets up the persistent folder, keeps log files in it and caches the crc
 * of its files. Each test works in the fixture's Writable folder and compares what the singleton
 * reports with what is on disk.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class AssetManagerTests : ResourceFixture
{
    [Fact]
    public void InitOnce_makes_the_persistent_folder_with_res_and_config()
    {
        // The folder is removed first, so InitOnce has to create it along with its subfolders.
        Directory.Delete(Writable, true);
        using var log = Log.Capture();
        AssetManager.Instance.InitOnce();
        Assert.True(log.Contains(LogLevel.Info, "persist path " + Writable));
        Assert.True(Directory.Exists(Path.Combine(Writable, "res")));
        Assert.True(Directory.Exists(Path.Combine(Writable, "config")));
        Assert.False(Directory.Exists(Path.Combine(Writable, "log")));
        Assert.False(Directory.Exists(Path.Combine(Writable, "texture")));
    }

    [Fact]
    public void Log_files_and_crcs_of_the_persistent_folder()
    {
        var m = AssetManager.Instance;
        Assert.Equal("", m.LoadLogfile("run.txt"));
        m.WriteLogfile("run.txt", "line");
        Assert.Equal("line", m.LoadLogfile("run.txt"));
        // The name steps out of the log folder, so nothing may be written beside it.
        m.WriteLogfile("../escape.txt", "x");
        Assert.False(File.Exists(Path.Combine(Writable, "escape.txt")));

        File.WriteAllBytes(Path.Combine(Writable, "f.bin"), new byte[] { 1, 2, 3 });
        Assert.False(m.HasCRC("g.bin"));
        Assert.True(m.HasCRC("f.bin"));
        uint crc = m.GetCRC("f.bin");
        Assert.Equal(CRC32.GetCRC32(new byte[] { 1, 2, 3 }), crc);
        File.WriteAllBytes(Path.Combine(Writable, "f.bin"), new byte[] { 9 });
        // The file has changed, yet the cached crc is returned until EraseCacheCRC drops it. Code
        // that rewrites a file must erase its entry to see the new value.
        Assert.Equal(crc, m.GetCRC("f.bin"));
        m.EraseCacheCRC("f.bin");
        Assert.NotEqual(crc, m.GetCRC("f.bin"));
        // Server crcs are a separate table filled by AddServerCRC: an unknown name reads 0 even
        // though the file has a local crc.
        Assert.Equal(0u, m.GetServerCRC("f.bin"));
        m.AddServerCRC("f.bin", 7);
        Assert.Equal(7u, m.GetServerCRC("f.bin"));
    }
}
