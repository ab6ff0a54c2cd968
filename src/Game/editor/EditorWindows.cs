namespace Nebrix.PatternEditor;

/// <summary>Puts the editor of the settings' editor mode into the shooter room and opens its screen.</summary>
public static class EditorWindows
{
    /// <summary>For the maze and point-image modes: the window under the room (else the 2D game root) and its screen; other modes do nothing.</summary>
    public static SceneObject? s_open(EditWindow mode)
    {
        string path;
        UI screen;
        switch (mode)
        {
            case EditWindow.mazeWindow: path = EditorTemplates.MazeWindowPath; screen = UI.UIMazeWindow; break;
            case EditWindow.pointImageWindow: path = EditorTemplates.PointImageWindowPath; screen = UI.UIPointImageWindow; break;
            default: return null;
        }
        var room = GameNebrix.Instance;
        var parent = room.IsAlive() ? room!.Transform : AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trGame2D : null;
        var window = ResourceManager.Instance.LoadPrefab(path, parent, true);
        if (window == null) return null;
        window.SetActive(true);
        UIManager.Instance.ShowUI(screen, null, null);
        return window;
    }

    /// <summary>
    /// Hides an editor's screen when its window goes (the room is left for the lobby), so the panel does not stay
    /// over the next place's screens.
    /// </summary>
    public static void s_windowGone(UI screen)
    {
        if (!Singleton<UIManager>.HasInstance) return;
        var ui = UIManager.Instance;
        if (ui.IsVisible(screen)) ui.HideUI(screen, null);
    }
}
