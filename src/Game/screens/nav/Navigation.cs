namespace Nebrix.Screens;

/// <summary>
/// Sub-scene navigation: every jump returns at once and finishes over later frames, when the screens it
/// waits for have been loaded or hidden. The sub-scene changes only when a jump completes, so a second jump
/// started in between still sees the old one. No state is kept here: each call carries its own continuation.
/// </summary>
public static class Navigation
{
    /// <summary>The jumps that the layers under the screens ask for through <see cref="Helper"/>.</summary>
    public sealed class Jumps : Helper.INavigation
    {
        public void JumpToMain(Action? callback) => jumpToMain(callback);
        public void JumpToTexas(int roomid, Action? callback) => Helper.jumpToRoom(Consts.ROOM_TEXAS, roomid, callback);
    }

    static void jumpToMain(Action? callback)
    {
        var ui = UIManager.Instance;
        int sub = AppRoot.s_subScene;
        switch (sub)
        {
            case Consts.SubScene_login:
                ui.ShowUI(UI.UITop, null, null);
                ui.ShowUI(UI.UIMain, _ =>
                {
                    AppRoot.s_subScene = Consts.SubScene_main;
                    StartupClock.Reached("lobby open");
                    hideThen(UI.UILogin, () =>
                    {
                        // What the start left behind (the login's picture copies, the tables as read) goes now, in
                        // the background, instead of staying resident until some collection in play.
                        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
                        NebrixLogic.WarmUp();
                        run(callback, "JumpToMain");
                    });
                }, null);
                break;
            case Consts.SubScene_main:
                Log.Error("bad subscene " + sub);
                break;
            case Consts.SubScene_nebrix:
                ui.ShowUI(UI.UIMain, null, null);
                hideThen(UI.UINebrix, () =>
                {
                    NebrixLogic.Instance.LeaveRoom();
                    AppRoot.s_subScene = Consts.SubScene_main;
                    run(callback, "JumpToMain");
                    AudioManager.Instance?.PlayBGM(AudioName.bgm_main);
                });
                break;
            case Consts.SubScene_texas:
                ui.ShowUI(UI.UIMain, null, null);
                hideThen(UI.UIPlay, () =>
                {
                    TexasLogic.Instance.LeaveRoom();
                    AppRoot.s_subScene = Consts.SubScene_main;
                    run(callback, "JumpToMain");
                    AudioManager.Instance?.PlayBGM(AudioName.bgm_main);
                });
                break;
            default:
                Log.Error("bad jump");
                break;
        }
    }

    extension(Helper)
    {
        /// <summary>To the shooter, starting the level (or, in an editor-window mode, only placing the room).</summary>
        public static void JumpToNebrix(int levelid, NebrixLogic.mode mode, Action? callback)
        {
            NebrixLogic.Instance.m_mode = mode;
            UIManager.Instance.ShowUI(UI.UINebrix, _ =>
            {
                UIManager.Instance.HideUI(UI.UIMain, null);
                AppRoot.s_subScene = Consts.SubScene_nebrix;
                run(callback, "JumpToNebrix");
                NebrixLogic.Instance.EnterRoom();
                NebrixCoord.OnScreenChange();
                EditorWindows.s_open(GameSetting.Instance?.m_editorWindow ?? EditWindow.none);
                if ((GameSetting.Instance?.m_editorWindow ?? EditWindow.none) != EditWindow.none)
                    UIManager.Instance.HideUI(UI.UILogin, null);
                else
                    NebrixLogic.Instance.StartLevel(levelid, 0);
            }, null);
        }

        /// <summary>Room entry behind the curtain: the request goes out once the curtain is up.</summary>
        public static void jumpToRoom(string roomType, int roomid, Action? callback)
        {
            roomType ??= "";
            bool texas = roomType == Consts.ROOM_TEXAS;
            UIManager.Instance.ShowUI(UI.UISwitchScene, _ =>
            {
                var room = new msg.RoomInfo { strRoom = roomType, nRoomId = roomid };
                if (texas) TexasLogic.Instance.EnterRoom(roomid);
                else Log.Error("jumpToRoom " + roomType);
                MsgManager.Instance.EnterRoom(room, netdata => Helper.onReceiveEnterRoom(netdata, () =>
                {
                    if (AppRoot.Current != null) AppRoot.Current.m_roomInfo = new msg.RoomInfo { strRoom = room.strRoom, nRoomId = room.nRoomId };
                    if (texas)
                    {
                        AppRoot.s_subScene = Consts.SubScene_texas;
                        AudioManager.Instance?.PlayBGM(AudioName.bgm_texas);
                    }
                    else Log.Error("jumpToRoom " + roomType);
                    run(callback, "jumpToRoom");
                }), err =>
                {
                    if (texas) TexasLogic.Instance.LeaveRoom();
                    else Log.Error("jumpToRoom " + roomType);
                    Helper.dealError_enterRoom(err?.head?.IDErr ?? 0, err?.head?.ErrDesc ?? "");
                });
            }, null);
        }

        /// <summary>An accepted room entry: the in-room bar replaces the screens of the sub-scene left.</summary>
        public static void onReceiveEnterRoom(msg.MsgS2C? netdata, Action? callback)
        {
            int old = AppRoot.s_subScene;
            UIManager.Instance.ShowUI(UI.UIPlay, _ =>
            {
                var ui = UIManager.Instance;
                if (old == Consts.SubScene_main)
                {
                    ui.ShowUI(UI.UITop, null, null);
                    ui.HideUI(UI.UISelectTexas, null);
                    ui.HideUI(UI.UIMain, null);
                }
                else if (old == Consts.SubScene_login) ui.HideUI(UI.UILogin, null);
                run(callback, "onReceiveEnterRoom");
                (ui.GetUI(UI.UISwitchScene) as UISwitchScene)?.CheckAndHide(null);
            }, null);
        }

        /// <summary>A refused room entry: the curtain goes; only "already seated at a card table" is told.</summary>
        public static void dealError_enterRoom(int iderr, string err)
        {
            hideThen(UI.UISwitchScene, () =>
            {
                if (iderr != (int)msg.IDError.enterRoom_inOtherRoom) return;
                string text = LanLogic.Instance.Get("tips_error_player_in_room");
                if (err != Consts.ROOM_TEXAS)
                {
                    Log.Error("dealError_enterRoom " + err);
                    return;
                }
                text = text.Replace("<1>", LanLogic.Instance.Get("ui_texas"));
                UIManager.Instance.ShowUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(text), null);
            });
        }

        /// <summary>Leaves the card table when it is the current sub-scene.</summary>
        public static void leaveGame()
        {
            if (AppRoot.s_subScene == Consts.SubScene_texas) TexasLogic.Instance.LeaveRoom();
        }
    }

    /// <summary>
    /// Hides a screen and then goes on. A screen that is not up has no hide to wait for (the manager would
    /// never call back), so the jump goes on at once instead of stalling on it.
    /// </summary>
    static void hideThen(UI key, Action next)
    {
        if (UIManager.Instance.IsVisible(key)) UIManager.Instance.HideUI(key, next);
        else next();
    }

    static void run(Action? cb, string what)
    {
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Error(what + " callback failed: " + e); }
    }
}
