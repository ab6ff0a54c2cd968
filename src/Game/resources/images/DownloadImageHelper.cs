using System.Text.RegularExpressions;

namespace Nebrix.Content;

/// <summary>
/// Shows a picture named by an HTTPS address in its object's raw image, from a file cache under "texture" in
/// the persistent folder, downloading it there first when it is not cached yet. A cached file is kept for good.
/// </summary>
public partial class DownloadImageHelper : Behaviour
{
    public string m_url = "";

    public const string s_cacheFolder = "texture";
    /// <summary>An announcement picture larger than this is not taken.</summary>
    public const long MaxPictureBytes = 8L * 1024 * 1024;

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,100}$")]
    private static partial Regex plainName();

    /// <summary>
    /// The cache file of an address: its last "/"-separated part when that is a plain file name (letters,
    /// digits, "_", "-", "." and not only dots), else the MD5 of the whole address, so that no address can
    /// name a file outside the cache or a name the file system would read otherwise.
    /// </summary>
    public static string s_cacheName(string url)
    {
        string last = url.Substring(url.LastIndexOf('/') + 1);
        bool plain = plainName().IsMatch(last) && last.Trim('.').Length > 0;
        return plain ? last : Tools.FileExt.MD5(url);
    }

    /// <summary>Shows the picture at url: from the cache at once, else after its download.</summary>
    public void DownloadImage(string url)
    {
        if (GetComponent<RawImage>() == null)
        {
            Log.Error("no rawimage " + EngineExt.GetPath(SceneObject));
            return;
        }
        if (url == null || !url.StartsWith("https", StringComparison.Ordinal))
        {
            Log.Error("bad url " + url + " " + EngineExt.GetPath(SceneObject));
            return;
        }
        m_url = url;
        string rel = s_cacheFolder + "/" + s_cacheName(url);
        if (!FileUtils.TryGenPath_output(rel, out string full)) return;
        if (File.Exists(full))
        {
            loadFromLocal(full);
            return;
        }
        if (FileDownloads.s_current == null)
        {
            Log.Error("no downloader for " + url);
            return;
        }
        FileDownloads.s_current.GetFile(url, rel, null, MaxPictureBytes, _ =>
        {
            // The dialog may have closed while the picture came in: the file stays cached for next time.
            if (this.IsAlive()) loadFromLocal(full);
        }, null);
    }

    /// <summary>Shows the picture in the file; a file that is not a picture shows as plain white.</summary>
    public void loadFromLocal(string fullpath)
    {
        var raw = GetComponent<RawImage>();
        if (raw == null)
        {
            Log.Error("no rawimage " + EngineExt.GetPath(SceneObject));
            return;
        }
        Texture? tex = null;
        try
        {
            tex = Texture.Decode(Path.GetFileName(fullpath), File.ReadAllBytes(fullpath));
        }
        catch (Exception e)
        {
            Log.Error("loadFromLocal " + fullpath + " " + e.Message);
        }
        raw.Texture = tex ?? Texture.White;
    }
}
