/*
 * Shows one mail after fetching its full content. The mailbox opens the screen and calls Init,
 * which sends the request; the reply goes through onServerInfo, which fills one panel per pack,
 * and then through initOneEmail_items when items are attached. The panels start hidden and are
 * switched on as they are filled.
 */
namespace Nebrix.Screens;

/// <summary>One mail fetched from the server: one or two panels with title, age, text and the attached items.</summary>
public partial class UIEmailDetail : UIBase
{
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;
    public string m_emailid = "";

    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    /// <summary>
    /// Called from Awake, OnBeforeShow and Init, so each can rely on the nodes; repeated calls for
    /// the same scene object return at once.
    /// </summary>
    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_trArea = UINodes.Node(Transform, "area");
        m_scrollRect = UINodes.Find<ScrollRect>(m_trArea, "scrollView_v");
        if (m_scrollRect?.Content != null)
            foreach (var c in m_scrollRect.Content.Children) c.SceneObject.SetActive(false);
    }

    public override void OnBeforeShow()
    {
        resolve();
        ButtonHelper.Bind(Transform, "btnClose", Close);
    }

    public override void OnAfterHide() { }

    /// <summary>Fetches the mail; an unread mail with items bursts coins once its reply is drawn.</summary>
    public void Init(msg.OneEmail_simple mail)
    {
        resolve();
        m_emailid = mail.id;
        // Copied before sending, so a change to the mail's read flag while the request is under
        // way does not affect the coin burst.
        bool wasRead = mail.isReaded;
        MsgManager.Instance.SendGetOneEmail(new msg.GetOneEmail { id = mail.id }, reply =>
        {
            // The reply can arrive after the screen has been destroyed, when there is nothing left
            // to draw on.
            if (!this.IsAlive()) return;
            onServerInfo(reply);
            if (!wasRead && hasItem(reply.allMsg?.allEmailPack))
                FeatureFx.ShowWidgetCoins(Transform, Tools.EngineExt.UIToWorldPoint(System.Numerics.Vector3.Zero), 25);
        });
    }

    /// <summary>
    /// True only for a reply of exactly one pack with at least one item. Two packs give false
    /// whatever they carry, and a missing detail counts as zero items.
    /// </summary>
    public static bool hasItem(List<msg.EmailPack>? packs) =>
        packs != null && packs.Count == 1 && (packs[0].email_detail?.allItem.Count ?? 0) > 0;

    void onServerInfo(msg.MsgS2C reply)
    {
        var packs = reply.allMsg?.allEmailPack;
        var content = m_scrollRect?.Content;
        // One or two packs are accepted, matching the two panels; a missing list or another count
        // is logged and nothing is drawn.
        if (packs == null || packs.Count < 1 || packs.Count > 2)
        {
            Log.Error("onServerInfo2");
            return;
        }
        if (content == null) return;
        // Bounded by both packs and panels. A missing half of a pack is replaced by an empty
        // message, so initOneEmail gets no null.
        for (int i = 0; i < packs.Count && i < content.ChildCount; i++)
            initOneEmail(content.GetChild(i), packs[i].email_simple ?? new msg.OneEmail_simple(), packs[i].email_detail ?? new msg.OneEmail_detail());
    }

    void initOneEmail(Transform panel, msg.OneEmail_simple simple, msg.OneEmail_detail detail)
    {
        panel.SceneObject.SetActive(true);
        TextHelper.SetText(panel, "up/title", simple.title);
        UIKit.FitLine(UINodes.Find<Text>(panel, "up/title"), UITheme.FontTitle);
        TextHelper.SetText(panel, "up/date", UISelectEmail.Ago(simple.timestamp));
        TextHelper.SetText(panel, "content", Tools.Format.FormatTxt(detail.content));
        // Without items both the item row and the received line are hidden, and neither is filled.
        bool items = detail.allItem.Count > 0;
        UINodes.SetActive(panel, "items", items);
        UINodes.SetActive(panel, "item_received", items);
        if (items) initOneEmail_items(panel, simple, detail);
    }

    void initOneEmail_items(Transform panel, msg.OneEmail_simple simple, msg.OneEmail_detail detail)
    {
        var holder = UINodes.Node(panel, "items/items");
        // Asks for one copy per item; copy i then shows item i. Without a holder the copies are
        // skipped but the received line is still written.
        var clones = holder == null ? null : Tools.EngineExt.CreateFromWidget2(holder, detail.allItem.Count);
        if (clones != null)
            for (int i = 0; i < clones.Count; i++)
            {
                Tools.Widget.SetWidgetItem(clones[i], detail.allItem[i].strID, detail.allItem[i].count);
                UIKit.FitLine(UINodes.Find<Text>(clones[i], "name/text"), UITheme.FontBody);
                UIKit.FitLine(UINodes.Find<Text>(clones[i], "num/text"), UITheme.FontBody);
            }
        // This age comes from receiveTimestamp, while the date under the title uses timestamp.
        TextHelper.SetText(panel, "item_received/text", LanLogic.Instance.Get("ui_receive_at").Replace("<1>", UISelectEmail.Ago(simple.receiveTimestamp)));
    }
}
