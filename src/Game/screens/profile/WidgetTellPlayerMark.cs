using System.Diagnostics;

namespace Nebrix.Screens;

/// <summary>
/// The rate-the-game pop-up: a question with cancel and confirm. Confirm opens the store page, tells the
/// prompt's owner and closes the pop-up; cancel only closes it.
/// </summary>
public partial class WidgetTellPlayerMark : Behaviour, Tools.Widget.IConfirmWidget
{
    public const string TemplatePath = Tools.Widget.s_pathTellPlayerMark;

    /// <summary>Opens a web address with the system's handler; only absolute http and https addresses go out.</summary>
    public static Action<string> s_openURL = openWithSystem;

    public Action? m_onPlayerClickConfirm;

    protected override void Awake()
    {
        TextHelper.SetText(Transform, "p/text", LanLogic.Instance.Get("tips_tell_player_mark_r1"));
        var cancel = Transform.Find("p/btnPurple");
        Helper.SetButtonText(cancel, LanLogic.Instance.Get("ui_Cancel"));
        ButtonHelper.Bind(Transform, "p/btnPurple", onClickCancel);
        var confirm = Transform.Find("p/btnYellow");
        Helper.SetButtonText(confirm, LanLogic.Instance.Get("ui_confirm"));
        ButtonHelper.Bind(Transform, "p/btnYellow", onClickConfirm);
        GetComponent<AnimatorHelper>()?.Play("show", -1, 0);
    }

    public void Begin(Action? onPlayerClickConfirm) => m_onPlayerClickConfirm = onPlayerClickConfirm;

    void onClickConfirm()
    {
        string url = Consts.s_getStoreURL();
        if (url.Length > 0) s_openURL(url);
        try { m_onPlayerClickConfirm?.Invoke(); }
        catch (Exception e) { Log.Error("rate prompt confirm " + e.Message); }
        SceneObject.Destroy(SceneObject);
    }

    void onClickCancel() => SceneObject.Destroy(SceneObject);

    /// <summary>The address when it is an absolute http or https one, else null.</summary>
    internal static Uri? WebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) ? uri : null;

    static void openWithSystem(string url)
    {
        var uri = WebAddress(url);
        if (uri == null)
        {
            Log.Error("not a web address: " + url);
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("open " + uri.AbsoluteUri + " failed: " + e.Message);
        }
    }
}
