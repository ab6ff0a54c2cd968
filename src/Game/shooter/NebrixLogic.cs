namespace Nebrix.Shooter;

/// <summary>
/// The state machine of one play of a level: which level and sub-level, the mode, whether play runs or is
/// paused, and what happens on each event (begin, ship death with or without a heart left, continue, boss
/// death, result, exit). Setting <see cref="m_action"/> runs its handler at once; handlers chain countdowns,
/// animations and dialogs through callbacks. Every such callback carries the play generation it was made
/// in and does nothing once the play moved on (another level begin, an exit, the room left).
/// </summary>
public partial class NebrixLogic : Singleton<NebrixLogic>
{
#pragma warning disable CS8981 // the play modes keep their lower-case name
    public enum mode { normal = 0, areana = 1 }
#pragma warning restore CS8981
    public enum EStatus { none = 0, levelPlaying = 1, levelPause = 2 }
    public enum EAction { none = 0, levelBegin = 1, playerDieHaveHeart = 2, playerDieNoHeart = 3, levelContinue = 4, bossDie = 5, result = 6, exit = 7 }

    public const string RoomTemplatePath = "prefab/game/game_nebrix";

    /// <summary>Sub-levels of every level.</summary>
    public static int MAX_SUBLEVEL = 1;

    public int m_nLevelID { get; set; }
    public int m_nSubLevelID { get; set; }
    public GameNebrix? m_gameNebrix;

    mode _mode;
    public mode m_mode { get => _mode; set => _mode = value; }

    EStatus _status;
    /// <summary>Every gameplay step acts only while this is levelPlaying. The setter only stores.</summary>
    public EStatus m_status { get => _status; set => _status = value; }

    EAction _action;
    /// <summary>Stores the action and runs its handler at once (also when it is the value it already has).</summary>
    public EAction m_action
    {
        get => _action;
        set
        {
            _action = value;
            runHandler(value);
        }
    }

    public GameConfig.nebrix_levels? m_levelCfg;
    public GameConfig.nebrix_subLevels? m_subLevelCfg;

    int m_playGen;
    bool m_userPaused;
    EStatus m_statusBeforePause;

    /// <summary>The countdown widget and the lobby jump the handlers call; tests replace them.</summary>
    internal Action<int, Action> m_showCountdown = (n, cb) => WidgetCountdown.s_show(n, cb);
    internal Action m_jumpToMain = () => Helper.JumpToMain(null);

    public static string s_levelKey(int n) => string.Format("level_{0}", n);
    public string LevelKey => s_levelKey(m_nLevelID);
    public int GetLevelID() => m_nLevelID;
    public int GetSubLevelID() => m_nSubLevelID;
    public bool IsLastSubLevel() => MAX_SUBLEVEL == m_nSubLevelID + 1;
    public bool IsInRoom() => m_gameNebrix != null;

    /// <summary>The current play generation; a callback made in another one must not act.</summary>
    public int PlayGeneration => m_playGen;

    /// <summary>Whether a callback of the given generation may still act: same play, room still there.</summary>
    public bool IsCurrentPlay(int generation) => generation == m_playGen && m_gameNebrix.IsAlive();

    public void StartLevel(int levelid, int subLevelid)
    {
        Tools.EngineExt.Log("StartLevel", levelid, subLevelid);
        m_nLevelID = levelid;
        m_nSubLevelID = subLevelid;
        m_action = EAction.levelBegin;
    }

    // ---------- pause and resume from the screens ----------

    /// <summary>Pauses play for a dialog; the status it interrupted is kept for <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (m_userPaused) return;
        m_userPaused = true;
        m_statusBeforePause = _status;
        _status = EStatus.levelPause;
    }

    /// <summary>
    /// Ends a pause: restores the status the pause interrupted, so play runs again only if it was running
    /// (a flow step that finished meanwhile, such as the ship's birth, counts as having set it).
    /// </summary>
    public void Resume()
    {
        if (!m_userPaused) return;
        m_userPaused = false;
        _status = m_statusBeforePause;
    }

    public bool IsPaused => m_userPaused;

    // The flow's own status changes wait behind a pause of the screens.
    void setFlowStatus(EStatus s)
    {
        if (m_userPaused) m_statusBeforePause = s;
        else _status = s;
    }

    // ---------- room ----------

    /// <summary>Places the game room under the 2D game root and keeps its root component.</summary>
    public void EnterRoom()
    {
        if (m_gameNebrix.IsAlive())
        {
            Log.Warning("EnterRoom while in a room, leaving it first");
            LeaveRoom();
        }
        var parent = AppRoot.Current?.m_trGame2D;
        m_playGen++;
        var room = ResourceManager.Instance.LoadPrefab(RoomTemplatePath, parent.IsAlive() ? parent : null, true);
        if (room == null) return;
        room.SetActive(true);
        m_gameNebrix = room.GetComponent<GameNebrix>();
    }

    /// <summary>Stops the clock, destroys the room and forgets it.</summary>
    public void LeaveRoom()
    {
        m_playGen++;
        m_userPaused = false;
        if (NebrixManager.Instance.IsUpdating) NebrixManager.Instance.StopUpdate();
        if (m_gameNebrix.IsAlive()) SceneObject.Destroy(m_gameNebrix!.SceneObject);
        m_gameNebrix = null;
    }

    /// <summary>Atlas of the digit sprites "0" to "9".</summary>
    public const string DigitAtlas = "text";

    /// <summary>
    /// Shows n with digit sprites: below 10 on the first node alone, the second hidden; otherwise n / 10 on
    /// the first and n mod 10 on the second, both shown. Each node carries a sprite helper.
    /// </summary>
    public static void setText(int n, Transform tr0, Transform tr1)
    {
        tr0.SceneObject.SetActive(true);
        if (n < 10)
        {
            tr1.SceneObject.SetActive(false);
            digit(tr0, n);
            return;
        }
        tr1.SceneObject.SetActive(true);
        digit(tr0, n / 10);
        digit(tr1, n % 10);
    }

    static void digit(Transform tr, int d)
    {
        var helper = tr.SceneObject.GetComponent<SpriteHelper>();
        if (helper == null)
        {
            Log.Error("setText no sprite helper " + Tools.EngineExt.GetPath(tr.SceneObject));
            return;
        }
        helper.SetSprite(DigitAtlas, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---------- clean-up ----------

    public void CleanAll(bool isCleanItem)
    {
        CleanCache_bullet();
        CleanCache_emitter();
        if (isCleanItem) CleanCache_item();
        CleanCache_playerBullet();
    }

    public void CleanCache_bullet()
    {
        var list = NebrixManager.Instance.AllNebrix;
        for (int i = 0; i < list.Count; i++) list[i].CleanCache_bullet();
    }

    public void CleanCache_emitter()
    {
        var list = NebrixManager.Instance.AllNebrix;
        for (int i = 0; i < list.Count; i++) list[i].CleanCache_emitter();
    }

    /// <summary>Every live pickup of the room goes.</summary>
    public void CleanCache_item()
    {
        var items = ItemBehaviour.Instance;
        if (items.IsAlive()) items!.CleanCache();
    }

    public void CleanCache_playerBullet()
    {
        var ship = PlayerBehaviour.Instance;
        if (ship.IsAlive()) ship!.CleanCache();
    }

    // ---------- handlers ----------

    void runHandler(EAction a)
    {
        switch (a)
        {
            case EAction.levelBegin: onLevelBegin(); break;
            case EAction.playerDieHaveHeart: onPlayerDie(true); break;
            case EAction.playerDieNoHeart: onPlayerDie(false); break;
            case EAction.levelContinue: onLevelContinue(); break;
            case EAction.bossDie: onBossDie(); break;
            case EAction.result: onResult(); break;
            case EAction.exit: onExit(); break;
        }
    }

    static Task? s_warmUp;

    /// <summary>
    /// Compiles the shooter's code (and the contacts') in the background, so neither the level's start nor its
    /// first frames of play wait for the compiler. Asked when the lobby opens and again, doing nothing more,
    /// when a level begins.
    /// </summary>
    public static Task WarmUp() => s_warmUp ??= CodeWarmup.Prepare(typeof(NebrixLogic).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(NebrixLogic).Namespace).Concat(CodeWarmup.Physics));

    void onLevelBegin()
    {
        int gen = ++m_playGen;
        m_userPaused = false;
        WarmUp();
        // Nothing of the level moves until its countdown has run, and not at all when it cannot start.
        _status = EStatus.levelPause;
        var mgr = NebrixManager.Instance;
        var cfg = GameConfig.Manager.Instance;
        string key = LevelKey;

        m_subLevelCfg = cfg.Get_nebrix_subLevels(key);
        if (m_subLevelCfg == null)
        {
            Log.Error("no nebrix_subLevels row " + key + ", the level does not start");
            mgr.AllNebrix = new List<NebrixPattern>();
            return;
        }
        if (m_nSubLevelID == 0)
        {
            m_levelCfg = cfg.Get_nebrix_levels(key);
            if (m_levelCfg == null)
            {
                Log.Error("no nebrix_levels row " + key + ", the level does not start");
                mgr.AllNebrix = new List<NebrixPattern>();
                return;
            }
        }

        int divide = System.Math.Max(1, GameSetting.Instance?.m_divideBossLife ?? 1);
        int life = m_subLevelCfg.boss_maxLife / divide;
        var boss = BossBehaviour.Instance;
        if (boss.IsAlive())
        {
            boss!.m_maxLife = life;
            boss.m_life = life;
        }
        var ship = PlayerBehaviour.Instance;
        if (ship.IsAlive()) ship!.OnLevelBegin();
        if (m_gameNebrix.IsAlive()) m_gameNebrix!.OnLevelBegin();
        _status = EStatus.levelPause;

        if (m_nSubLevelID == 0)
        {
            var items = ItemBehaviour.Instance;
            if (items.IsAlive()) items!.ResetTime();
            if (Enum.GetNames<AudioName>().Contains(m_levelCfg!.music)) AudioManager.Instance?.PlayBGM(Enum.Parse<AudioName>(m_levelCfg.music));
            else Log.Error("bad music " + m_levelCfg.music);
        }

        int test = GameSetting.Instance?.m_testLevel ?? -1;
        int level = test >= 0 ? test : m_nLevelID;
        var patterns = mgr.Deserialize(level);
        if (patterns == null)
        {
            Log.Error("level " + level + " does not start");
            mgr.AllNebrix = new List<NebrixPattern>();
            return;
        }
        mgr.AllNebrix = patterns;
        foreach (var p in patterns) p.m_bulletFactory.Warmup();
        // The room, the patterns and their pools were all just made and are young: left alone, the first
        // collection in play would promote them at once and stall that frame. Promote them now, behind the countdown.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);

        m_showCountdown(4, () =>
        {
            if (!IsCurrentPlay(gen)) return;
            CleanAll(true);
            m_action = EAction.levelContinue;
            NebrixManager.Instance.StartUpdate(true, 0);
        });
    }

    void onPlayerDie(bool haveHeart)
    {
        int gen = m_playGen;
        setFlowStatus(EStatus.levelPause);
        m_showCountdown(2, () =>
        {
            if (!IsCurrentPlay(gen)) return;
            playHide(gen, () =>
            {
                if (haveHeart) m_action = EAction.levelContinue;
                else UIManager.Instance.ShowUI(UI.DlgNebrixPlayerDie, _ => { }, null);
            });
        });
    }

    void onLevelContinue()
    {
        int gen = m_playGen;
        var ship = PlayerBehaviour.Instance;
        Action born = () =>
        {
            if (!IsCurrentPlay(gen)) return;
            afterBirth(gen);
        };
        if (ship.IsAlive()) ship!.PlayBorn(born);
        else
        {
            Log.Error("levelContinue no ship");
            born();
        }
    }

    void afterBirth(int gen)
    {
        var store = SaveDataManager.Instance;
        if (store.HasKey(SaveDataManager.Type.nGuided) || m_nLevelID != 0)
        {
            setFlowStatus(EStatus.levelPlaying);
            return;
        }
        store.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        if (UIManager.Instance.GetUI(UI.UINebrix) is not INebrixHud hud)
        {
            // Without the display there is no guide to wait for; play must not stay paused for ever.
            Log.Error("no UINebrix for the guide");
            setFlowStatus(EStatus.levelPlaying);
            return;
        }
        hud.ShowGuide(() =>
        {
            if (IsCurrentPlay(gen)) setFlowStatus(EStatus.levelPlaying);
        });
    }

    void onBossDie()
    {
        int gen = m_playGen;
        setFlowStatus(EStatus.levelPause);
        playHide(gen, () =>
        {
            CleanAll(false);
            if (IsLastSubLevel()) m_action = EAction.result;
            else
            {
                m_nSubLevelID += 1;
                StartLevel(m_nLevelID, m_nSubLevelID);
            }
        });
    }

    void onResult()
    {
        setFlowStatus(EStatus.levelPause);
        CleanAll(true);
        UIManager.Instance.ShowUI(UI.DlgNebrixResult, _ => { }, null);
    }

    void onExit()
    {
        m_playGen++;
        m_userPaused = false;
        _status = EStatus.levelPause;
        CleanAll(true);
        m_jumpToMain();
    }

    // The ship's hide animation, then next when the play is still the same one.
    void playHide(int gen, Action next)
    {
        Action done = () =>
        {
            if (IsCurrentPlay(gen)) next();
        };
        var ship = PlayerBehaviour.Instance;
        if (ship.IsAlive()) ship!.PlayHide(done);
        else
        {
            Log.Error("PlayHide no ship");
            done();
        }
    }
}
