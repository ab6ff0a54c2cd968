/*
 * Lays a close button and a help button over the card table and handles leaving the room.
 * OnBeforeShow attaches the button listeners on nodes that findNodes looks up by name in the tree
 * BuildTemplate makes, so names must change in both places. A close press leads through a confirm
 * dialog to sendLeave, which asks the server using the room recorded on AppRoot; the reply then
 * starts the jump to the main screen.
 */
using System.Numerics;
using msg;

namespace Nebrix.CardRoom;

/// <summary>The bar over the card table: leave the room on request, open the hand-ranking help.</summary>
public partial class UIPlay : UIBase
{
    public Transform? m_trArea;
    bool m_found;

    protected override void Awake()
    {
        base.Awake();
        findNodes();
    }

    void findNodes()
    {
        // Awake and OnBeforeShow both call this; whichever comes first does the search, and a
        // missing node is not searched for again.
        if (m_found) return;
        m_found = true;
        m_trArea = Transform.Find("area");
    }

    public override void OnBeforeShow()
    {
        findNodes();
        listen(Transform.Find("btnClose"), onClickClose);
        listen(m_trArea?.Find("btnHelp"), () =>
        {
            // The sub-scene is tested at press time, not when the listener is attached.
            if (AppRoot.s_subScene == Consts.SubScene_texas) UIManager.Instance.ShowUI(UI.DlgHelpTexas, null, null);
        });
    }

    public override void OnAfterHide() { }

    static void listen(Transform? button, Action act)
    {
        var helper = button?.SceneObject.GetComponent<ButtonHelper>();
        if (helper == null) { Log.Error("no button " + Tools.EngineExt.GetPath(button)); return; }
        helper.SetListener(act);
    }

    /// <summary>
    /// Nothing is sent until the right button is pressed.
    /// </summary>
    public void onClickClose() =>
        DlgCommonHelper.Instance.Reset().SetBtnCount(2).SetDesc(LanLogic.Instance.Get("tips_quite_game"))
            .SetRightCallback(sendLeave).Show();

    void sendLeave()
    {
        var recorded = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_roomInfo : null;
        if (recorded == null)
        {
            Log.Error("bad roominfo");
            return;
        }
        // The request carries a new RoomInfo, so the recorded one stays separate from it.
        MsgManager.Instance.LeaveRoom(new RoomInfo { strRoom = recorded.strRoom, nRoomId = recorded.nRoomId }, onreceiveLeaveRoom);
    }

    public void onreceiveLeaveRoom(MsgS2C reply) =>
        Helper.JumpToMain(() =>
        {
            // Cleared in the jump's callback, so JumpToMain is called with the record still set.
            if (AppRoot.Current.IsAlive()) AppRoot.Current!.m_roomInfo = null;
        });

    [Template("ui/UIPlay")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIPlay");
        // The top bar stays on at the table: the bar's buttons sit in the row under it.
        float y = -(UITheme.TopBarHeight + 50f);
        var close = UIKit.IconButton(root, "btnClose", "icon_back", 72f).SceneObject.RectTransform!;
        close.AnchorMin = close.AnchorMax = new Vector2(0, 1);
        close.AnchoredPosition = new Vector2(60, y);
        var area = UIKit.Stretch("area", root);
        var help = UIKit.IconButton(area, "btnHelp", "icon_help", 72f).SceneObject.RectTransform!;
        help.AnchorMin = help.AnchorMax = new Vector2(1, 1);
        help.AnchoredPosition = new Vector2(-60, y);
        ScreenTemplates.AddShowHide(root.SceneObject);
        // The bar lies over the table: only its buttons take presses.
        root.SceneObject.AddComponent<UIPlay>();
        return root.SceneObject;
    }
}
