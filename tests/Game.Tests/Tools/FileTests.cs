using Nebrix.Engine;
using Tools;

namespace Game.Tests.Tools;

public class ChecksumTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void MD5_of_text_and_of_file(string text, string expected)
    {
        Assert.Equal(expected, FileExt.MD5(text));
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "f.txt");
        File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(expected, FileExt.MD5File(path));
    }

    [Fact]
    public void MD5File_of_a_missing_file_raises_with_its_message()
    {
        var e = Assert.ThrowsAny<Exception>(() => FileExt.MD5File(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".none")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Theory]
    [InlineData("123456789", 0x0376E6E7u)]
    [InlineData("", 0xFFFFFFFFu)]
    [InlineData("a", 0xE66C6494u)]
    [InlineData("abc", 0x9B73448Cu)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0xBA62119Eu)]
    public void CRC32_is_the_mpeg2_variant(string text, uint expected)
    {
        Assert.Equal(expected, CRC32.GetCRC32(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Byte_codec_encoding_undoes_decoding()
    {
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        byte[] data = (byte[])all.Clone();
        FileExt.DecodeBytes(data);
        Assert.NotEqual(all, data);
        Assert.Equal(all, data.OrderBy(b => b).ToArray());
        FileExt.EncodeBytes(data);
        Assert.Equal(all, data);
    }
}

public class PathTests
{
    [Fact]
    public void Level_file_path_is_a_resource_path()
    {
        Assert.Equal("data/nebrix_level/level_3", FileExt.GenPath_nebrix("level_3"));
    }

    [Fact]
    public void GenPath_output_keeps_an_absolute_path_for_internal_callers()
    {
        string abs = Path.Combine(Path.GetTempPath(), "elsewhere.txt");
        Assert.Equal(abs, FileUtils.GenPath_output(abs));
        Assert.Equal(abs, FileExt.GenPath_output(abs));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../up.txt")]
    [InlineData("a/../../up.txt")]
    [InlineData("a/..")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\..\\..\\b")]
    [InlineData("a\0b")]
    public void Outside_paths_that_escape_are_refused(string rel)
    {
        using var dir = new TempDir();
        using var log = Log.Capture();
        Assert.False(FileUtils.TryGenPath(dir.Path, rel, out string full));
        Assert.Equal("", full);
        Assert.NotNull(FileUtils.PathProblem(rel));
        Assert.True(log.Contains(LogLevel.Error, "bad path "));
    }

    [Theory]
    [InlineData("a.txt")]
    [InlineData("sub/dir/b.ab")]
    [InlineData("x..y/name..txt")]
    public void Outside_paths_inside_the_folder_are_joined(string rel)
    {
        using var dir = new TempDir();
        Assert.True(FileUtils.TryGenPath(dir.Path, rel, out string full));
        Assert.StartsWith(Path.GetFullPath(dir.Path) + Path.DirectorySeparatorChar, full);
        Assert.EndsWith(rel.Replace('/', Path.DirectorySeparatorChar), full);
    }
}

[Collection("WritableFolder")]
public class WritableFolderPathTests : IDisposable
{
    readonly TempDir _dir = new();

    public WritableFolderPathTests() => AppPaths.OverrideWritableFolder(_dir.Path);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void GetPath_prefers_the_downloaded_bundle()
    {
        string install = FileUtils.GenPath_install("ui.ab");
        Assert.Equal(Path.GetFullPath(install), FileUtils.GetPath("ui.ab"));
        string downloaded = _dir.File("ui.ab");
        Assert.Equal(downloaded, FileUtils.GetPath("ui.ab"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    public void GetPath_refuses_a_key_that_leaves_the_folders(string key)
    {
        using var log = Log.Capture();
        Assert.Equal("", FileUtils.GetPath(key));
        Assert.True(log.Contains("bad path " + key));
    }

    [Fact]
    public void TryGetFilePath_tells_which_copy_serves()
    {
        Assert.Equal(Path.GetFullPath(FileUtils.GenPath_install("f.txt")), FileUtils.TryGetFilePath("f.txt", true, out int kind));
        Assert.Equal(2, kind);
        _dir.File("f.txt");
        Assert.Equal(_dir.Path, FileUtils.TryGetFilePath("f.txt", false, out kind));
        Assert.Equal(1, kind);
        Assert.Equal("", FileUtils.TryGetFilePath("../f.txt", true, out kind));
        Assert.Equal(0, kind);
    }

    [Fact]
    public void Output_path_logs_when_first_read()
    {
        FileUtils.s_outputPath = "";
        using var log = Log.Capture();
        Assert.Equal(_dir.Path, FileUtils.GetOutputPath());
        Assert.True(log.Contains("path GetOutputPath " + _dir.Path));
        Assert.Equal(Path.Combine(_dir.Path, "debug"), FileUtils.GetDebugPath());
    }
}

public class FileOperationTests
{
    [Fact]
    public void CopyDirectory_with_a_trailing_separator_keeps_every_character()
    {
        using var src = new TempDir();
        using var dst = new TempDir();
        src.File("a.txt", "A");
        src.File("sub/bc.txt", "BC");
        FileUtils.CopyDirectory(src.Path + "/", dst.Path, false);
        Assert.Equal("A", File.ReadAllText(Path.Combine(dst.Path, "a.txt")));
        Assert.Equal("BC", File.ReadAllText(Path.Combine(dst.Path, "sub", "bc.txt")));
        Assert.Equal(2, Directory.GetFiles(dst.Path, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void CopyDirectory_replaces_dst_when_asked()
    {
        using var src = new TempDir();
        using var dst = new TempDir();
        src.File("a.txt", "new");
        dst.File("old.txt");
        dst.File("a.txt", "old");
        FileUtils.CopyDirectory(src.Path, dst.Path, true);
        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(dst.Path).Select(Path.GetFileName).ToArray());
        Assert.Equal("new", File.ReadAllText(Path.Combine(dst.Path, "a.txt")));
    }

    [Fact]
    public void CopyDirectory_of_a_missing_source_logs_and_copies_nothing()
    {
        using var dst = new TempDir();
        string missing = Path.Combine(dst.Path, "none");
        using var log = Log.Capture();
        FileUtils.CopyDirectory(missing, Path.Combine(dst.Path, "out"), false);
        Assert.True(log.Contains("not exist " + missing));
        Assert.True(log.Contains("copy " + missing + " to "));
        Assert.Empty(Directory.GetFiles(Path.Combine(dst.Path, "out")));
    }

    [Theory]
    [InlineData("other/file.txt")]
    [InlineData("file.txt")]
    public void A_listed_file_outside_the_source_is_skipped(string outsideRel)
    {
        using var root = new TempDir();
        string src = Path.Combine(root.Path, "src");
        string dst = Path.Combine(root.Path, "dst");
        Directory.CreateDirectory(src);
        string outside = root.File(outsideRel);
        using var log = Log.Capture();
        Assert.Null(FileUtils.CopyTarget(src, outside, dst));
        Assert.True(log.Contains("bad path "));
        Assert.Equal(Path.Combine(Path.GetFullPath(dst), "in", "f.txt"),
            FileUtils.CopyTarget(src + "/", Path.Combine(src, "in", "f.txt"), dst));
    }

    [Fact]
    public void CopyFile_makes_the_folder_and_logs_a_missing_source()
    {
        using var dir = new TempDir();
        string src = dir.File("a.txt", "A");
        string dst = Path.Combine(dir.Path, "x", "y", "a.txt");
        FileUtils.CopyFile(src, dst);
        Assert.Equal("A", File.ReadAllText(dst));
        using var log = Log.Capture();
        FileUtils.CopyFile(src + ".none", dst);
        Assert.True(log.Contains("not exist " + src + ".none"));
    }

    [Fact]
    public void Missing_things_are_quiet()
    {
        using var dir = new TempDir();
        string missing = Path.Combine(dir.Path, "none");
        using var log = Log.Capture();
        FileUtils.DeleteDir(missing, true);
        FileUtils.DeleteFile(missing);
        Assert.Empty(FileUtils.GetFiles(missing, "*", true));
        FileUtils.VisitDir(missing, true, _ => Assert.Fail("file"), _ => Assert.Fail("dir"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(missing));
    }

    [Fact]
    public void GetFiles_and_VisitDir_walk_subfolders_when_recursive()
    {
        using var dir = new TempDir();
        string a = dir.File("a.txt");
        string b = dir.File("sub/b.txt");
        string c = dir.File("sub/c.dat");
        Assert.Equal(new[] { a }, FileUtils.GetFiles(dir.Path, "*.txt", false));
        Assert.Equal(new[] { a, b }.OrderBy(x => x), FileUtils.GetFiles(dir.Path, "*.txt", true).OrderBy(x => x));
        var files = new List<string>();
        var dirs = new List<string>();
        FileUtils.VisitDir(dir.Path, true, files.Add, dirs.Add);
        Assert.Equal(new[] { a, b, c }.OrderBy(x => x), files.OrderBy(x => x));
        Assert.Equal(new[] { Path.Combine(dir.Path, "sub") }, dirs);
        files.Clear();
        Default.VisitDir(dir.Path, false, files.Add, null);
        Assert.Equal(new[] { a }, files);
    }

    [Fact]
    public void CopyDir_copies_a_tree_into_an_existing_folder()
    {
        using var src = new TempDir();
        using var dst = new TempDir();
        src.File("a.txt", "A");
        src.File("s/t/b.txt", "B");
        Default.CopyDir(src.Path, dst.Path);
        Assert.Equal("B", File.ReadAllText(Path.Combine(dst.Path, "s", "t", "b.txt")));
        using var log = Log.Capture();
        Default.CopyDir(Path.Combine(src.Path, "none"), dst.Path);
        Assert.True(log.Contains(LogLevel.Error, "复制文件出现异常"));
    }

    [Fact]
    public void Text_files_round_trip_as_utf8_and_honour_a_byte_order_mark()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "t.txt");
        FileUtils.WriteFileText(path, "中");
        Assert.Equal(3, FileUtils.GetFileSize(path));
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });
        Assert.Equal("hi", FileUtils.GetFileText(path));
        FileUtils.AppendText(path, "!");
        Assert.Equal(new[] { "hi!" }, FileUtils.ReadAllLines(path));
    }
}
