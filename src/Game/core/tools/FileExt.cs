using System.Text;

namespace Tools;

/// <summary>The install and writable folders with their path builders, MD5 digests and a byte codec.</summary>
public static class FileExt
{
    /// <summary>Substitution table of the byte codec: a fixed permutation of 0..255.</summary>
    public static readonly byte[] s_encode;

    static FileExt()
    {
        s_encode = new byte[256];
        // 167 is odd, so i -> 167 i + 91 (mod 256) visits every byte once.
        for (int i = 0; i < 256; i++) s_encode[i] = (byte)((i * 167 + 91) & 0xFF);
    }

    // The folders are kept by FileUtils alone; these names stay for the callers that use them.

    /// <summary>Shipped read-only files (the built-in streaming folder).</summary>
    public static string GetInstallPath() => FileUtils.GetInstallPath();

    public static string GenPath_install(string rel) => FileUtils.GenPath_install(rel);

    /// <summary>The writable folder; follows a test override of the engine's writable folder.</summary>
    public static string GetOutputPath() => FileUtils.GetOutputPath();

    /// <summary>
    /// The writable folder joined with rel; a rooted rel replaces the folder. For the program's own
    /// paths only: a path from outside goes through <see cref="FileUtils.TryGenPath_output"/>.
    /// </summary>
    public static string GenPath_output(string rel) => FileUtils.GenPath_output(rel);

    /// <summary>Resource path of a level pattern file.</summary>
    public static string GenPath_nebrix(string name) => "data/nebrix_level/" + name;

    /// <summary>32 lowercase hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
    public static string MD5(string? text)
    {
        byte[] digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>MD5 of a file's bytes; any failure is raised as "md5file() fail, error:" and the cause.</summary>
    public static string MD5File(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Rewrites each byte b as s_encode[b], in place.</summary>
    public static void DecodeBytes(byte[]? bytes)
    {
        if (bytes == null) return;
        for (int i = 0; i < bytes.Length; i++) bytes[i] = s_encode[bytes[i]];
    }

    /// <summary>The inverse of <see cref="DecodeBytes"/>, in place.</summary>
    public static void EncodeBytes(byte[]? bytes)
    {
        if (bytes == null) return;
        var inverse = new byte[256];
        for (int v = 0; v < 256; v++)
        {
            int index = Array.IndexOf(s_encode, (byte)v);
            inverse[v] = index < 0 ? (byte)255 : (byte)index;
        }
        for (int i = 0; i < bytes.Length; i++) bytes[i] = inverse[bytes[i]];
    }

    internal static string InstallFolder() => Path.Combine(AppPaths.BuiltInFolder, "StreamingAssets");
}
