using System.Globalization;
using System.Numerics;

namespace Nebrix.Shell;

/// <summary>
/// Frame-rate readout on the UI, refreshed twice a second at most so the text is not rebuilt every frame.
/// Hidden in release builds. Placed by hand: its template is "prefab/widget/WidgetFPS".
/// </summary>
public class WidgetFPS : Behaviour
{
    public const string TemplatePath = "prefab/widget/WidgetFPS";

    public Text? m_text;
    public float m_lastSampleTime = -1;
    public int m_lastSampleFrame = -1;
    public float SAMPLE_INTERVAL = 0.5f;

    protected override void Awake()
    {
        m_text = Transform.Find("p/text")?.SceneObject.GetComponent<Text>();
        if (m_text == null) Log.Error("WidgetFPS without p/text at " + SceneObject.GetPath());
        else m_text.Value = "";
        // Settings that cannot be read count as a release build.
        if (GameSetting.Instance?.m_release ?? true) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        // Unscaled: a paused game still shows how fast it draws.
        float now = Time.UnscaledTime;
        int frame = Time.FrameCount;
        if (m_lastSampleTime == -1)
        {
            m_lastSampleTime = now;
            m_lastSampleFrame = frame;
            return;
        }
        float elapsed = now - m_lastSampleTime;
        if (elapsed < SAMPLE_INTERVAL) return;
        int fps = (int)((frame - m_lastSampleFrame) / elapsed);
        if (m_text != null) m_text.Value = fps.ToString(CultureInfo.InvariantCulture);
        m_lastSampleTime = now;
        m_lastSampleFrame = frame;
    }

    [Template(TemplatePath)]
    static SceneObject Build(Transform parent)
    {
        var root = UIKit.Node("WidgetFPS", parent, new Vector2(120, 48));
        root.AnchorMin = root.AnchorMax = new Vector2(0, 1);
        root.Pivot = new Vector2(0, 1);
        root.AnchoredPosition = new Vector2(12, -12);
        var p = UIKit.Stretch("p", root);
        UIKit.AddImage(p, null, UITheme.Dimmer, raycast: false);
        UIKit.FillText("text", p, "", UITheme.FontSmall, TextAnchor.MiddleCenter, UITheme.Success);
        root.SceneObject.AddComponent<WidgetFPS>();
        return root.SceneObject;
    }
}
