/*
 * Builds the sign-in dialog's nodes with a single day cell in the grid. At show time onDataSignin
 * has that cell copied once per day, and setOne fills each copy through the child names set here,
 * so names must change on both sides.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgSignin
{
    /// <summary>The dialog: title bar, a grid of day cells (the first child is the cell template) and one action button.</summary>
    [Template("ui/DlgSignin")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgSignin");
        var area = UIKit.Panel(root, "area", new Vector2(680, 820)).RectTransform!;
        UIKit.TitleBar(area, "");
        var grid = UIKit.Node("grid", area, new Vector2(620, 560), new Vector2(0, 20));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Three columns take 3 * 190 + 2 * 14 = 598 of the grid's 620 width; seven days need three
        // rows, 3 * 170 + 2 * 14 = 538 of its 560 height.
        layout.CellSize = new Vector2(190, 170);
        layout.Spacing = new Vector2(14, 14);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 3;
        cell(grid);
        UIKit.Button(area, "btnBlue", "", new Vector2(320, 96), KitButtonStyle.Primary, new Vector2(0, -340));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgSignin>();
        return root.SceneObject;
    }

    static void cell(RectTransform grid)
    {
        var rt = UIKit.Node("day", grid, new Vector2(190, 170));
        var bg = UIKit.AddImage(rt, "panel_row", UITheme.Row, raycast: false);
        if (bg.Sprite != null) bg.Color = Color.White;
        var dayBg = UIKit.Image("bgday", rt, new Vector2(190, 36), null, UITheme.PanelLight, new Vector2(0, 67)).RectTransform!;
        UIKit.FillText("txtDay", dayBg, "", UITheme.FontBody);
        // Top to bottom: day label, picture, claimed mark, amount; the mark sits under the picture, not over it.
        var icon = UIKit.Image("icon", rt, new Vector2(64, 64), null, Color.White, new Vector2(0, 16));
        icon.RaycastTarget = false;
        // setOne sets the day's picture through this helper.
        icon.SceneObject.AddComponent<SpriteHelper>();
        var coin = UIKit.Node("coin", rt, new Vector2(190, 36), new Vector2(0, -63));
        UIKit.FillText("coinNum", coin, "", UITheme.FontBody, TextAnchor.MiddleCenter, UITheme.Amber);
        // Both marks occupy the same spot; setOne hides the two and then shows at most one.
        foreach (var (name, color) in new[] { ("isSigned", UITheme.Success), ("notSigned", UITheme.Muted) })
        {
            var mark = UIKit.Image(name, rt, new Vector2(150, 28), "round_rect", new Color(color.R, color.G, color.B, 0.85f), new Vector2(0, -30)).RectTransform!;
            UIKit.FillText("text", mark, "", UITheme.FontSmall);
        }
        var select = UIKit.AddImage(UIKit.Stretch("select", rt), null, new Color(UITheme.Amber.R, UITheme.Amber.G, UITheme.Amber.B, 0.3f), raycast: false);
        // Moved to just after "bgday", so the tint is drawn behind the picture, marks and amount
        // instead of over them.
        select.Transform.SetSiblingIndex(1);
    }
}
