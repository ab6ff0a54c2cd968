using System.Globalization;

namespace Nebrix.Gui;

/// <summary>
/// A tab bar: every child of "top" is a tab button (its child "selected" marks the chosen one), every child of
/// "content" a page. A tab change tells the callback first, then switches the marks and the pages.
/// </summary>
public class MultiTabs : Behaviour
{
    public List<Transform> m_btns = new();
    public List<Transform> m_tabs = new();
    public int m_idx = -1;
    public Action<int>? m_actOnTabChange;

    protected override void Awake()
    {
        m_btns.Clear();
        m_tabs.Clear();
        var top = Transform.Find("top");
        if (top != null)
        {
            for (int i = 0; i < top.ChildCount; i++)
            {
                var btn = top.GetChild(i);
                int idx = i;
                var helper = btn.SceneObject.GetComponent<ButtonHelper>();
                if (helper != null) helper.SetListener(() => onClick(idx));
                else Log.Error("no ButtonHelper " + Tools.EngineExt.GetPath(btn));
                m_btns.Add(btn);
            }
        }
        var content = Transform.Find("content");
        if (content != null)
        {
            for (int i = 0; i < content.ChildCount; i++)
            {
                var page = content.GetChild(i);
                m_tabs.Add(page);
                page.SceneObject.SetActive(false);
            }
        }
        if (m_btns.Count != m_tabs.Count)
            Log.Error("bad count " + m_btns.Count.ToString(CultureInfo.InvariantCulture) + " " + m_tabs.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Selects tab idx (the callback held so far hears it), then keeps cb for later changes.</summary>
    public void Init(int idx, Action<int>? actOnTabChange)
    {
        doTabChanged(idx);
        m_actOnTabChange = actOnTabChange;
    }

    void onClick(int idx) => doTabChanged(idx);

    void doTabChanged(int idx)
    {
        if (idx == m_idx) return;
        if (idx < 0 || idx >= m_btns.Count)
        {
            Log.Error("bad count " + idx.ToString(CultureInfo.InvariantCulture) + " " + m_btns.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_actOnTabChange?.Invoke(idx);
        for (int i = 0; i < m_btns.Count; i++)
        {
            var sel = m_btns[i].Find("selected");
            sel?.SceneObject.SetActive(i == idx);
        }
        for (int i = 0; i < m_tabs.Count; i++) m_tabs[i].SceneObject.SetActive(i == idx);
        m_idx = idx;
    }
}
