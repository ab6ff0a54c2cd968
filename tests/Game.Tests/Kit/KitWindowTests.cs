/*
 * Draws a gallery of kit widgets in a real window, saves a screenshot and samples pixels to prove
 * that the theme colour and the title glyphs reached the screen. The scene is built by hand on a
 * RaylibHost, with a dialog whose content node holds the other widgets. Three frames are run
 * before the pixels are read back. The checks then go from canvas or world positions to screen
 * points, and from there to bytes in the pixel array.
 */
using System.Numerics;
using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Game.Tests.Kit;

/// <summary>The kit's parts in a real window with the built-in font and atlas.</summary>
[Collection("Window")]
public class KitWindowTests
{
    [Nebrix.Tests.WindowFact]
    public void KitGalleryShowsTheThemeAndCjkCaptions()
    {
        // The default font is static and other kit tests replace it with a fixed one, so it is
        // reset before this scene draws real glyphs.
        FontLibrary.Reset();
        using var host = new RaylibHost("kit gallery") { Unthrottled = true, ShowFrameRate = false };
        var always = new SceneObject("always");
        new SceneObject("EventSystem", always.Transform).AddComponent<EventSystem>();
        var cam = new SceneObject("uicamera", always.Transform).AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var canvasObj = new SceneObject("Canvas", always.Transform, rect: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderCamera = cam;
        var ui = new SceneObject("ui", canvasObj.Transform, rect: true).RectTransform!;
        ui.Stretch();
        UIKit.AddImage(UIKit.Stretch("backdrop", ui), null, UITheme.Backdrop);

        var dlg = UIKit.Dialog(ui, "DlgGallery", "设置 Settings", new Vector2(680, 1100));
        var content = dlg.Find("area/content")!;
        var tabs = UIKit.TabBar(content, "tabs", new[] { "音乐", "语言", "帮助" }, new Vector2(620, 160));
        ((RectTransform)tabs).AnchoredPosition = new Vector2(0, 380);
        // TabBar leaves the selected markers off, so one is switched on by hand to appear in the
        // picture.
        tabs.Find("top")!.GetChild(0).Find("selected")!.SceneObject.SetActive(true);
        UIKit.Button(content, "btnOk", "确定", new Vector2(260, 90), KitButtonStyle.Primary, new Vector2(-150, -420));
        UIKit.Button(content, "btnCancel", "取消", new Vector2(260, 90), KitButtonStyle.Accent, new Vector2(150, -420));
        var bar = UIKit.ProgressBar(content, "progress", new Vector2(560, 32), null, new Vector2(0, 250));
        bar.Value = 0.65f;
        UIKit.Slider(content, "volume", new Vector2(520, 28), new Vector2(0, 180)).Value = 0.4f;
        var list = UIKit.ScrollList(content, "list", new Vector2(620, 420), 10, new Vector2(0, -90));
        for (int i = 0; i < 5; i++) UIKit.ListRow(list.Content!, "row" + i, $"第{i + 1}关 Level {i + 1}", (i * 1200).ToString(System.Globalization.CultureInfo.InvariantCulture), 96, 600);
        UIKit.InputField(content, "name", new Vector2(400, 64), "昵称", position: new Vector2(0, -330)).Text = "玩家";

        host.RunFrames(3, 1f / 60f);
        var folder = Nebrix.Tests.TestResultsFolder.Path;
        host.SaveScreenshot(Path.Combine(folder, "kit_gallery.png"));
        var px = host.ReadPixels(out int w, out int h);
        (int R, int G, int B) At(Vector2 screen)
        {
            // Screen y counts upwards while the array starts with the top row, so the row is
            // flipped: in a window 100 high, y = 0 reads row 99. Each pixel takes four bytes.
            // Nothing is clamped, so the point must lie inside the window.
            int i = ((h - 1 - (int)screen.Y) * w + (int)screen.X) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }
        // the panel is navy: blue above red and green, dark
        var panel = At(canvas.CanvasToScreenPoint(new Vector2(-320, 0)));
        Assert.True(panel.B > panel.R && panel.R + panel.G + panel.B < 300, $"navy panel: {panel}");
        // the title caption has ink in the title bar
        var title = dlg.Find("area/title/text")!;
        var tc = canvas.WorldToScreenPoint(title.Position);
        int bright = 0;
        // Scans 240 by 40 pixels around the title's position, 9600 in all; more than 200 bright
        // ones count as drawn text.
        for (int x = -120; x < 120; x++) for (int y = -20; y < 20; y++) { var c = At(tc + new Vector2(x, y)); if (c.G > 150 && c.B > 150) bright++; }
        Assert.True(bright > 200, "title glyphs drawn: " + bright);
    }
}
