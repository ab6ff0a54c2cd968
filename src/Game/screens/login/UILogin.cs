/*
 * Drives start-up as a queue of jobs and ends by handing over to the account sign-in. Awake fills
 * m_allJobs and Start makes the first doNextJob call; from then on each job calls doNextJob once
 * when its work is done. doNextJob closes the current job and moves the bar, and doNextJob2 then
 * advances m_nJobIdx and starts the next job, or calls prepareLoginWithAccount after the last. A
 * job that does not call doNextJob halts the queue, which is how a network failure or an outdated
 * program stops here. The order matters: the record fetched by jobStart_bigJson feeds the update
 * and version jobs, and the MD5 lists feed the bundle download.
 */
using System.Globalization;
using System.Text;

namespace Nebrix.Screens;

/// <summary>One start-up job of the login screen: its share of the bar and what it does.</summary>
public class login_job
{
    public string m_name = "";
    /// <summary>
    /// Relative size only: the bar shows the weights done divided by the sum of all weights.
    /// </summary>
    public int m_nWeight;
    public Action m_funcStart = () => { };
    /// <summary>
    /// Runs each frame while the job is current and unfinished; null for jobs that finish through a
    /// callback.
    /// </summary>
    public Action? m_funcUpdate;
    /// <summary>
    /// Stops m_funcUpdate while the bar is still catching up and the index still points at this
    /// job.
    /// </summary>
    public bool m_isFinished;
}

/// <summary>
/// The first screen: runs the weighted start-up jobs one after the other (configuration record, bundle
/// update, tables one per frame, version check, connection, spinner) while the bar follows their weights,
/// then signs the account in and enters the game. Any network failure ends in the no-network box.
/// </summary>
public partial class UILogin : UIBase
{
    public Slider? m_progress;
    public Text? m_debugText;
    /// <summary>
    /// Counted in weight units, not per cent.
    /// </summary>
    public int m_nProgress;
    /// <summary>
    /// Awake replaces this with the sum of the weights.
    /// </summary>
    public int m_maxProgress = 10000;
    public msg.LoginS2C? m_loginS2C;
    /// <summary>
    /// -1 until the first job starts, and equal to the number of jobs once the last is over.
    /// </summary>
    public int m_nJobIdx = -1;
    public List<login_job> m_allJobs = new();
    public Dictionary<string, OneABInfo> m_allABInfo_local = new(StringComparer.Ordinal);
    public Dictionary<string, OneABInfo> m_allABInfo_server = new(StringComparer.Ordinal);
    /// <summary>
    /// Index of the next table to parse in jobUpdate_config.
    /// </summary>
    public int m_nConfigIdx;
    public bool m_isLogin_googlePlay, m_isLogin_gameCenter;

    internal static Action<string> s_openURL = openURL;

    /// <summary>
    /// Bar share added per timer tick, so going from empty to full takes about 100 ticks.
    /// </summary>
    const float SliderSpeed = 0.01f;

    protected override void Awake()
    {
        m_progress = Transform.Find("Slider")?.SceneObject.GetComponent<Slider>();
        if (m_progress == null) Log.Error("UILogin no Slider " + Tools.EngineExt.GetPath(Transform));
        m_debugText = Transform.Find("debugText")?.SceneObject.GetComponent<Text>();
        initConfig();
        // Needs the list from initConfig. The weights add up to 550, or 850 with the three bundle
        // jobs.
        m_maxProgress = m_allJobs.Sum(j => j.m_nWeight);
        Transform.Find("ios")?.SceneObject.SetActive(false);
        Transform.Find("googlePlay")?.SceneObject.SetActive(false);
        // On a first show the before-show hook has already run and switched the ball on: it stays on.
        if (!m_haveShowed) setSphere(false);
    }

    protected override void Start()
    {
        AudioManager.Instance?.PlayBGM(AudioName.bgm_start);
        doNextJob();
    }

    public override void OnBeforeShow() => set3D(true);

    public override void OnAfterHide() => set3D(false);

    static void set3D(bool on)
    {
        setSphere(on);
        // The 3D parts belong to AppRoot, not to this screen, so they may be missing or already
        // destroyed and are checked first.
        var cam = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_camera3d : null;
        if (cam.IsAlive()) cam!.SceneObject.SetActive(on);
    }

    /// <summary>The lattice ball under the 3D root, inactive ones included; null when the scene has none.</summary>
    internal static PointMesh_sphere? findSphere()
    {
        var root = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trGame3D : null;
        return root.IsAlive() ? root!.SceneObject.GetComponentInChildren<PointMesh_sphere>(true) : null;
    }

    static void setSphere(bool on) => findSphere()?.SceneObject.SetActive(on);

    protected override void Update()
    {
        // Nothing is current before the first job and after the last.
        if (m_nJobIdx < 0 || m_nJobIdx >= m_allJobs.Count) return;
        var job = m_allJobs[m_nJobIdx];
        if (!job.m_isFinished && job.m_funcUpdate != null) job.m_funcUpdate();
    }

    /// <summary>
    /// Missing settings count as no editor mode.
    /// </summary>
    static bool editorMode => (GameSetting.Instance?.m_editorWindow ?? EditWindow.none) != EditWindow.none;

    void initConfig()
    {
        // Cleared first, so that a second call does not double the jobs.
        m_allJobs.Clear();
        add("first step", 40, jobDummy);
        add("alpha. Alpha is the beginning.", 100, jobStart_bigJson);
        if (GameSetting.Instance?.m_bundleMode ?? false)
        {
            add("check filelist. I am a detector...", 100, jobStart_downloadMd5);
            add("check config. What is new?", 100, jobStart_downloadConfig);
            add("check config. What is new?", 100, jobStart_loadConfig);
        }
        add("load config. Do my best.", 100, jobStart_config, jobUpdate_config);
        add("check APP version. Sometimes update is required.", 100, jobStart_checkAppVersion);
        add("connect. We human are connected.", 100, jobStart_connect);
        add("connect. We human are connected.", 100, jobStart_loadSomeRes);
        add("final step", 10, jobDummy);
    }

    void add(string name, int weight, Action start, Action? update = null) =>
        m_allJobs.Add(new login_job { m_name = name, m_nWeight = weight, m_funcStart = start, m_funcUpdate = update });

    // ---------- job engine ----------

    /// <summary>Ends the current job, lets the bar catch up with the weights done, then starts the next.</summary>
    public void doNextJob()
    {
        // Call this once per job: a second call would queue another doNextJob2 and skip a job.
        // Calls after the last job do nothing.
        if (m_nJobIdx >= m_allJobs.Count) return;
        if (m_nJobIdx < 0) m_nProgress = 0;
        else
        {
            m_allJobs[m_nJobIdx].m_isFinished = true;
            // Summed afresh rather than added to, which replaces the partial shares counted by
            // jobUpdate_config. After the first two jobs of the short list it is 40 + 100 = 140,
            // and the bar goes to 140 / 550, about 0.25.
            m_nProgress = 0;
            for (int i = 0; i <= m_nJobIdx; i++) m_nProgress += m_allJobs[i].m_nWeight;
        }
        setSlider_async(SliderSpeed, doNextJob2);
    }

    /// <summary>
    /// The cast avoids integer division, which would give 0 until the very end. With no weights the
    /// bar counts as full.
    /// </summary>
    float target() => m_maxProgress <= 0 ? 1f : (float)m_nProgress / m_maxProgress;

    void setSlider_async(float speed, Action? then)
    {
        // The position is kept in a local variable, so the steps run and the queue goes on even
        // when the slider is missing.
        float value = m_progress?.Value ?? 0f;
        float to = target();
        TimerManager.Instance.AddFrameTimer(1, () =>
        {
            value += speed;
            if (value >= to)
            {
                // Sets the exact target, since the last step may pass it; returning 0 then ends
                // the timer, while 1 asks for another frame.
                if (m_progress != null) m_progress.Value = to;
                then?.Invoke();
                return 0;
            }
            if (m_progress != null) m_progress.Value = value;
            return 1;
        });
    }

    void setSlider()
    {
        if (m_progress != null) m_progress.Value = target();
    }

    void doNextJob2()
    {
        // Advanced only now, after the bar has caught up, so Update cannot run the new job's
        // m_funcUpdate before its m_funcStart.
        m_nJobIdx++;
        if (m_nJobIdx >= m_allJobs.Count)
        {
            prepareLoginWithAccount();
            return;
        }
        var job = m_allJobs[m_nJobIdx];
        if (m_debugText != null) m_debugText.Value = job.m_name;
        Log.Info("start job " + job.m_name);
        // Catches only what the start itself throws, not what its later callbacks throw. The queue
        // stays on this job unless doNextJob was called.
        try { job.m_funcStart(); }
        catch (Exception e) { Log.Error("job exception " + e); }
    }

    // ---------- the jobs ----------

    void jobDummy() => TimerManager.Instance.AddFrameTimer(30, () =>
    {
        // The job is just a pause of thirty frames; returning 0 keeps the timer from repeating.
        doNextJob();
        return 0;
    });

    internal static string bigJsonUrl()
    {
        string host = Consts.s_getStrHost();
        string app = (GameSetting.Instance?.m_APP ?? GameSetting.APP.r1).ToString();
        int configPort = GameOptions.Current.ConfigPort;
        // A port above 0 in the options wins over the one from Consts.
        string port = (configPort > 0 ? configPort : Consts.s_getConfigPort()).ToString(CultureInfo.InvariantCulture);
        // A host that already starts with "http" keeps its scheme; others get https.
        return host.StartsWith("http", StringComparison.Ordinal)
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}/gm?bigJson&{2}", host, port, app)
            : string.Format(CultureInfo.InvariantCulture, "https://{0}:{1}/gm?bigJson&{2}", host, port, app);
    }

    void jobStart_bigJson()
    {
        if (editorMode)
        {
            doNextJob();
            return;
        }
        // Without a ServersReady hook the servers count as ready.
        if (!(GameOptions.Current.ServersReady?.Invoke() ?? true))
        {
            // The program's own server is still starting: ask again next frame.
            TimerManager.Instance.AddFrameTimer(1, () =>
            {
                // Calls the job again rather than doNextJob, so the queue stays on it while
                // waiting.
                jobStart_bigJson();
                return 0;
            });
            return;
        }
        HttpManager.Req.s_post(bigJsonUrl())
            .SetCb((_, body) =>
            {
                var record = Consts.BigJson.s_parse(body as string);
                if (record == null)
                {
                    // A reply that is no configuration record is as good as no reply.
                    showNoNet();
                    return;
                }
                // Stored before moving on, because the following jobs read it through
                // serverRecord.
                Consts.m_bigJson = record;
                doNextJob();
            })
            .SetCbFail((err, _) =>
            {
                Log.Error("bigjson error " + (err?.ToString() ?? "nil"));
                showNoNet();
            })
            .Start();
    }

    /// <summary>
    /// Looked up on each use, so it follows the record stored by jobStart_bigJson; a record without
    /// a platform part gives an empty one instead of null.
    /// </summary>
    static Consts.BigJson_platform serverRecord => Consts.m_bigJson.m_platform_all ?? new Consts.BigJson_platform();

    void jobStart_downloadMd5()
    {
        var r = serverRecord;
        // Local resources as new as the server's need no list. jobStart_downloadConfig makes the
        // same test, so it does not run on the empty list this leaves.
        if (GameSetting.GetLocalResVersion() >= r.m_resVersion)
        {
            doNextJob();
            return;
        }
        // The list is limited to 1024 * 1024 = 1,048,576 bytes.
        HttpManager.Req.s_getFile(Consts.s_getResUrl(r.m_resVersion), "md5.txt").SetSavePath("md5.txt").SetTimeout(2).SetMaxBytes(1024 * 1024)
            .SetCb((path, _) =>
            {
                string[] lines;
                try { lines = File.ReadAllLines(path as string ?? FileUtils.GenPath_output("md5.txt")); }
                catch (Exception e)
                {
                    Log.Error("jobStart_downloadMd5 failed " + e.Message);
                    showNoNet();
                    return;
                }
                m_allABInfo_server = ABManager.Instance.ParseMd5File(lines);
                // The list shipped with the program, compared later so that unchanged built-in
                // bundles are not downloaded.
                var local = ResourceManager.Instance.LoadData("data/md5");
                m_allABInfo_local = ABManager.Instance.ParseMd5File(local == null ? null : Encoding.UTF8.GetString(local).Split('\n'));
                Log.Info("jobStart_downloadMd5 ok");
                doNextJob();
            })
            .SetCbFail((_, _) =>
            {
                Log.Error("jobStart_downloadMd5 failed");
                showNoNet();
            })
            .Start();
    }

    void jobStart_downloadConfig()
    {
        var r = serverRecord;
        if (GameSetting.GetLocalResVersion() >= r.m_resVersion)
        {
            doNextJob();
            return;
        }
        int pending = 0;
        // Keeps done from running inside the loop. If the first of three downloads finished within
        // its own call, pending would fall back to 0 with two bundles not yet checked.
        bool walking = true;
        void done()
        {
            // The version is raised only after the whole list is handled, so an interrupted update
            // is taken up again on the next start.
            GameSetting.SetLocalResVersion(r.m_resVersion);
            doNextJob();
        }
        foreach (var (key, info) in m_allABInfo_server)
        {
            // The keys come from the server's list: only bundle paths inside the writable folder are used.
            if (!ABManager.TryGetBundlePath_output(key, out var file)) continue;
            // A copy with the right MD5 stays, so a repeated update fetches only what is still
            // missing or different.
            if (File.Exists(file) && Tools.FileExt.MD5File(file) == info.m_md5)
            {
                Log.Info("jobStart_downloadConfig skip0 " + key);
                continue;
            }
            // The built-in bundle serves only when the writable folder has no copy; an outdated
            // copy there is downloaded again even if the built-in one matches.
            if (!File.Exists(file) && m_allABInfo_local.TryGetValue(key, out var builtIn) && builtIn.m_md5 == info.m_md5)
            {
                Log.Info("jobStart_downloadConfig skip1 " + key);
                continue;
            }
            pending++;
            // Staged beside the bundle and put in place only when its MD5 is the list's.
            ABManager.Instance.DownloadBundle(Consts.s_getResUrl(r.m_resVersion), info, 8,
                path =>
                {
                    Log.Info("jobStart_downloadConfig ok " + path);
                    pending--;
                    if (pending == 0 && !walking) done();
                },
                k =>
                {
                    // pending is not lowered here, so one failed bundle keeps done from running
                    // and the version from being raised.
                    Log.Error("jobStart_downloadConfig fail " + k);
                    showNoNet();
                });
        }
        walking = false;
        // Covers an update with nothing to fetch and one whose downloads all ended during the
        // loop; otherwise the last callback calls done.
        if (pending == 0) done();
    }

    void jobStart_loadConfig() => ABManager.Instance.LoadCFG(doNextJob, key =>
    {
        // A configuration bundle that cannot open leaves the program without its tables.
        Log.Error("jobStart_loadConfig fail " + key);
        showNoNet();
    });

    /// <summary>
    /// Empty because the work is done in jobUpdate_config, one table per frame, which lets the bar
    /// move between tables.
    /// </summary>
    void jobStart_config() { }

    void jobUpdate_config()
    {
        var cfg = GameConfig.Manager.Instance;
        int n = cfg.allConfig.Length;
        // The job ends on the frame after the last table. An empty table list also leaves here,
        // before the division by n.
        if (m_nConfigIdx >= n)
        {
            doNextJob();
            return;
        }
        string name = cfg.allConfig[m_nConfigIdx];
        string text = ABManager.Instance.GetCFG("data/config/" + name);
        if (cfg.allParseFunc.TryGetValue(name, out var parse)) parse(text.Split('\n'));
        else Log.Error("no parser " + name);
        // The cast cuts the fraction: weight 100 over 30 tables adds 3 each, 90 in all, and
        // doNextJob supplies the rest. Above 100 tables the share is 0 and the bar waits for the
        // end of the job.
        m_nProgress += (int)((float)m_allJobs[m_nJobIdx].m_nWeight / n);
        setSlider();
        m_nConfigIdx++;
    }

    void jobStart_checkAppVersion()
    {
        var r = serverRecord;
        int server = Helper.GetAppVersion_n(r.m_apk_version);
        int local = Helper.GetAppVersion_n(GameSetting.Instance?.m_version);
        // An equal or newer program goes on. An older one gets a box that cannot be closed and
        // whose button only opens the store page, so the queue stops here.
        if (local >= server)
        {
            doNextJob();
            return;
        }
        string text = LanLogic.Instance.Get("tips_appVersion").Replace("<1>", r.m_apk_version ?? "");
        DlgCommonHelper.Instance.Reset().SetBtnCount(1).SetCanNotBeClosed().SetDesc(text)
            .SetLeftCallback(() =>
            {
                string url = Consts.s_getGooglePlayURL();
                if (!string.IsNullOrEmpty(url)) s_openURL(url);
            })
            .Show();
    }

    void jobStart_connect()
    {
        if (editorMode)
        {
            doNextJob();
            return;
        }
        var msgs = MsgManager.Instance;
        // Success and failure decide how this job ends, while later disconnects and incoming data
        // go to MsgManager.
        Net.Manager.Instance.Connect(Consts.s_getStrHost(), Consts.s_getPort(), onConnectOK, showNoNet, msgs.OnDisconnect, msgs.OnNetData);
    }

    void onConnectOK()
    {
        MsgManager.Instance.OnConnect();
        doNextJob();
    }

    void jobStart_loadSomeRes()
    {
        int pending = 1;
        UIManager.Instance.ShowUI(UI.UILoading, _ =>
        {
            // Lets only the first callback through, because a second doNextJob would skip a job.
            if (pending <= 0) return;
            pending--;
            doNextJob();
        }, null);
    }

    // The program cannot go on without the server.
    static void quit() => (GameOptions.Current.Quit ?? Tools.EngineExt.ExitApp)();

    /// <summary>The no-network box: its only way out quits.</summary>
    public void showNoNet()
    {
        Log.Error("error failed");
        setSphere(false);
        // The box is a shared instance, so it is reset before use. Quitting is set for both the
        // button and the close action, so neither leads back to the halted queue.
        DlgCommonHelper.Instance.Reset().SetBtnCount(1).SetLeftText(LanLogic.Instance.Get("ui_confirm"))
            .SetDesc(LanLogic.Instance.Get("tips_no_net"))
            .SetLeftCallback(quit)
            .SetCloseCallback(quit)
            .Show();
    }

    static void openURL(string url)
    {
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error("open url refused " + url);
            return;
        }
        // UseShellExecute lets the system open the address with its default program; without it
        // the address would be taken for the name of an executable.
        try { System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true }); }
        catch (Exception e) { Log.Error("open url failed " + url + " " + e.Message); }
    }
}
