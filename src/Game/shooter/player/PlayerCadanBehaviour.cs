namespace Nebrix.Shooter;

/// <summary>The graze counter on the area around the ship: bullets that enter it (or stay in it) count.</summary>
public class PlayerCadanBehaviour : Behaviour, ITriggerHandler
{
    public static PlayerCadanBehaviour? Instance { get; private set; }

    /// <summary>Minimum pattern-clock frames between grazes of a bullet that stays inside.</summary>
    public const int MIN_FRAME = 10;

    public int m_count;
    public Transform? m_trTrigger;
    public INebrixHud? m_uiNebrix;
    public int lastCadanFrame;

    protected override void Awake()
    {
        m_trTrigger = Transform.Find("trigger");
        if (m_trTrigger != null)
        {
            Tools.EngineExt.SetChildActive(m_trTrigger, false);
            m_trTrigger.SceneObject.SetActive(true);
        }
    }

    protected override void Start() => Instance = this;

    /// <summary>A bullet entered the area.</summary>
    public void OnCadanEnter()
    {
        if (NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying) doCadan();
    }

    /// <summary>A bullet stays inside the area in this step.</summary>
    public void OnCadanStay()
    {
        if (NebrixLogic.Instance.m_status == NebrixLogic.EStatus.levelPlaying
            && NebrixManager.Instance.UpdateFrame - lastCadanFrame > MIN_FRAME) doCadan();
    }

    public void OnTriggerEnter2D(Collider2D other) => OnCadanEnter();

    public void OnTriggerStay2D(Collider2D other) => OnCadanStay();

    /// <summary>Counts one graze and tells the in-level display.</summary>
    public void doCadan()
    {
        lastCadanFrame = NebrixManager.Instance.UpdateFrame;
        m_count += 1;
        if (m_uiNebrix == null) m_uiNebrix = UIManager.Instance.GetUI(UI.UINebrix) as INebrixHud;
        m_uiNebrix?.OnSetCadan(m_count);
        flash();
    }

    const float FlashAlpha = 0.7f;
    const float FlashTime = 0.6f;

    // A spinning ring that fades out; spent flashes are reused.
    void flash()
    {
        if (m_trTrigger == null || m_trTrigger.ChildCount == 0) return;
        var copy = Tools.EngineExt.CreateFromCache(m_trTrigger.GetChild(0));
        if (copy == null) return;
        var t = copy.Transform;
        var sprite = copy.GetComponent<SpriteRenderer>();
        t.KillTweens();
        t.LocalEulerAngles = System.Numerics.Vector3.Zero;
        if (sprite != null)
        {
            sprite.KillTweens();
            sprite.Alpha = FlashAlpha;
            Tween.Fade(sprite, 0, FlashTime).OnComplete(() => Tools.EngineExt.ReleaseToCache(copy));
        }
        else Tween.DelayedCall(FlashTime, () => Tools.EngineExt.ReleaseToCache(copy));
        Tween.LocalRotate(t, new System.Numerics.Vector3(0, 0, 360), FlashTime, RotateMode.FastBeyond360);
    }

    static PlayerCadanBehaviour() => GameState.Register(ResetForTests);

    internal static void ResetForTests() => Instance = null;
}
