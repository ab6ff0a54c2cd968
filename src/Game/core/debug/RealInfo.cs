using System.Globalization;

namespace Nebrix.Core;

/// <summary>
/// Frame-rate label drawn straight on the screen (no UI node): the rate over the last moment and the
/// average since start-up. Placed in the scene by hand.
/// </summary>
public class RealInfo : Behaviour, DebugGUI.IDrawer
{
    public float m_LastUpdateShowTime;
    public float m_UpdateShowDeltaTime = 0.01f;
    public float m_fram_start;
    public int m_FrameUpdate;
    public float m_FPS;
    public int m_frameCnt;
    public string m_desc = "";

    // The game has one scene, kept for the whole run: nothing needs doing for the label to outlive scene loads.

    protected override void OnEnable() => DebugGUI.Register(this);

    protected override void OnDisable() => DebugGUI.Unregister(this);

    protected override void OnDestroy() => DebugGUI.Unregister(this);

    protected override void Start()
    {
        m_LastUpdateShowTime = Time.RealTime;
        m_fram_start = Time.RealTime;
    }

    protected override void Update()
    {
        m_FrameUpdate++;
        m_frameCnt++;
        float now = Time.RealTime;
        float since = now - m_LastUpdateShowTime;
        if (since >= m_UpdateShowDeltaTime)
        {
            m_FPS = m_FrameUpdate / since;
            m_FrameUpdate = 0;
            m_LastUpdateShowTime = now;
        }
        float average = now > 0 ? Time.FrameCount / now : 0;
        m_desc = string.Format(CultureInfo.InvariantCulture, "Real FPS: {0} Ave FPS: {1}", m_FPS, average);
    }

    public void OnGUI() => DebugGUI.Label(new Rect(Screen.Width / 2, 0, 300, 600), m_desc);
}
