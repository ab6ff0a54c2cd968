using System.Numerics;

namespace Game.Tests.Editor;

/// <summary>With an editor mode on, entering the shooter places that editor in the room and opens its screen.</summary>
public sealed class EditorModeTests : EditorFixture
{
    public EditorModeTests()
    {
        Singleton<NebrixLogic>.ResetForTests();
        GameNebrix.ResetForTests();
    }

    public override void Dispose()
    {
        NebrixLogic.Instance.LeaveRoom();
        GameSetting.Reset();
        Singleton<NebrixLogic>.ResetForTests();
        GameNebrix.ResetForTests();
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
        var editors = room.Children.Select(c => c.SceneObject.Name).Where(n => n.EndsWith("Window", StringComparison.Ordinal)).ToArray();
        Assert.Equal(window == null ? Array.Empty<string>() : new[] { window }, editors);
        foreach (var id in new[] { UI.UIMazeWindow, UI.UIPointImageWindow })
            Assert.Equal(id == screen, Mgr.IsVisible(id));
        Assert.Equal(NebrixLogic.EStatus.none, NebrixLogic.Instance.m_status);
        if (window == null) return;

        var node = room.Find(window)!;
        Assert.True(node.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { "creating", "widget", "selected", "gizmo" }.Where(n => window == "MazeWindow" || n != "selected"),
            node.Children.Select(c => c.SceneObject.Name));
        Assert.All(node.Find("widget")!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        var rect = NebrixCoord.GetWorldRect();
        Assert.Equal(new Vector3(rect.X, rect.Y, 0), node.Find("gizmo/lb")!.Position);
        Assert.Equal(rect.X + rect.Width, node.Find("gizmo/rb")!.Position.X, 3);
    }
}
