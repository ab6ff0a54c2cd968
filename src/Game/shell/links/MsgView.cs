/*
 * Forwards each display request of the message layer to the UI singletons and keeps no state
 * itself; LayerLinks.Install registers an instance as MsgManager.s_view unless one is already set.
 */
namespace Nebrix.Shell;

/// <summary>The message layer's spinner, toasts and boxes as the screens show them.</summary>
public sealed class MsgView : IMsgView
{
    public void ShowWait(string key) => UIManager.Instance.CallUI(UI.UILoading, ui => (ui as UILoading)?.ShowByKey(key));

    /// <summary>
    /// Takes the key given to ShowWait; does nothing while the loading screen is not visible.
    /// </summary>
    public void HideWait(string key)
    {
        if (UIManager.Instance.IsVisible(UI.UILoading))
            (UIManager.Instance.GetUI(UI.UILoading) as UILoading)?.HideByKey(key);
    }

    /// <summary>
    /// Takes no key, unlike HideWait, so it does not depend on which waits were shown.
    /// </summary>
    public void ClearWaits()
    {
        if (UIManager.Instance.IsVisible(UI.UILoading))
            (UIManager.Instance.GetUI(UI.UILoading) as UILoading)?.ForceHide();
    }

    public void ShowTip(string text) => DlgCommonTip.ShowSelf(text);

    /// <summary>
    /// The single button and the close control both get quit, so either one runs it.
    /// </summary>
    public void ShowNoNetwork(Action quit) =>
        DlgCommonHelper.Instance.Reset()
            .SetBtnCount(1)
            .SetDesc(LanLogic.Instance.Get("tips_no_net"))
            .SetLeftText(LanLogic.Instance.Get("ui_confirm"))
            .SetLeftCallback(quit)
            .SetCloseCallback(quit)
            .Show();

    public void JumpToMain() => Helper.JumpToMain(null);
}
