/*
 * Starts the desktop program in a real window without its development server, opens the settings
 * dialog and lays a countdown over it. It first checks the state of both, then saves a screenshot,
 * and finally samples the drawn pixels to see that the digit and a slider handle really reached
 * the screen.
 */
using System.Numerics;
using Game.Tests.App;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Widgets;

/// <summary>The settings dialog with a countdown over it, in the real program's window.</summary>
[Collection("Window")]
public class WidgetWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void Settings_dialog_under_a_countdown()
    {
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);
        Assert.True(GameConfig.Manager.Instance.LoadAll());
        UIManager.Instance.ShowUI(UI.DlgSetting, null, null);
        host.RunFrames(30, 1f / 60f);
        global::Tools.Widget.ShowWidgetCountdown(3, () => { });
        // These 20 frames last a third of a second, so the countdown must still show 3 when it is
        // read.
        host.RunFrames(20, 1f / 60f);

        var dlg = (DlgSetting)UIManager.Instance.GetUI(UI.DlgSetting)!;
        Assert.Equal(UIInfo.Status.isNormal, UIManager.Instance.GetUIInfo(UI.DlgSetting)!.m_status);
        var countdown = global::Tools.Widget.GetRoot()!.Find("WidgetCountdown")!;
        Assert.Equal("3", countdown.FindComponent<TextHelper>("p/text")!.text);

        var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "ui_settings_and_countdown.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        var canvas = global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!;
        // The pixels are one flat array with four bytes each, read by the function below at a
        // node's position plus an offset. Screen y counts upwards but the rows start at the top,
        // hence h - 1 - y; without the flip the samples would come from the mirrored height.
        var px = host.ReadPixels(out int w, out int h);
        (int R, int G, int B) at(Transform t, Vector2 offset)
        {
            var p = canvas.WorldToScreenPoint(t.Position) + offset;
            int i = ((h - 1 - (int)p.Y) * w + (int)p.X) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        // The countdown's amber number has ink in the middle of the canvas.
        var text = countdown.Find("p/text")!;
        int amber = 0;
        // Every third pixel of a 120 by 160 area is sampled, 40 times 54 or 2160 points. More than
        // 20 must be amber, which leaves room for the digit's shape and smoothed edges.
        for (int x = -60; x < 60; x += 3)
            for (int y = -80; y < 80; y += 3)
            {
                var c = at(text, new Vector2(x, y));
                // Requiring red to exceed blue by more than 60 rules out white and grey, where the
                // channels are about equal.
                if (c.R > 150 && c.R > c.B + 60) amber++;
            }
        Assert.True(amber > 20, "countdown digit drawn: " + amber);
        // The sliders' handles are drawn on the panel.
        var handle = dlg.Transform.Find("area/layout/bgm/slider/handleArea/handle")!;
        var hc = at(handle, Vector2.Zero);
        Assert.True(hc.R + hc.G > 200, "slider handle " + hc);
    }
}
