/*
 * Drives the shooter's entry with an editor mode set and checks what ends up in the room and on
 * the screen, then that the pause button leads back to the lobby. Each test puts a fresh
 * GameSetting in place before JumpToNebrix, then runs the host for 1.5 seconds before it looks at
 * anything. NebrixLogic is a singleton that outlives a test, so Dispose leaves the room before the
 * base fixture is torn down.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Editor;

/// <summary>With an editor mode on, entering the shooter places that editor in the room and opens its screen.</summary>
public sealed class EditorModeTests : EditorFixture
{
    public override void Dispose()
    {
        NebrixLogic.Instance.LeaveRoom();
        base.Dispose();
    }

    [Theory]
    [InlineData(EditWindow.mazeWindow, "MazeWindow", UI.UIMazeWindow)]
    [InlineData(EditWindow.pointImageWindow, "PointImageWindow", UI.UIPointImageWindow)]
    [InlineData(EditWindow.levelWindow, null, null)]
    public void The_shooter_entry_places_the_modes_window_under_the_room_and_shows_its_screen(EditWindow mode, string? window, UI? screen)
    {
        GameSetting.Instance = new GameSetting { m_editorWindow = mode };
        Helper.JumpToNebrix(1, NebrixLogic.mode.normal, null);
        Host.Run(1.5f);
        var room = GameNebrix.Instance!.Transform;
        // Editor nodes are told from the room's other children by a name ending in "Window", so an
        // additional editor in the room would lengthen the array and fail the comparison.
        var editors = room.Children.Select(c => c.SceneObject.Name).Where(n => n.EndsWith("Window", StringComparison.Ordinal)).ToArray();
        Assert.Equal(window == null ? Array.Empty<string>() : new[] { window }, editors);
        // For levelWindow the expected screen is null, which equals neither id, so both editor
        // screens must then be hidden.
        foreach (var id in new[] { UI.UIMazeWindow, UI.UIPointImageWindow })
            Assert.Equal(id == screen, Mgr.IsVisible(id));
        Assert.Equal(NebrixLogic.EStatus.none, NebrixLogic.Instance.m_status);
        if (window == null) return;

        var node = room.Find(window)!;
        Assert.True(node.SceneObject.ActiveInHierarchy);
        // The order of the children counts as well as their names; the point-image editor has the
        // same list without "selected".
        Assert.Equal(new[] { "creating", "widget", "selected", "gizmo" }.Where(n => window == "MazeWindow" || n != "selected"),
            node.Children.Select(c => c.SceneObject.Name));
        Assert.All(node.Find("widget")!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        var rect = NebrixCoord.GetWorldRect();
        Assert.Equal(new Vector3(rect.X, rect.Y, 0), node.Find("gizmo/lb")!.Position);
        Assert.Equal(rect.X + rect.Width, node.Find("gizmo/rb")!.Position.X, 3);
    }

    /// <summary>
    /// The in-level display's pause button is the editor's only way out: a press on it reaches it past the
    /// editor's panel, and quitting there returns to the lobby with the editor's panel gone.
    /// </summary>
    [Theory]
    [InlineData(EditWindow.mazeWindow, UI.UIMazeWindow)]
    [InlineData(EditWindow.pointImageWindow, UI.UIPointImageWindow)]
    public void The_way_out_is_reachable_and_leaving_takes_the_editors_panel_along(EditWindow mode, UI screen)
    {
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        GameSetting.Instance = new GameSetting { m_editorWindow = mode };
        Helper.JumpToNebrix(1, NebrixLogic.mode.normal, null);
        Host.Run(1.5f);
        Assert.True(Mgr.IsVisible(screen));
        var close = Mgr.GetUI(UI.UINebrix)!.Transform.Find("btnClose")!;
        var hits = new List<RaycastResult>();
        UIRaycaster.RaycastAll(Host.World, ScreenPoint(close), hits);
        Assert.NotEmpty(hits);
        // The first hit is the frontmost one. GetEventHandler climbs from it to the nearest object
        // that handles clicks, so a graphic inside the button still passes, while a panel lying
        // over the button fails.
        Assert.Same(close.SceneObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(hits[0].SceneObject));

        Host.Click(ScreenPoint(close));
        Host.Run(0.6f);
        Assert.True(Mgr.IsVisible(UI.DlgCommon));
        // The right button of the two-button dialog is the one that agrees to leave.
        Host.Click(ScreenPoint(Mgr.GetUI(UI.DlgCommon)!.Transform.Find("area/two/btnRight")!));
        Host.Run(2f);
        Assert.True(Mgr.IsVisible(UI.UIMain));
        Assert.False(Mgr.IsVisible(UI.UINebrix));
        Assert.False(Mgr.IsVisible(screen));
    }
}
