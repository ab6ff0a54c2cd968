using System.Collections;

namespace Nebrix.Content;

/// <summary>A bundle opened together with the others at login.</summary>
public class OneABConfig
{
    public string m_bundleKey = "";
    public string m_resPath = "";
}

/// <summary>One line of an md5 list: a bundle key and the MD5 of its file (32 lower-case hex digits).</summary>
public class OneABInfo
{
    public string m_bundleKey = "";
    public string m_md5 = "";
}

/// <summary>
/// The bundle side of the resource layer: the three bundles opened at login (configuration tables, level
/// files, level summary), texts by path from them or from the built-in resources, sounds from their own
/// bundles, and md5 lists. In bundle mode the configuration texts reach the table holder through
/// <see cref="GameConfig.ConfigText.Source"/>, which this manager takes over when it is made.
/// </summary>
public class ABManager : Singleton<ABManager>
{
    public readonly List<OneABConfig> m_allABConfig = new();
    public Dictionary<string, string> m_allFilesCRC = new(StringComparer.Ordinal);

    /// <summary>What a bundle of a downloaded md5 list needs: skip (downloaded copy, built-in copy), download, or refuse.</summary>
    public enum UpdateState
    {
        /// <summary>The key would leave the writable folder or is not a bundle key.</summary>
        refused = -1,
        /// <summary>The downloaded copy's MD5 matches.</summary>
        skipDownloaded = 0,
        /// <summary>No downloaded copy, and the installed list has the same MD5.</summary>
        skipBuiltIn = 1,
        download = 2,
    }

    public ABManager()
    {
        add("config.ab", "Resources/data/config");
        add("nebrix_level.ab", "Resources/data/nebrix_level");
        add("other.ab", "Resources/data/other");
        GameConfig.ConfigText.Source = s_configSource;
    }

    void add(string key, string resPath) => m_allABConfig.Add(new OneABConfig { m_bundleKey = key, m_resPath = resPath });

    // The table holder asks through this seam: null for a text that is nowhere.
    static string? s_configSource(string path) => Instance.text(path);

    static bool bundleMode => GameSetting.Instance?.m_bundleMode ?? false;

    // ---------- texts ----------

    /// <summary>
    /// Text of "data/" + bundle name + "/" + file name: from the open bundle in bundle mode, otherwise (or when
    /// that bundle is not open, or lacks the text) the built-in text; empty text when there is none.
    /// </summary>
    public string GetCFG(string relpath) => text(relpath) ?? "";

    internal string? text(string relpath) => bundleMode ? getCFG_ab(relpath) : getCFG_editor(relpath);

    /// <summary>The built-in text at the path; null, with the path logged as an error, when missing.</summary>
    public string? getCFG_editor(string relpath)
    {
        string? t = string.IsNullOrEmpty(relpath) ? null : Resources.LoadText(relpath);
        if (t == null) Log.Error(relpath ?? "");
        return t;
    }

    /// <summary>The text from the bundle named by the path's second part; the built-in text when that bundle is not open.</summary>
    public string? getCFG_ab(string relpath)
    {
        relpath ??= "";
        int first = relpath.IndexOf('/');
        int second = first < 0 ? -1 : relpath.IndexOf('/', first + 1);
        if (second < 0)
        {
            Log.Error("error getCFG_ab " + relpath);
            return getCFG_editor(relpath);
        }
        string key = relpath.Substring(first + 1, second - first - 1) + ABObject.s_ext;
        if (!ABObject.s_allAB.TryGetValue(key, out var ab) || ab.assetBundle == null)
        {
            Log.Error("error getCFG_ab " + key);
            return getCFG_editor(relpath);
        }
        string file = relpath.Substring(relpath.LastIndexOf('/') + 1);
        int dot = file.LastIndexOf('.');
        if (dot > 0) file = file.Substring(0, dot);
        var asset = ab.assetBundle.LoadAsset<TextAsset>(file);
        if (asset != null) return asset.text;
        // A bundle without that text: the built-in copy is better than nothing.
        Log.Error("error getCFG_ab " + key + " has no " + file);
        return getCFG_editor(relpath);
    }

    // ---------- the login's bundles ----------

    /// <summary>
    /// Opens the registered bundles side by side on the root component; cbok runs once, after the last has
    /// opened. A bundle that fails is logged and cbfail (when given) runs once with its key; cbok then never runs.
    /// </summary>
    public void LoadCFG(Action? cbok, Action<string>? cbfail = null)
    {
        var host = AppRoot.Current;
        if (!host.IsAlive() || !host!.IsActiveAndEnabled)
        {
            Log.Error("LoadCFG failed: no root component");
            invoke(cbfail, "");
            return;
        }
        var run = new CfgLoad { left = m_allABConfig.Count, ok = cbok, fail = cbfail };
        foreach (var cfg in m_allABConfig) host.StartCoroutine(loadOne(cfg.m_bundleKey, run));
    }

    sealed class CfgLoad
    {
        public int left;
        public bool failed;
        public Action? ok;
        public Action<string>? fail;
    }

    IEnumerator loadOne(string key, CfgLoad run)
    {
        string path = FileUtils.GetPath(key);
        var req = AssetBundle.LoadFromFileAsync(path, key);
        yield return req.Wait();
        var bundle = req.assetBundle;
        if (bundle == null)
        {
            Log.Error("LoadCFG failed " + key + " " + path + ": " + req.error);
            if (!run.failed)
            {
                run.failed = true;
                invoke(run.fail, key);
            }
            yield break;
        }
        // A second login opens the bundles again: the newer copy (maybe just downloaded) replaces the open one.
        if (ABObject.s_allAB.TryGetValue(key, out var old)) old.RemoveRef(true);
        ABObject.s_createFromAssetBundle(bundle, key, ABObject.Type.Other);
        run.left--;
        if (run.left == 0 && !run.failed)
        {
            Log.Info("LoadCFG ok");
            try { run.ok?.Invoke(); }
            catch (Exception e) { Log.Error("LoadCFG callback " + e); }
        }
    }

    static void invoke(Action<string>? cb, string key)
    {
        if (cb == null) return;
        try { cb(key); }
        catch (Exception e) { Log.Error("LoadCFG fail callback " + e); }
    }

    // ---------- md5 lists ----------

    /// <summary>
    /// Reads an md5 list ("key|md5" per line; blank lines skipped, a later line of a key wins). A line without
    /// "|", or whose key is not a bundle key inside the folders, is left out and logged.
    /// </summary>
    public Dictionary<string, OneABInfo> ParseMd5File(string[]? lines)
    {
        var all = new Dictionary<string, OneABInfo>(StringComparer.Ordinal);
        if (lines == null) return all;
        foreach (string raw in lines)
        {
            string line = (raw ?? "").Trim();
            if (line.Length == 0) continue;
            var parts = line.Split('|');
            if (parts.Length < 2)
            {
                Log.Warning("bad md5 line " + line);
                continue;
            }
            string key = parts[0].Trim();
            if (!s_isBundleKey(key))
            {
                Log.Error("bad bundle key " + key);
                continue;
            }
            all[key] = new OneABInfo { m_bundleKey = key, m_md5 = parts[1].Trim() };
        }
        return all;
    }

    /// <summary>The installed md5 list ("data/md5", the platform's default encoding); empty when missing.</summary>
    public Dictionary<string, OneABInfo> ParseInstalledMd5()
    {
        byte[]? bytes = ResourceManager.Instance.LoadData("data/md5");
        return ParseMd5File(Tools.Default.Bytes2Str(bytes, 0).Split('\n'));
    }

    /// <summary>Whether a key from outside names a bundle file that stays inside its folder.</summary>
    public static bool s_isBundleKey(string? key) =>
        !string.IsNullOrEmpty(key) && key.EndsWith(ABObject.s_ext, StringComparison.Ordinal) && SafePath.Problem(key) == null;

    /// <summary>The downloaded copy's path of a key from outside; false (logged "bad bundle key ") when refused.</summary>
    public static bool TryGetBundlePath_output(string? key, out string full)
    {
        full = "";
        if (!s_isBundleKey(key))
        {
            Log.Error("bad bundle key " + key);
            return false;
        }
        return FileUtils.TryGenPath_output(key, out full);
    }

    /// <summary>
    /// What the update does with one entry of the downloaded list: a downloaded copy with the same MD5 serves,
    /// else with no downloaded copy a built-in one listed with the same MD5 serves, else it is downloaded.
    /// </summary>
    public UpdateState GetUpdateState(OneABInfo info, Dictionary<string, OneABInfo>? local)
    {
        if (info == null || !TryGetBundlePath_output(info.m_bundleKey, out string full)) return UpdateState.refused;
        if (File.Exists(full))
        {
            try
            {
                if (string.Equals(Tools.FileExt.MD5File(full), info.m_md5, StringComparison.OrdinalIgnoreCase))
                    return UpdateState.skipDownloaded;
            }
            catch (IOException e)
            {
                Log.Error(e.Message);
            }
            return UpdateState.download;
        }
        if (local != null && local.TryGetValue(info.m_bundleKey, out var installed) &&
            string.Equals(installed.m_md5, info.m_md5, StringComparison.OrdinalIgnoreCase))
            return UpdateState.skipBuiltIn;
        return UpdateState.download;
    }

    /// <summary>Where a bundle download lands before its MD5 is checked.</summary>
    public const string s_stagingExt = ".download";

    /// <summary>
    /// Downloads a bundle of the list from resUrl + key into a staging file and puts it in place only when its
    /// MD5 is the list's; ok gets the bundle's full path, fail the key (bad key, network, or a wrong MD5).
    /// </summary>
    public void DownloadBundle(string resUrl, OneABInfo info, int timeout_s, Action<string>? ok, Action<string>? fail)
    {
        string key = info?.m_bundleKey ?? "";
        if (info == null || !TryGetBundlePath_output(key, out _))
        {
            fail?.Invoke(key);
            return;
        }
        var downloads = FileDownloads.s_current;
        if (downloads == null)
        {
            Log.Error("no downloader for " + key);
            fail?.Invoke(key);
            return;
        }
        downloads.GetFile((resUrl ?? "") + key, key + s_stagingExt, timeout_s, 0, saved =>
        {
            if (AcceptDownloaded(info, saved as string ?? "", out string full)) ok?.Invoke(full);
            else fail?.Invoke(key);
        }, () => fail?.Invoke(key));
    }

    /// <summary>
    /// Puts a downloaded file in place as the bundle of the entry when its MD5 equals the entry's; a file with
    /// another MD5 is deleted and logged, and the copy already in place (if any) stays.
    /// </summary>
    public bool AcceptDownloaded(OneABInfo info, string downloadedPath, out string full)
    {
        full = "";
        if (info == null || !TryGetBundlePath_output(info.m_bundleKey, out string target)) return false;
        try
        {
            if (!File.Exists(downloadedPath))
            {
                Log.Error("bundle download missing " + info.m_bundleKey);
                return false;
            }
            string md5 = Tools.FileExt.MD5File(downloadedPath);
            if (!string.Equals(md5, info.m_md5, StringComparison.OrdinalIgnoreCase))
            {
                Log.Error("bad md5 " + info.m_bundleKey + " " + md5 + " expected " + info.m_md5);
                FileUtils.DeleteFile(downloadedPath);
                return false;
            }
            if (!string.Equals(Path.GetFullPath(downloadedPath), target, StringComparison.Ordinal))
            {
                FileUtils.CreateDirectoryByFilePath(target);
                File.Move(downloadedPath, target, overwrite: true);
            }
            full = target;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("bundle download " + info.m_bundleKey + ": " + e.Message);
            FileUtils.DeleteFile(downloadedPath);
            return false;
        }
    }

    public static string s_genDownloadPath(string filename) => "android/" + filename;

    public void SetAllRemoteFilesCRC(Dictionary<string, string>? all) => m_allFilesCRC = all ?? new Dictionary<string, string>(StringComparer.Ordinal);

    public string GetRemoteFileCRC(string filename) =>
        filename != null && m_allFilesCRC.TryGetValue(filename, out string? crc) ? crc : "";

    // ---------- sounds ----------

    /// <summary>
    /// Key of a sound's bundle: the path's first part + "/" + its last part in lower case + ".mp3.ab", so paths
    /// that differ only in between share one bundle.
    /// </summary>
    public string getBundleKey(string path)
    {
        path ??= "";
        var parts = path.Split('/');
        if (parts.Length < 2) Log.Error("getBundleKey " + path);
        return parts[0] + "/" + parts[parts.Length - 1].ToLowerInvariant() + ".mp3" + ABObject.s_ext;
    }

    /// <summary>The sound at a path from its bundle (downloaded copy first, then the installed one); null outside bundle mode.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        // Outside bundle mode the sounds are the built-in ones, as the texts are, so a development build is not silent.
        if (!bundleMode) return AudioClip.Load(path);
        try
        {
            string key = getBundleKey(path);
            if (!ABObject.s_allAB.TryGetValue(key, out var ab))
            {
                var bundle = FileUtils.LoadAssetBundle(key, out string? error);
                if (bundle == null)
                {
                    if (error != null) Log.Error("LoadAudioClip " + path + ", e:" + error);
                    return null;
                }
                ab = ABObject.s_createFromAssetBundle(bundle, key, ABObject.Type.Audio);
                if (ab == null) return null;
            }
            ab.AddRef();
            return (ab as ABObjectAudio)?.m_audioClip;
        }
        catch (Exception e)
        {
            Log.Error("LoadAudioClip " + path + ", e:" + e.Message);
            return null;
        }
    }
}
