/*
 * Builds the profile dialog's node tree in code: the name field, the grid of heads and the confirm
 * button with its price. The grid gets a single cell, which OnBeforeShow copies for the head ids,
 * so what is set on that cell is what the copies start from. Texts are left empty and click
 * handlers unset; DlgPlayerInfo fills them in through node paths, so a renamed node must be
 * renamed there too.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgPlayerInfo
{
    /// <summary>
    /// The profile dialog: "area" with "title" (text, btnClose), "changeName" (label "text", "InputField"),
    /// "head" (label "text", "heads": a grid whose one child is the head button template with "image" and
    /// "select") and the confirm button "btnCoin" (caption "p/text", price "coin/text").
    /// </summary>
    [Template("ui/DlgPlayerInfo")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgPlayerInfo");
        var area = UIKit.Panel(root, "area", new Vector2(660, 1000)).RectTransform!;
        UIKit.TitleBar(area, "");

        var changeName = UIKit.Node("changeName", area, new Vector2(600, 90), new Vector2(0, 340));
        UIKit.Text("text", changeName, new Vector2(160, 80), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(-220, 0));
        var input = UIKit.InputField(changeName, "InputField", new Vector2(420, 80), "", position: new Vector2(90, 0));
        // Looser than NameMax: a name of 11 to 32 characters can be typed, and CheckName refuses
        // it on confirm.
        input.CharacterLimit = 32;

        var head = UIKit.Node("head", area, new Vector2(600, 620), new Vector2(0, -40));
        var label = UIKit.Text("text", head, new Vector2(600, 50), "", UITheme.FontBody, TextAnchor.MiddleLeft);
        var lrt = label.RectTransform!;
        // Anchors and pivot share the top centre, so position zero lays the label's upper edge on
        // that of "head".
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 1); lrt.Pivot = new Vector2(0.5f, 1);
        lrt.AnchoredPosition = Vector2.Zero;
        var heads = UIKit.Node("heads", head, new Vector2(600, 560), new Vector2(0, -30));
        var grid = heads.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        // Five columns take 5 * 100 + 4 * 10 = 540 of the 600 width; 22 heads make five rows, also
        // 540, within the height of 560.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;

        var cell = UIKit.Node("head", heads, new Vector2(100, 100));
        var bg = UIKit.AddImage(cell, "panel_row", UITheme.PanelLight);
        // White leaves the picture's own colours untinted; without a picture the PanelLight fill
        // stays as the background.
        if (bg.Sprite != null) bg.Color = Color.White;
        var button = cell.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // This button is added by hand and not through UIKit.Button, so the creation hook is
        // raised here.
        UIKit.ButtonCreated?.Invoke(button);
        var image = UIKit.AddImage(UIKit.Node("image", cell, new Vector2(88, 88)), null, Color.White, raycast: false);
        image.SceneObject.AddComponent<SpriteHelper>();
        // The mark of the chosen head is a frame around it, so the head stays visible.
        var select = UIKit.AddImage(UIKit.Stretch("select", cell), "frame_select", UITheme.Amber, raycast: false);
        if (select.Sprite != null) select.Color = Color.White;
        else select.SceneObject.AddComponent<Outline>().EffectColor = UITheme.Amber;
        // Without the frame picture the amber fill would cover the whole head, so it is made
        // clear.
        if (select.Sprite == null) select.Color = Color.Clear;
        // SelectedHead takes an active mark as the player's choice, so the cell must start with it
        // off.
        select.SceneObject.SetActive(false);

        var btnCoin = UIKit.Button(area, "btnCoin", "", new Vector2(320, 96), KitButtonStyle.Accent, new Vector2(0, -420));
        var p = btnCoin.Transform.Find("p")!.SceneObject.RectTransform!;
        // Raises the lower edge of the caption's area by 30 units, for the price row below it.
        p.OffsetMax = new Vector2(0, 0); p.OffsetMin = new Vector2(0, 30);
        var coin = UIKit.Node("coin", btnCoin.Transform, new Vector2(300, 36), new Vector2(0, -26));
        var icon = UIKit.Image("icon", coin, new Vector2(34, 34), null, Color.White, new Vector2(-50, 0));
        icon.RaycastTarget = false;
        icon.Sprite = SpriteHelper.s_loadSprite("item", "item_coin");
        UIKit.Text("text", coin, new Vector2(160, 36), "", UITheme.FontBody, TextAnchor.MiddleLeft, UITheme.TextDark, new Vector2(50, 0));

        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgPlayerInfo>();
        return root.SceneObject;
    }
}
