/*
 * Builds the announcement list anew on each show by cloning template children of the scroll
 * content. OnBeforeShow finds the nodes, sets the title and close button, then setScrollView hides
 * the existing children, sorts the held announcements and adds for each one a top block, its text
 * rows and a button. Pressing an unread announcement's button writes its id to the local store,
 * hands the held list back to DataAnnouncement and disables that button. The list on screen is not
 * re-sorted by a press, so the new order appears at the next show.
 */
namespace Nebrix.Screens;

/// <summary>
/// The operators' announcements from the holder, unread first: a picture and kind, the text rows and a button
/// that marks the announcement read in the local store. Drawn once per show.
/// </summary>
public partial class DlgAnnouncement : UIBase
{
    /// <summary>Height of an announcement's top block when it has no picture: its kind line alone.</summary>
    public const float KindOnlyHeight = 60f;

    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;

    /// <summary>
    /// The scene object whose nodes were last looked up; resolve compares against it to skip
    /// repeated lookups.
    /// </summary>
    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    /// <summary>
    /// Awake and OnBeforeShow both call this, so the nodes are found whichever runs first.
    /// </summary>
    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_trArea = UINodes.Node(Transform, "area");
        m_scrollRect = UINodes.Find<ScrollRect>(m_trArea, "scrollView_v");
    }

    public override void OnBeforeShow()
    {
        resolve();
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_announcement"));
        ButtonHelper.Bind(m_trArea, "title/btnClose", Close);
        setScrollView();
    }

    public override void OnAfterHide() { }

    /// <summary>Unread before read, then by id (ordinal text order).</summary>
    public static List<msg.OneAnnouncement> Sorted(IEnumerable<msg.OneAnnouncement> all)
    {
        // ToList makes a new list, so the in-place sort leaves the caller's collection in its own
        // order.
        var list = all.ToList();
        // A read a against an unread b gives 1, which puts b first. With equal read state the ids
        // compare as text, so "10" comes before "9".
        list.Sort((a, b) => a.bReaded != b.bReaded ? (a.bReaded ? 1 : -1) : string.CompareOrdinal(a.id, b.id));
        return list;
    }

    void setScrollView()
    {
        var content = m_scrollRect?.Content;
        if (content == null) return;
        var templates = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var c in content.Children.ToList())
        {
            // The first child with a given name becomes the template. Every child is then hidden,
            // so only clones made below are visible.
            if (!templates.ContainsKey(c.SceneObject.Name)) templates[c.SceneObject.Name] = c;
            c.SceneObject.SetActive(false);
        }
        // Clones the named template to the end of the content. A missing template is logged and
        // gives null, and callers then skip that block but draw the rest.
        Transform? add(string name)
        {
            if (!templates.TryGetValue(name, out var t))
            {
                Log.Error("no template " + name + " " + Tools.EngineExt.GetPath(content));
                return null;
            }
            var clone = SceneObject.Instantiate(t.SceneObject, content);
            // The template was hidden above, so its clone has to be switched on explicitly.
            clone.SetActive(true);
            return clone.Transform;
        }
        var sorted = Sorted(DataAnnouncement.Instance.Get());
        for (int i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i];
            var top = add("top");
            if (top != null) initItem_top(top, a);
            foreach (var item in a.allItem)
            {
                // Only these two kinds have a drawing method; another kind is logged and skipped
                // while the announcement's remaining rows still appear.
                if (item.prefabKind != "txt1" && item.prefabKind != "txt2")
                {
                    Log.Error("not find key " + a.id + " " + item.prefabKind);
                    continue;
                }
                var row = add(item.prefabKind);
                if (row == null) continue;
                if (item.prefabKind == "txt1") initItem_txt1(row, a, item);
                else initItem_txt2(row, a, item);
                // The index is the announcement's, not the row's, so all text rows and the button
                // of one announcement share a background.
                stripe(row, i);
            }
            var btn = add("btn");
            if (btn != null)
            {
                initItem_btn(btn, a);
                stripe(btn, i);
            }
        }
        // Runs after all clones exist and picture-less blocks have been shortened, so positions
        // are computed from the final content.
        if (content is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    /// <summary>
    /// Even indexes show bg1 and odd ones bg2: announcement 0 gets bg1, announcement 1 gets bg2.
    /// </summary>
    static void stripe(Transform row, int i)
    {
        UINodes.SetActive(row, "bg1", i % 2 == 0);
        UINodes.SetActive(row, "bg2", i % 2 != 0);
    }

    void initItem_top(Transform node, msg.OneAnnouncement a)
    {
        TextHelper.SetText(node, "kind", LanLogic.Instance.Get("ui_announcement_" + a.kind));
        if (string.IsNullOrEmpty(a.picURL))
        {
            // No picture: nothing to fetch, and the block is only its kind line, no empty picture box.
            UINodes.SetActive(node, "image", false);
            // Only the height changes; the width from the template is kept.
            if (node is RectTransform rt) rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, KindOnlyHeight);
            if (UINodes.Node(node, "kind") is RectTransform kind) kind.AnchoredPosition = System.Numerics.Vector2.Zero;
            return;
        }
        UINodes.Find<DownloadImageHelper>(node, "image")?.DownloadImage(a.picURL);
    }

    void initItem_txt1(Transform node, msg.OneAnnouncement a, msg.OneAnnouncementItem item)
    {
        TextHelper.SetText(node, "text", item.txt);
        fitHeadline(node.Find("text")?.SceneObject.GetComponent<Text>());
    }

    /// <summary>A headline is one row: a long one shrinks until its lines fit, down to 60 % of its size (still readable).</summary>
    static void fitHeadline(Text? text)
    {
        if (text?.RectTransform == null) return;
        var box = text.RectTransform.Rect;
        // Rounding up keeps the floor at or above 60 %: a size of 32 gives 19.2, so shrinking
        // stops at 20 even if the text still overflows.
        int design = text.FontSize, floor = (int)MathF.Ceiling(design * 0.6f);
        while (text.FontSize > floor && text.GetPreferredHeight(box.Width) > box.Height) text.FontSize--;
    }

    /// <summary>
    /// Unlike a headline, this text goes through FormatTxt and is not shrunk.
    /// </summary>
    void initItem_txt2(Transform node, msg.OneAnnouncement a, msg.OneAnnouncementItem item) =>
        TextHelper.SetText(node, "text", Tools.Format.FormatTxt(item.txt));

    void initItem_btn(Transform node, msg.OneAnnouncement a)
    {
        var btn = UINodes.Node(node, "btnYellow");
        if (btn == null) return;
        Helper.SetButtonText(btn, LanLogic.Instance.Get("ui_already_read"));
        // An announcement already read gets the disabled look and loses any press listeners.
        if (a.bReaded)
        {
            SetLook(btn, enabled: false);
            btn.SceneObject.GetComponent<Button>()?.OnClick.RemoveAllListeners();
            return;
        }
        SetLook(btn, enabled: true);
        // The store is written before the held list is passed to Update. Removing the listeners at
        // the end keeps a second press from repeating the work.
        ButtonHelper.Bind(node, "btnYellow", () =>
        {
            SaveDataManager.Instance.SetAnnouncementReaded(a.id);
            DataAnnouncement.Instance.Update(DataAnnouncement.Instance.Get());
            FeatureFx.Toast(LanLogic.Instance.Get("ui_already_read"));
            SetLook(btn, enabled: false);
            btn.SceneObject.GetComponent<Button>()?.OnClick.RemoveAllListeners();
        });
    }

    /// <summary>A button's two looks (its children tagged enable or disable); a disabled button takes no press.</summary>
    public static void SetLook(Transform button, bool enabled)
    {
        if (enabled) Helper.Enable_btn(button);
        else Helper.Disable_btn(button);
        var b = button.SceneObject.GetComponent<Button>();
        if (b != null) b.Interactable = enabled;
    }
}
