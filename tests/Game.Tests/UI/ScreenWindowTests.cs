/*
 * Starts the desktop program in a window, puts up a two-button message box and two toasts, and
 * checks the result both in the screen objects and in the drawn pixels. The state checks come
 * first, then a screenshot is saved, and then colours are sampled at points worked out from the
 * canvas. The thresholds are loose because they judge rough colour and brightness, not exact
 * values.
 */
using System.Numerics;
using Game.Tests.App;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Screens;

/// <summary>The shared message box and the toasts in the real program's window.</summary>
[Collection("Window")]
public class ScreenWindowTests : AppFixture
{
    [Nebrix.Tests.WindowFact]
    public void A_message_box_with_two_buttons_and_a_queued_toast()
    {
        // The font library is static and UIFixture puts a fixed-advance font in it, which could
        // otherwise still be in use here.
        FontLibrary.Reset();
        using var host = Nebrix.Desktop.Program.Start(unthrottled: true, startDevServer: false);
        host.RunFrames(3, 1f / 60f);

        DlgCommonHelper.Instance.Reset()
            .SetTitle("提示 Notice")
            .SetDesc("Leave the table now? 现在离开牌桌吗？ Your chips stay with you.")
            .SetBtnCount(2)
            .SetLeftText("取消 Cancel")
            .SetRightText("确定 OK")
            .Show();
        DlgCommonTip.ShowSelf("已保存 Saved");
        host.RunFrames(5, 1f / 60f);
        var tip = (DlgCommonTip)UIManager.Instance.GetUI(UI.DlgCommonTip)!;
        tip.Show("The next toast waits its turn");
        // With the 5 frames above this makes 40, about 0.67 s: long enough for the box to settle,
        // too short for the first toast to give way to the second.
        host.RunFrames(35, 1f / 60f);

        var box = (DlgCommon)UIManager.Instance.GetUI(UI.DlgCommon)!;
        Assert.Equal(UIInfo.Status.isNormal, UIManager.Instance.GetUIInfo(UI.DlgCommon)!.m_status);
        Assert.True(box.Transform.Find("area/two")!.SceneObject.ActiveSelf);
        Assert.Equal("已保存 Saved", tip.m_curParm?.m_desc);
        Assert.Equal(new[] { "The next toast waits its turn" }, tip.m_allParams.Select(p => p.m_desc));

        var folder = Game.Tests.Window.WindowSmokeTests.ScreenshotFolder;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "ui_message_box_and_toast.png");
        host.SaveScreenshot(path);
        Assert.True(File.Exists(path));

        var canvas = global::Nebrix.Shell.APP.Instance!.m_trCanvas.SceneObject.GetComponent<Canvas>()!;
        var px = host.ReadPixels(out int w, out int h);
        (int R, int G, int B) at(Transform t, Vector2 offset)
        {
            var p = canvas.WorldToScreenPoint(t.Position) + offset;
            // Screen points count y from the bottom while the pixel rows start at the top, hence
            // the flip; each pixel takes 4 bytes. In a 1280 by 720 window, point (10, 0) is in row
            // 719, at index 3681320. The point must lie inside the window.
            int i = ((h - 1 - (int)p.Y) * w + (int)p.X) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        // The panel is navy; the two buttons are drawn in their own colours; the dimmer darkens the rest.
        var area = box.Transform.Find("area")!;
        var panel = at(area, new Vector2(-280, 0));
        Assert.True(panel.B > panel.R && panel.R + panel.G + panel.B < 300, "navy panel " + panel);
        var right = at(box.Transform.Find("area/two/btnRight")!, new Vector2(-90, 0));
        var left = at(box.Transform.Find("area/two/btnLeft")!, new Vector2(-90, 0));
        Assert.NotEqual(left, right);
        var corner = at(area, new Vector2(0, 600));
        Assert.True(corner.R + corner.G + corner.B < 120, "dimmed backdrop " + corner);
        // The toast strip has ink from its text.
        var desc = tip.Transform.Find("area/desc")!;
        // The grid takes 100 by 12 samples around the text's position, and more than 20 of the
        // 1200 must be bright.
        int ink = 0;
        for (int x = -100; x < 100; x += 2)
            for (int y = -12; y < 12; y += 2)
            {
                var c = at(desc, new Vector2(x, y));
                if (c.R + c.G + c.B > 450) ink++;
            }
        Assert.True(ink > 20, "toast text drawn: " + ink);
    }
}
