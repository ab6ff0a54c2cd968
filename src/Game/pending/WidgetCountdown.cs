/// <summary>
/// Stand-in of the countdown widget until the UI kit lands: counts down one step per second of game time
/// and then calls back; every call is recorded ("Begin 4").
/// </summary>
public class WidgetCountdown : Behaviour
{
    /// <summary>Seconds one count step shows.</summary>
    public static float s_stepTime = 1f;

    internal static readonly List<string> s_record = new();

    int m_count;
    float m_left;
    Action? m_cb;

    /// <summary>Stands for the widget launcher: a widget object under the canvas's "widget" layer (or the scene root), begun.</summary>
    public static void s_show(int count, Action cb)
    {
        var layer = APP.Instance?.m_trCanvas?.Find("widget");
        var o = new SceneObject("WidgetCountdown", layer.IsAlive() ? layer : null);
        o.AddComponent<WidgetCountdown>().Begin(count, cb);
    }

    public void Begin(int count, Action cb)
    {
        s_record.Add("Begin " + count);
        if (count <= 0)
        {
            Log.Error("WidgetCountdown count " + count);
            return;
        }
        m_count = count;
        m_left = s_stepTime;
        m_cb = cb;
    }

    protected override void Update()
    {
        if (m_cb == null) return;
        m_left -= Time.DeltaTime;
        while (m_left <= 0 && m_count > 0)
        {
            m_count--;
            m_left += s_stepTime;
        }
        if (m_count > 0) return;
        var cb = m_cb;
        m_cb = null;
        SceneObject.Destroy(SceneObject);
        cb();
    }
}
