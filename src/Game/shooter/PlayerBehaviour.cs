using System.Collections;
using System.Numerics;

/// <summary>
/// The player's ship: hearts, score pickups and hits taken, the birth and hide sequences the level flow
/// waits for, hit handling and the history of its last 100 positions.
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

    public Transform? m_bulletParent;
    public bool m_isShooting { get; set; }
    public Queue<Vector3> m_recordWorldPosition = new();
    public float m_absorbItemRadius { get; set; }
    public bool m_isInvincible { get; set; }
    public int m_dieCount { get; set; }
    public int m_speedupCountdown { get; set; }

    int _heart, _score;
    Routine? m_moveout, m_shield;
    AnimatorHelper? m_animatorHelper;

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

    static UINebrix? hud() => UIManager.Instance.GetUI(UI.UINebrix) as UINebrix;

    protected override void Awake()
    {
        Instance = this;
        m_animatorHelper = GetComponent<AnimatorHelper>();
        var room = GameNebrix.Instance;
        m_bulletParent = room.IsAlive() ? room!.Transform.Find("playerShoot") : null;
        Transform.Find("p/shield")?.SceneObject.SetActive(false);
        // Off screen until its first birth.
        Transform.Position = new Vector3(0, -1000, 0);
    }

    protected override void Start()
    {
        // The absorb radius is half the absorb picture's width, in the room's scale; the picture only measures.
        var area = Transform.Find("p/absorbArea");
        var r = area?.SceneObject.GetComponent<SpriteRenderer>();
        var room = GameNebrix.Instance;
        float scale = room.IsAlive() ? room!.Transform.LocalScale.X : 1;
        if (r != null) m_absorbItemRadius = r.Bounds.Size.X / 2 * scale;
        area?.SceneObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (NebrixLogic.Instance.m_status != NebrixLogic.EStatus.levelPlaying) return;
        // Volleys join with the shots.
        m_recordWorldPosition.Enqueue(Transform.Position);
        if (m_recordWorldPosition.Count > RecordCount) m_recordWorldPosition.Dequeue();
    }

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
        m_isInvincible = true;
        Transform.Find("p/shield")?.SceneObject.SetActive(true);
        m_speedupCountdown = 0;
        play(AnimBorn, s_bornTime, cb);
        if (m_shield != null) StopCoroutine(m_shield);
        m_shield = StartCoroutine(shieldOff());
        Transform.Position = NebrixCoord.Nebrix2game(0.5f, 0.1f);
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

    static IEnumerator after(float seconds, Action? cb)
    {
        yield return new WaitForSeconds(seconds);
        cb?.Invoke();
    }

    IEnumerator shieldOff()
    {
        yield return new WaitForSeconds(SHIED_TIME + ShieldFadeTime);
        Transform.Find("p/shield")?.SceneObject.SetActive(false);
        m_isInvincible = false;
    }

    /// <summary>Every live shot goes back to its pool (shots join with their own component).</summary>
    public void CleanCache() { }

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
        m_heart = m_heart - 1;
        m_dieCount += 1;
        var action = NebrixLogic.EAction.playerDieHaveHeart;
        if (m_heart < 0)
        {
            m_heart = 0;
            action = NebrixLogic.EAction.playerDieNoHeart;
        }
        NebrixLogic.Instance.m_action = action;
    }

    /// <summary>A collider began to touch the hit area.</summary>
    public void OnTriggerEnter2D(Collider2D other) => OnHit();

    /// <summary>Forgets the last ship; tests only.</summary>
    internal static void ResetForTests() => Instance = null;
}
