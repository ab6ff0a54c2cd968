/*
 * Lists the held mail summaries, one row each. OnBeforeShow asks the server for the mails and
 * registers for the dataAllEmail event; drawing happens only in that event's handler, which reads
 * the list from DataAllEmail. A row's button opens UIEmailDetail and passes the mail to its Init,
 * which fetches the full text.
 */
namespace Nebrix.Screens;

/// <summary>The mailbox: the held mail summaries, asked for on every show and redrawn on every change.</summary>
public partial class UISelectEmail : UIBase
{
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;

    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    /// <summary>
    /// Besides finding the nodes, this hides the content's children, so the empty row pattern is
    /// not seen before mails are drawn.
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
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_email"));
        // No reply callback is given, because the rows are drawn from the dataAllEmail event
        // registered below.
        MsgManager.Instance.SendGetAllEmail(null);
        ButtonHelper.Bind(Transform, "btnClose", Close);
        UserEventManager.Instance.AddHandler(UserEventType.dataAllEmail, onDataAllEmail, SceneObject);
    }

    public override void OnAfterHide() { }

    void onDataAllEmail(object? _) => initEmails();

    void initEmails()
    {
        var content = m_scrollRect?.Content;
        if (content == null) return;
        var mails = DataAllEmail.Instance.Get();
        // Rows and mails are paired by index, so the row count must not exceed the mail count.
        var rows = Tools.EngineExt.CreateFromWidget2(content, mails.Count);
        if (rows == null) return;
        for (int i = 0; i < rows.Count; i++) initOneEmail(rows[i], mails[i]);
    }

    /// <summary>"… ago" of a server time by the device clock.</summary>
    internal static string Ago(int serverTime) =>
        Tools.Format.FormatTime_withBefore(Tools.Time.GetUnixTime_client() - Tools.Time.UnixTime_s2c(serverTime));

    void initOneEmail(Transform row, msg.OneEmail_simple mail)
    {
        var icon = UINodes.Node(row, "icon");
        // Both pictures are hidden first, so a row shows at most one, and a mail of another kind
        // shows none.
        if (icon != null) foreach (var c in icon.Children) c.SceneObject.SetActive(false);
        if (mail.kind == Shared.Email_system) UINodes.SetActive(row, "icon/system", true);
        else if (mail.kind == Shared.Email_feedback) UINodes.SetActive(row, "icon/feedback", true);
        UINodes.SetActive(row, "isRead", mail.isReaded);
        TextHelper.SetText(row, "isRead/text", LanLogic.Instance.Get("ui_has_read"));
        TextHelper.SetText(row, "title", mail.title);
        // Fitting has to follow the text assignment, since it works on the title just set.
        UIKit.FitLine(UINodes.Find<Text>(row, "title"), UITheme.FontBody);
        TextHelper.SetText(row, "date", Ago(mail.timestamp));
        Helper.SetButtonText(UINodes.Node(row, "btnGreen"), LanLogic.Instance.Get("ui_view"));
        // The handler captures this row's mail, so a press opens that mail without looking up an
        // index.
        ButtonHelper.Bind(row, "btnGreen", () => onClickEmail(mail));
    }

    /// <summary>
    /// Init runs in ShowUI's callback, where the detail screen is available to take the mail.
    /// </summary>
    void onClickEmail(msg.OneEmail_simple mail) =>
        UIManager.Instance.ShowUI(UI.UIEmailDetail, ui => (ui as UIEmailDetail)?.Init(mail), null);
}
