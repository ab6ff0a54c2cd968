using System.Collections;
using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The boss at the top of the playfield: the emitters fire from it and the shots wear its life down. Its life
/// shows as a ring of 80 segments, coloured from orange to green by the life left; hits flash the segments
/// facing them; when the life runs out during play it explodes and ends in the boss-death action.
/// </summary>
public class BossBehaviour : Behaviour
{
    public static BossBehaviour? Instance { get; private set; }

    public const int EDGE_COUNT = 80;
    /// <summary>The boss's place in normalized playfield coordinates.</summary>
    public static Vector3 s_posNebrix = new(0.5f, 0.8f, 0);
    /// <summary>Seconds from the first explosion of the death routine to the boss-death action.</summary>
    public static float s_dieTime = 1.5f;
    public const string LockBossDie = "bossdie";

    static readonly Color s_lowColor = new(0.9f, 0.5f, 0f, 1f);
    static readonly Color s_fullColor = new(0f, 1f, 0f, 1f);
    static readonly Color s_lostColor = new(0.2f, 0.2f, 0.2f, 1f);
    static readonly string[] s_explosions =
    {
        EffectTemplates.ExplosionCyan, EffectTemplates.ExplosionBlue, EffectTemplates.ExplosionRed, EffectTemplates.ExplosionYellow,
    };
    const int ExplosionCount = 10;
    const float FlashHalfAngle = 8;
    const float FlashTime = 1;

    public float m_radius = 0.8f;
    public int m_maxLife { get; set; }
    public Transform? m_trEdge;
    public List<Transform> m_allitem = new();
    /// <summary>Shoot animations asked for (one per shot of an emitter without life).</summary>
    public int m_shootCount;
    /// <summary>Explosions the death routine played (diagnostics and tests).</summary>
    internal int m_explosions;

    int _life;
    AnimatorHelper? m_animatorHelper_ufo;

    /// <summary>Life left, never below 0; the first drop to 0 during play starts the death routine.</summary>
    public int m_life
    {
        get => _life;
        set
        {
            int old = _life;
            _life = value < 0 ? 0 : value;
            setLifeUI();
            if (old > 0 && _life == 0 && NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying)
            {
                NebrixLogic.Instance.m_status = NebrixLogic.EStatus.levelPause;
                StartCoroutine(co_bossDie());
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        Transform.LocalScale = Vector3.One;
        m_trEdge = Transform.Find("edge");
        m_animatorHelper_ufo = Transform.Find("ufo/p")?.SceneObject.GetComponent<AnimatorHelper>();
    }

    protected override void Start()
    {
        Transform.Position = NebrixCoord.Nebrix2game(s_posNebrix);
        buildRing();
        setLifeUI();
        m_animatorHelper_ufo?.Play("ufo_show", -1, 0);
        AudioManager.Instance?.PlaySound(AudioName.nebrix_ufo, 100);
    }

    void buildRing()
    {
        if (m_trEdge == null || m_trEdge.ChildCount == 0) return;
        float r = m_trEdge.GetChild(0).LocalPosition.X;
        var items = Tools.EngineExt.CreateFromWidget2(m_trEdge, EDGE_COUNT);
        if (items == null) return;
        m_allitem = items;
        for (int i = 0; i < m_allitem.Count; i++)
        {
            var t = m_allitem[i];
            float a = 360f / EDGE_COUNT * i + 90;
            float rad = a * MathF.PI / 180;
            t.LocalEulerAngles = new Vector3(0, 0, a);
            t.SceneObject.Name = "c" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.LocalPosition = new Vector3(r * MathF.Cos(rad), r * MathF.Sin(rad), 0);
            var flash = flashOf(t);
            if (flash != null)
            {
                flash.SceneObject.SetActive(true);
                flash.Alpha = 0;
            }
        }
        m_radius = r;
    }

    static SpriteRenderer? lifeOf(Transform seg) => seg.ChildCount > 0 ? seg.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
    static SpriteRenderer? flashOf(Transform seg) => seg.ChildCount > 1 ? seg.GetChild(1).SceneObject.GetComponent<SpriteRenderer>() : null;

    // The ring's wave travels on engine time, paused play or not.
    protected override void Update()
    {
        float t = Time.GameTime;
        for (int i = 0; i < m_allitem.Count; i++)
        {
            float sine = MathF.Sin(i * 22.5f * MathF.PI / 180 + 4 * t);
            float s = Tools.Math.Interpolate(-1, 0.4f, 1, 1.2f, sine);
            m_allitem[i].LocalScale = new Vector3(s, 1, 1);
        }
    }

    /// <summary>Segments lit in the life colour for the share of life left, the rest dark.</summary>
    public void setLifeUI()
    {
        if (m_trEdge == null || m_allitem.Count != EDGE_COUNT) return;
        float q = m_maxLife != 0 ? (float)m_life / m_maxLife : 0;
        float k = Math.Clamp(q, 0, 1);
        var c = new Color(s_lowColor.R + (s_fullColor.R - s_lowColor.R) * k, s_lowColor.G + (s_fullColor.G - s_lowColor.G) * k,
            s_lowColor.B + (s_fullColor.B - s_lowColor.B) * k, 1);
        // A life above the start colours the whole ring; a bad maximum shows an empty one.
        int n = float.IsFinite(q) ? (int)Math.Clamp(MathF.Round(q * EDGE_COUNT, MidpointRounding.ToEven), 0, EDGE_COUNT) : 0;
        for (int i = 0; i < EDGE_COUNT; i++)
        {
            var r = lifeOf(m_allitem[i]);
            if (r != null) r.Color = i < n ? c : s_lostColor;
        }
    }

    /// <summary>Whether a world point lies inside the hit radius.</summary>
    public bool IsHit(Vector3 p) => Vector3.Distance(p, Transform.Position) < m_radius;

    public void Hurt(int n)
    {
        if ((GameSetting.Instance?.m_editorWindow ?? EditWindow.none) != EditWindow.none) return;
        m_life = m_life - n;
    }

    /// <summary>Hit sound and a flash of the segments facing the hit point.</summary>
    public void playEffect(Vector3 p)
    {
        AudioManager.Instance?.PlayWrapped(AudioName.nebrix_wrapped_hit);
        var c = Transform.Position;
        float h = wrap(MathF.Atan2(p.Y - c.Y, p.X - c.X) * 57.29578f);
        foreach (var seg in m_allitem)
        {
            float a = wrap(seg.LocalEulerAngles.Z);
            if (MathF.Abs(a - h) >= FlashHalfAngle) continue;
            var flash = flashOf(seg);
            if (flash == null) continue;
            flash.SceneObject.SetActive(true);
            flash.KillTweens();
            flash.Alpha = 1;
            Tween.Fade(flash, 0, FlashTime);
        }
    }

    static float wrap(float deg)
    {
        deg %= 360;
        if (deg < 0) deg += 360;
        return deg;
    }

    /// <summary>An emitter without life fired: the saucer plays its shoot animation.</summary>
    public void OnEmit()
    {
        m_shootCount++;
        var helper = m_animatorHelper_ufo;
        var animator = helper?.GetAnimator();
        if (animator != null) helper!.Play("ufo_shoot", animator.GetLayerIndex("shoot"), 0);
    }

    /// <summary>Ten explosions over 1.5 s under the input lock, then the boss-death action.</summary>
    public IEnumerator co_bossDie()
    {
        Helper.Disable_all_event(LockBossDie);
        m_lockHeld = true;
        AudioManager.Instance?.PlaySound(AudioName.nebrix_bossDie, 100);
        Tween.Scale(Transform, 0, 0.5f);
        var room = GameNebrix.Instance;
        var effects = room.IsAlive() ? room!.Transform.Find("effects") : null;
        float waited = 0, start = Time.GameTime;
        for (int i = 0; i < ExplosionCount; i++)
        {
            string name = s_explosions[Rand.Range(0, s_explosions.Length)];
            var at = Transform.Position + new Vector3(Rand.Range(-4.2f, 4.2f), Rand.Range(-6.5f, 1.1f), 0);
            EffectInfo.s_create(name).SetParent(effects).SetPos(at.X, at.Y, at.Z).Play();
            m_explosions++;
            AudioManager.Instance?.PlaySound(AudioName.effect_firework, 100);
            float g = Rand.Range(0f, 0.1f);
            waited += g;
            yield return new WaitForSeconds(g);
        }
        // Frame-bound waits run a little long; the action still comes 1.5 s after the first explosion.
        float left = s_dieTime - MathF.Max(waited, Time.GameTime - start);
        if (left > 0) yield return new WaitForSeconds(left);
        NebrixManager.Instance.StopUpdate();
        NebrixLogic.Instance.m_action = NebrixLogic.EAction.bossDie;
        releaseLock();
    }

    bool m_lockHeld;

    void releaseLock()
    {
        if (!m_lockHeld) return;
        m_lockHeld = false;
        Helper.Enable_all_event(LockBossDie);
    }

    // A routine cut short by leaving the room must not leave the input locked for good.
    protected override void OnDisable()
    {
        if (m_lockHeld) Log.Warning("boss death cut short, input lock released");
        releaseLock();
    }

    static BossBehaviour() => GameState.Register(ResetForTests);

    internal static void ResetForTests() => Instance = null;
}
