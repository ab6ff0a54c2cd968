using System.Numerics;

namespace Nebrix.PatternEditor;

public partial class UIPointImageWindow
{
    /// <summary>
    /// A strip across the top of the canvas, "area", with the file panel; below the in-level display's row a
    /// second strip, "toolbar", behind "types" (a button per node kind) and "editTypes" ("btnAdd", "btnDelete"
    /// and the toggle "toggle_gizmo"). The rest lets presses through to the handles.
    /// </summary>
    [Template("ui/UIPointImageWindow")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIPointImageWindow");
        var area = EditorScreenTemplates.Strip(root);
        EditorScreenTemplates.FilePanel(area, 0);
        float row = EditorScreenTemplates.ToolRowY - EditorScreenTemplates.StripY;
        UIKit.Panel(area, "toolbar", new Vector2(730, EditorScreenTemplates.ToolRowHeight), new Vector2(0, row));
        var types = UIKit.Node("types", area, new Vector2(370, 70), new Vector2(-176, row));
        var names = Enum.GetNames<supportType>();
        for (int i = 0; i < names.Length; i++)
            UIKit.Button(types, names[i], names[i], new Vector2(118, 60), KitButtonStyle.Neutral, new Vector2(-124 + 124 * i, 0));
        var edit = UIKit.Node("editTypes", area, new Vector2(350, 70), new Vector2(190, row));
        UIKit.Button(edit, "btnAdd", "Add", new Vector2(84, 60), KitButtonStyle.Neutral, new Vector2(-135, 0));
        UIKit.Button(edit, "btnDelete", "Delete", new Vector2(96, 60), KitButtonStyle.Neutral, new Vector2(-39, 0));
        // The toggle's box sits at its left end, its label after it; the toggle is only as wide as both, inside
        // the toolbar, and its label takes presses too, so a press anywhere on it toggles instead of hitting the bar.
        var gizmo = UIKit.Toggle(edit, "toggle_gizmo", "gizmo", true, new Vector2(95, 0)).SceneObject.RectTransform!;
        gizmo.SizeDelta = new Vector2(160, 60);
        var label = gizmo.Find("text")!.SceneObject.RectTransform!;
        label.SizeDelta = new Vector2(108, 60);
        label.AnchoredPosition = new Vector2(26, 0);
        label.SceneObject.GetComponent<Text>()!.RaycastTarget = true;
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIPointImageWindow>();
        return root.SceneObject;
    }
}
