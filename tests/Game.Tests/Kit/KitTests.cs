/*
 * Builds kit widgets in a headless scene and checks the node paths, sizes and hooks that callers
 * depend on. KitScene sets up the host, event system, camera, canvas and a stretched "ui" root; a
 * test creates its own scene, adds widgets under Ui, then lets a frame or a forced layout run
 * before it reads sizes or sends presses. ScreenOf links the two sides by turning a node's world
 * position into the screen point to click. UIKit keeps static state, so tests that change its
 * atlas or text hook put it back in a finally block.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Kit;

/// <summary>A canvas with the UI camera and an event system, as the game sets them up.</summary>
sealed class KitScene
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public readonly Transform Ui;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the first
    /// SceneObject is created.
    /// </summary>
    public KitScene()
    {
        FontLibrary.Default = Font.CreateFixed("fixed", 0.5f);
        var always = new SceneObject("always");
        new SceneObject("EventSystem", always.Transform).AddComponent<EventSystem>();
        var cam = new SceneObject("uicamera", always.Transform).AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var canvasObj = new SceneObject("Canvas", always.Transform, rect: true);
        Canvas = canvasObj.AddComponent<Canvas>();
        Canvas.RenderCamera = cam;
        canvasObj.AddComponent<GraphicRaycaster>();
        var ui = new SceneObject("ui", canvasObj.Transform, rect: true).RectTransform!;
        ui.Stretch();
        Ui = ui;
    }

    public Vector2 ScreenOf(Transform t) => Canvas.WorldToScreenPoint(t.Position);
}

public class KitTests
{
    public static TheoryData<bool> Atlases => new() { true, false };

    [Theory, MemberData(nameof(Atlases))]
    public void ButtonHasItsCaptionAtPTextAndClicks(bool atlas)
    {
        var s = new KitScene();
        // Without an atlas the button must still get its caption and its click, only with no
        // sprite on its image.
        if (!atlas) UIKit.Atlas = null;
        try
        {
            var b = UIKit.Button(s.Ui, "btnOk", "确定", new Vector2(240, 80), KitButtonStyle.Accent);
            var caption = b.Transform.Find("p/text")!.SceneObject.GetComponent<Text>();
            Assert.Equal("确定", caption!.Value);
            var img = b.SceneObject.GetComponent<Image>()!;
            Assert.Equal(atlas, img.Sprite != null);
            int clicks = 0;
            b.OnClick.AddListener(() => clicks++);
            s.Host.Frame();
            s.Host.Click(s.ScreenOf(b.Transform));
            Assert.Equal(1, clicks);
        }
        finally { ResetAtlas(); }
    }

    /// <summary>
    /// Clears a private static flag by its name. If the field is renamed, GetField returns null and
    /// this call throws.
    /// </summary>
    static void ResetAtlas() => typeof(UIKit).GetField("s_atlasTried", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, false);

    [Fact]
    public void DialogHasTheNodePathsScreensFind()
    {
        var s = new KitScene();
        var dlg = UIKit.Dialog(s.Ui, "DlgTest", "Title", new Vector2(600, 500));
        Assert.Equal("dlgbg", dlg.GetChild(0).SceneObject.Name);
        Assert.NotNull(dlg.Find("area/title/text")!.SceneObject.GetComponent<Text>());
        Assert.NotNull(dlg.Find("area/title/btnClose")!.SceneObject.GetComponent<Button>());
        Assert.NotNull(dlg.Find("area/content"));
        s.Host.Frame();
        // the dimmer takes presses outside the panel; the close button its own
        var close = dlg.Find("area/title/btnClose")!;
        Assert.Equal("btnClose", UIRaycaster.Raycast(s.Host.World, s.ScreenOf(close)).SceneObject?.Name);
        // The panel is 500 high, so it reaches 250 from its middle; a point 600 up is well outside
        // it.
        Assert.Equal("dlgbg", UIRaycaster.Raycast(s.Host.World, s.Canvas.CanvasToScreenPoint(new Vector2(0, 600))).SceneObject?.Name);
    }

    [Fact]
    public void TabBarListsButtonsAndPages()
    {
        var s = new KitScene();
        var tabs = UIKit.TabBar(s.Ui, "tabs", new[] { "A", "B", "C" }, new Vector2(600, 700));
        var top = tabs.Find("top")!; var content = tabs.Find("content")!;
        Assert.Equal(3, top.ChildCount);
        Assert.Equal(3, content.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            // All markers and pages start switched off, so the caller has to turn on the tab it
            // wants shown.
            Assert.False(top.GetChild(i).Find("selected")!.SceneObject.ActiveSelf);
            Assert.NotNull(top.GetChild(i).Find("p/text"));
            Assert.False(content.GetChild(i).SceneObject.ActiveSelf);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(tabs);
        var w = ((RectTransform)top.GetChild(0)).Size.X;
        // Of the 600 units, 16 are not shared out; the three buttons split the other 584, about
        // 194.7 each.
        Assert.Equal((600 - 16) / 3f, w, 1);
    }

    [Fact]
    public void ProgressBarAndListAndHooks()
    {
        var s = new KitScene();
        var texts = new List<Text>();
        UIKit.TextCreated = texts.Add;
        try
        {
            var bar = UIKit.ProgressBar(s.Ui, "progress", new Vector2(400, 30));
            bar.Value = 0.25f;
            // The value is shown by moving the fill's right anchor, so 0.25 puts it at a quarter
            // of the width.
            Assert.Equal(0.25f, bar.FillRect!.AnchorMax.X, 3);
            Assert.False(bar.Interactable);

            var list = UIKit.ScrollList(s.Ui, "list", new Vector2(640, 500));
            for (int i = 0; i < 6; i++) UIKit.ListRow(list.Content!, "row" + i, "row " + i, "x" + i);
            LayoutRebuilder.ForceRebuildLayoutImmediate(list.Content);
            // Six rows have five gaps of 12 between them; with 8 added twice, that is 76 units
            // plus six row heights.
            Assert.Equal(8 + 6 * UITheme.RowHeight + 5 * 12 + 8, list.Content!.Size.Y, 1);
            Assert.Equal("x3", list.Content.Find("row3/value")!.SceneObject.GetComponent<Text>()!.Value);
            // Each of the six rows makes two texts, its label and its value. The count is taken
            // before the input field is built, since that has a placeholder text of its own.
            Assert.Equal(12, texts.Count);

            var field = UIKit.InputField(s.Ui, "name", new Vector2(400, 70), "nickname");
            Assert.Equal("nickname", field.Placeholder!.GetComponent<Text>()!.Value);
            var dim = Templates.Instantiate("widget/dlgbg", s.Ui)!;
            Assert.Equal("dlgbg", dim.Name);
            Assert.NotNull(dim.GetComponent<Image>());
        }
        finally { UIKit.TextCreated = null; }
    }
}
