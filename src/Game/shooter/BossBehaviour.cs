using System.Collections;
using System.Numerics;

/// <summary>
/// The boss at the top of the playfield: the emitters fire from it, the shots wear its life down, and when
/// the life runs out during play it runs its death routine that ends in the boss-death action.
/// </summary>
public class BossBehaviour : Behaviour
{
    public static BossBehaviour? Instance { get; private set; }

    public const int EDGE_COUNT = 80;
    /// <summary>The boss's place in normalized playfield coordinates.</summary>
    public static Vector3 s_posNebrix = new(0.5f, 0.8f, 0);
    /// <summary>Seconds from the start of the death routine to the boss-death action.</summary>
    public static float s_dieTime = 1.5f;

    public float m_radius = 0.8f;
    public int m_maxLife { get; set; }
    /// <summary>Shoot animations asked for (one per shot of an emitter without life).</summary>
    public int m_shootCount;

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
        m_animatorHelper_ufo = Transform.Find("ufo/p")?.SceneObject.GetComponent<AnimatorHelper>();
    }

    protected override void Start()
    {
        Transform.Position = NebrixCoord.Nebrix2game(s_posNebrix);
        m_animatorHelper_ufo?.Play("ufo_show", -1, 0);
    }

    /// <summary>Whether a world point lies inside the hit radius.</summary>
    public bool IsHit(Vector3 p) => Vector3.Distance(p, Transform.Position) < m_radius;

    public void Hurt(int n)
    {
        if ((GameSetting.Instance?.m_editorWindow ?? EditWindow.none) != EditWindow.none) return;
        m_life = m_life - n;
    }

    /// <summary>An emitter without life fired: the saucer plays its shoot animation.</summary>
    public void OnEmit()
    {
        m_shootCount++;
        var helper = m_animatorHelper_ufo;
        var animator = helper?.GetAnimator();
        if (animator != null) helper!.Play("ufo_shoot", animator.GetLayerIndex("shoot"), 0);
    }

    IEnumerator co_bossDie()
    {
        // Explosions and the shrink join with the effects and tweens; the timing stays.
        yield return new WaitForSeconds(s_dieTime);
        NebrixManager.Instance.StopUpdate();
        NebrixLogic.Instance.m_action = NebrixLogic.EAction.bossDie;
    }

    internal static void ResetForTests() => Instance = null;
}
