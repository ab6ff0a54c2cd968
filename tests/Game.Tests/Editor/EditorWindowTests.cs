/*
 * Starts the desktop program with a temporary data folder, enters each editor in turn, creates a
 * layout and saves a screenshot of it. Both editors share one running program, so each pass must
 * leave the room and hide its panel before the next begins. The finally block then resets the
 * static game state, which would otherwise reach later tests.
 */
using System.Numerics;
using Game.Tests.App;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Editor;

/// <summary>Both editors with a layout, drawn in the real program's window.</summary>
[Collection("Window")]
public class EditorWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void The_editors_draw_in_the_window()
    {
        FontLibrary.Reset();
        using var data = new Game.Tests.Tools.TempDir();
        // Declared after the data folder and therefore disposed before it, so the folder exists
        // for as long as the program runs.
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false,
            new GameOptions { EditorDataFolder = data.Path });
        try
        {
            host.RunFrames(3, 1f / 60f);
            var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
            Directory.CreateDirectory(folder);
            foreach (var (mode, id, file) in new[]
            {
                (EditWindow.mazeWindow, UI.UIMazeWindow, "editor_maze.png"),
                (EditWindow.pointImageWindow, UI.UIPointImageWindow, "editor_point_image.png"),
            })
            {
                GameSetting.Instance!.m_editorWindow = mode;
                Helper.JumpToNebrix(1, NebrixLogic.mode.normal, null);
                host.RunFrames(60, 1f / 60f);
                var screen = (EditorScreen)UIManager.Instance.GetUI(id)!;
                screen.m_inputField!.SetText("layout");
                // Invokes the button's event directly, so this step does not depend on pointer
                // positions or raycasts.
                screen.Transform.Find("area/s_none/btnCreate")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
                host.RunFrames(10, 1f / 60f);
                // Makes sure the layout exists before the picture is taken; a screenshot file
                // alone would not show that.
                Assert.Equal(new[] { "layout" }, (mode == EditWindow.mazeWindow ? MazeWindow.Instance!.m_trCreating : PointImageWindow.Instance!.m_trCreating)!
                    .Children.Select(c => c.SceneObject.Name));
                string path = Path.Combine(folder, file);
                host.SaveScreenshot(path);
                Assert.True(File.Exists(path));
                NebrixLogic.Instance.LeaveRoom();
                UIManager.Instance.HideUI(id, null);
                host.RunFrames(40, 1f / 60f);
            }
        }
        finally
        {
            GameSetting.Reset();
            Singleton<NebrixLogic>.ResetForTests();
        }
    }
}
