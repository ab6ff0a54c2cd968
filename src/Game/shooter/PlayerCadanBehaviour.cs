/// <summary>The graze counter on the area around the ship: bullets that enter it (or stay in it) count.</summary>
public class PlayerCadanBehaviour : Behaviour, ITriggerHandler
{
    public static PlayerCadanBehaviour? Instance { get; private set; }

    /// <summary>Minimum pattern-clock frames between grazes of a bullet that stays inside.</summary>
    public const int MIN_FRAME = 10;

    public int m_count;
    public Transform? m_trTrigger;
    public UINebrix? m_uiNebrix;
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
        if (m_uiNebrix == null) m_uiNebrix = UIManager.Instance.GetUI(UI.UINebrix) as UINebrix;
        m_uiNebrix?.OnSetCadan(m_count);
        // The spinning flash joins with the renderers and tweens.
    }

    internal static void ResetForTests() => Instance = null;
}
