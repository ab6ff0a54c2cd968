using System.Numerics;

namespace Nebrix.PatternEditor;

public partial class UIPointImageWindow
{
    /// <summary>
    /// A strip across the top of the canvas, "area": the file panel, then "types" with a button per node kind
    /// and "editTypes" with "btnAdd", "btnDelete" and the toggle "toggle_gizmo".
    /// </summary>
    [Template("ui/UIPointImageWindow")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIPointImageWindow");
        var area = UIKit.Panel(root, "area", new Vector2(730, 210), new Vector2(0, 555)).RectTransform!;
        EditorScreenTemplates.FilePanel(area, 45);
        var types = UIKit.Node("types", area, new Vector2(370, 70), new Vector2(-176, -55));
        var names = Enum.GetNames<supportType>();
        for (int i = 0; i < names.Length; i++)
            UIKit.Button(types, names[i], names[i], new Vector2(118, 60), KitButtonStyle.Neutral, new Vector2(-124 + 124 * i, 0));
        var edit = UIKit.Node("editTypes", area, new Vector2(350, 70), new Vector2(190, -55));
        UIKit.Button(edit, "btnAdd", "Add", new Vector2(84, 60), KitButtonStyle.Neutral, new Vector2(-135, 0));
        UIKit.Button(edit, "btnDelete", "Delete", new Vector2(96, 60), KitButtonStyle.Neutral, new Vector2(-39, 0));
        // The toggle's box sits at its left end, its label after it.
        UIKit.Toggle(edit, "toggle_gizmo", "gizmo", true, new Vector2(165, 0));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIPointImageWindow>();
        return root.SceneObject;
    }
}
