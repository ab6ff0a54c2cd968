using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The player's ship: follows the finger relative to the press point inside the playfield, fires volleys on
/// the pattern clock once the first press came, keeps hearts, score pickups and hits taken, is shielded after
/// each birth, reports hits to the level flow and records its last 100 positions for trailing emitters.
/// </summary>
public class PlayerBehaviour : Behaviour, ITriggerHandler
{
    public static PlayerBehaviour? Instance { get; private set; }

    public const float SHIED_TIME = 1.7f;
    public static int s_INTERVAL = 10;
    public static int s_INIT_SPEEDUP_COUNTDOWN = 32;
    public static int s_initHeart = 2;
    /// <summary>Entries of the position history.</summary>
    public const int RecordCount = 100;

    public const string AnimBorn = "player_born";
    public const string AnimHide = "player_hide";
    /// <summary>Seconds from the start of the birth until play may go on: the birth animation's "moveout".</summary>
    public static float s_bornTime = 1.0f;
    /// <summary>Seconds from the start of the hide until the flow goes on: the hide animation's "moveout".</summary>
    public static float s_hideTime = 0.6f;
    /// <summary>Seconds of the shield's fade after SHIED_TIME.</summary>
    public const float ShieldFadeTime = 0.5f;
    const float ShieldEndScale = 3;
    public const string PoolPrefix = "shoot";
    const int PoolBatch = 4;

    public Transform? m_bulletParent;
    public bool m_isShooting { get; set; }
    public Vector2 m_downScreenPos;
    public Vector3 m_downWorldPos;
    public Queue<Vector3> m_recordWorldPosition = new();
    public float m_absorbItemRadius { get; set; }
    public bool m_isInvincible { get; set; }
    public int m_dieCount { get; set; }
    public int m_speedupCountdown { get; set; }

    /// <summary>Volleys fired (diagnostics and tests).</summary>
    internal int m_volleys;

    int _heart, _score;
    Routine? m_moveout;
    int m_shieldTimer = -1;
    AnimatorHelper? m_animatorHelper;
    Transform? m_trShoot, m_trShield;

    public int m_heart
    {
        get => _heart;
        set
        {
            if (value != _heart) hud()?.OnSetHeart(value);
            _heart = value;
        }
    }

    public int m_score
    {
        get => _score;
        set
        {
            if (value != _score) hud()?.OnSetScore(value);
            _score = value;
        }
    }

    static INebrixHud? hud() => UIManager.Instance.GetUI(UI.UINebrix) as INebrixHud;

    protected override void Awake()
    {
        Instance = this;
        m_animatorHelper = GetComponent<AnimatorHelper>();
        var events = EventManager.Instance;
        if (events.IsAlive())
        {
            events!.AddDownEvent(SceneObject, onDown);
            events.AddUpEvent(SceneObject, onUp);
            events.AddDragEvent(SceneObject, onDrag);
        }
        else Log.Warning("ship without touch events");
        m_trShoot = Transform.Find("p/shoot");
        if (m_trShoot != null)
            foreach (var muzzle in m_trShoot.Children.ToList()) Tools.EngineExt.SetChildActive(muzzle, false);
        Tools.EngineExt.SetChildActive(m_trShoot, false);
        var room = GameNebrix.Instance;
        m_bulletParent = room.IsAlive() ? room!.Transform.Find("playerShoot") : null;
        m_trShield = Transform.Find("p/shield");
        m_trShield?.SceneObject.SetActive(false);
        // Off screen until its first birth.
        Transform.Position = new Vector3(0, -1000, 0);
    }

    protected override void Start() => m_absorbItemRadius = GetAbsorbItemRadius();

    /// <summary>Half the absorb picture's width in the room's scale; the picture only measures and is hidden.</summary>
    public float GetAbsorbItemRadius()
    {
        var area = Transform.Find("p/absorbArea");
        var r = area?.SceneObject.GetComponent<SpriteRenderer>();
        var room = GameNebrix.Instance;
        float scale = room.IsAlive() ? room!.Transform.LocalScale.X : 1;
        float radius = r != null ? r.Bounds.Size.X / 2 * scale : m_absorbItemRadius;
        area?.SceneObject.SetActive(false);
        return radius;
    }

    // ---------- steering ----------

    public void onDown(Vector2 p)
    {
        m_downScreenPos = p;
        m_downWorldPos = Transform.Position;
        m_isShooting = true;
    }

    /// <summary>Firing goes on after the finger is lifted.</summary>
    public void onUp(Vector2 p) { }

    public void onDrag(Vector2 q, Vector2 delta)
    {
        if (NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        var cam = NebrixCoord.getGameCamera();
        if (cam == null) return;
        var now = cam.ScreenToWorldPoint(new Vector3(q, 0));
        var down = cam.ScreenToWorldPoint(new Vector3(m_downScreenPos, 0));
        var r = NebrixCoord.GetWorldRect();
        float x = Math.Clamp(m_downWorldPos.X + now.X - down.X, r.XMin, r.XMax);
        float y = Math.Clamp(m_downWorldPos.Y + now.Y - down.Y, r.YMin, r.YMax);
        Transform.Position = new Vector3(x, y, m_downWorldPos.Z);
    }

    // ---------- fixed step and volleys ----------

    protected override void FixedUpdate()
    {
        if (NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        if (m_isShooting)
        {
            int f = NebrixManager.Instance.UpdateFrame;
            if (m_speedupCountdown <= 0)
            {
                if (f % s_INTERVAL == 0) shoot();
            }
            else if (f % (s_INTERVAL / 2) == 0)
            {
                shoot();
                m_speedupCountdown -= 1;
            }
        }
        m_recordWorldPosition.Enqueue(Transform.Position);
        if (m_recordWorldPosition.Count > RecordCount) m_recordWorldPosition.Dequeue();
    }

    /// <summary>One shot from every muzzle, from pools made on the first volley in this room.</summary>
    public void shoot()
    {
        if (m_trShoot == null) return;
        var pools = SceneObjectPool.Instance;
        int n = m_trShoot.ChildCount;
        if (!pools.HasKey(PoolPrefix + "0"))
        {
            for (int i = 0; i < n; i++)
            {
                var clone = SceneObject.Instantiate(m_trShoot.GetChild(i).SceneObject, m_bulletParent);
                if (clone.Transform.ChildCount > 0) clone.Transform.GetChild(0).SceneObject.SetActive(true);
                clone.SetActive(false);
                var info = pools.NewPool(PoolPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), clone, m_bulletParent, PoolBatch);
                info.SetOnAlloc(o => o.GetComponent<PlayerBullet>()?.OnAlloc());
            }
        }
        bool fast = m_speedupCountdown > 0;
        for (int i = 0; i < n; i++)
        {
            string key = PoolPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var shot = pools.Alloc(key);
            if (shot == null) continue;
            var muzzle = m_trShoot.GetChild(i);
            shot.Transform.Position = muzzle.Position;
            shot.Transform.Rotation = muzzle.Rotation;
            shot.Name = key;
            if (shot.Transform.ChildCount > 0)
            {
                var body = shot.Transform.GetChild(0);
                if (body.ChildCount > 0) body.GetChild(0).SceneObject.SetActive(!fast);
                if (body.ChildCount > 1) body.GetChild(1).SceneObject.SetActive(fast);
            }
        }
        m_volleys++;
    }

    // ---------- flow ----------

    public void OnLevelBegin()
    {
        if (NebrixLogic.Instance.GetSubLevelID() == 0)
        {
            m_heart = s_initHeart;
            m_dieCount = 0;
            m_score = 0;
        }
        m_speedupCountdown = 0;
        m_recordWorldPosition.Clear();
        m_isShooting = false;
    }

    /// <summary>Birth with shield at the bottom centre of the playfield; cb when play may go on.</summary>
    public void PlayBorn(Action? cb)
    {
        play(AnimBorn, s_bornTime, cb);
        m_isInvincible = true;
        showShield();
        m_speedupCountdown = 0;
        if (m_shieldTimer >= 0) TimerManager.Instance.StopTimer(m_shieldTimer);
        m_shieldTimer = TimerManager.Instance.AddTimer(SHIED_TIME, () =>
        {
            m_shieldTimer = -1;
            shieldOff();
            return 0;
        }, SceneObject);
        Transform.Position = NebrixCoord.Nebrix2game(0.5f, 0.1f);
    }

    // A fade still running from an earlier birth must not end this shield early.
    void showShield()
    {
        var shield = m_trShield;
        if (shield == null) return;
        shield.KillTweens();
        var sprite = shield.SceneObject.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.KillTweens();
            sprite.Color = Color.White;
        }
        shield.LocalScale = Vector3.One;
        shield.SceneObject.SetActive(true);
    }

    // The shield fades and grows, then goes; the ship is open to hits again.
    void shieldOff()
    {
        var shield = m_trShield;
        var sprite = shield?.SceneObject.GetComponent<SpriteRenderer>();
        if (shield == null)
        {
            m_isInvincible = false;
            return;
        }
        if (sprite != null)
        {
            sprite.KillTweens();
            Tween.Fade(sprite, 0, ShieldFadeTime);
        }
        shield.KillTweens();
        Tween.Scale(shield, ShieldEndScale, ShieldFadeTime).OnComplete(() =>
        {
            if (!shield.IsAlive()) return;
            shield.SceneObject.SetActive(false);
            m_isInvincible = false;
            if (sprite != null) sprite.Color = Color.White;
            shield.LocalScale = Vector3.One;
        });
    }

    /// <summary>Hide; cb when it is done, with the ship vulnerable again.</summary>
    public void PlayHide(Action? cb)
    {
        m_isInvincible = true;
        play(AnimHide, s_hideTime, () =>
        {
            m_isInvincible = false;
            cb?.Invoke();
        });
    }

    // Plays the state and runs cb at its "moveout" event, replacing an earlier continuation; without the
    // state the same wait runs on a timer.
    void play(string state, float seconds, Action? cb)
    {
        if (m_moveout != null) StopCoroutine(m_moveout);
        m_moveout = null;
        var helper = m_animatorHelper;
        if (helper != null && helper.GetAnimator()?.HasState(state) == true)
        {
            helper.SetCallback(AnimatorHelper.s_key_moveout, _ => cb?.Invoke(), true);
            helper.Play(state, -1, 0);
            return;
        }
        m_moveout = StartCoroutine(after(seconds, cb));
    }

    static System.Collections.IEnumerator after(float seconds, Action? cb)
    {
        yield return new WaitForSeconds(seconds);
        cb?.Invoke();
    }

    /// <summary>Every live shot goes back to its pool.</summary>
    public void CleanCache()
    {
        if (!m_bulletParent.IsAlive()) return;
        foreach (var shot in m_bulletParent!.SceneObject.GetComponentsInChildren<PlayerBullet>(false).ToList())
            if (shot.SceneObject.ActiveInHierarchy) shot.CleanCache();
    }

    /// <summary>A past position, nframe counted from 1 oldest first; the current one without history.</summary>
    public Vector3 GetRecordWorldPosition(int nframe)
    {
        int n = m_recordWorldPosition.Count;
        if (n == 0) return Transform.Position;
        int index = n > nframe ? nframe - 1 : 0;
        if (index < 0) index = 0;
        int i = 0;
        foreach (var p in m_recordWorldPosition)
        {
            if (i == index) return p;
            i++;
        }
        return Transform.Position;
    }

    public bool IsInAbsorbRange(Vector3 p) => Vector3.Distance(p, Transform.Position) < m_absorbItemRadius;

    /// <summary>Credits a collected pickup.</summary>
    public void OnAbsorbEnd(ItemBehaviour.ItemType kind)
    {
        var audio = AudioManager.Instance;
        switch (kind)
        {
            case ItemBehaviour.ItemType.score:
                m_score = m_score + 1;
                audio?.PlayWrapped(AudioName.nebrix_wrapped_addItem);
                break;
            case ItemBehaviour.ItemType.speedup:
                m_speedupCountdown = s_INIT_SPEEDUP_COUNTDOWN;
                audio?.PlayWrapped(AudioName.nebrix_wrapped_addItem);
                break;
            case ItemBehaviour.ItemType.heart:
                m_heart = m_heart + 1;
                audio?.PlaySound(AudioName.nebrix_once_addHeart, 100);
                break;
        }
    }

    /// <summary>
    /// A hit on the ship: ignored in an editor window, while invincible, while not playing or in god mode;
    /// otherwise one heart less, one death more and the death action of the level flow.
    /// </summary>
    public void OnHit()
    {
        var setting = GameSetting.Instance;
        if ((setting?.m_editorWindow ?? EditWindow.none) != EditWindow.none) return;
        if (m_isInvincible) return;
        if (NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        if (setting?.m_godMode ?? false) return;
        // The count is floored before it is stored, so the display never sees -1 hearts.
        int heart = m_heart - 1;
        m_dieCount += 1;
        AudioManager.Instance?.PlaySound(AudioName.nebrix_once_minusHeart, 100);
        var action = NebrixLogic.EAction.playerDieHaveHeart;
        if (heart < 0)
        {
            heart = 0;
            action = NebrixLogic.EAction.playerDieNoHeart;
        }
        m_heart = heart;
        NebrixLogic.Instance.m_action = action;
    }

    /// <summary>A collider began to touch the hit area.</summary>
    public void OnTriggerEnter2D(Collider2D other) => OnHit();

    static PlayerBehaviour() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last ship; tests only.</summary>
    internal static void ResetForTests() => Instance = null;
}
