using System.Numerics;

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
        EditorScreenTemplates.ButtonRow(area, "types", new Vector2(-175, -55), 352, Enum.GetNames<supportType>());
        var edit = EditorScreenTemplates.ButtonRow(area, "editTypes", new Vector2(190, -55), 330, "btnAdd", "btnDelete");
        UIKit.Toggle(edit, "toggle_gizmo", "gizmo", true, new Vector2(110, 0)).SceneObject.RectTransform!.SizeDelta = new Vector2(110, 60);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIPointImageWindow>();
        return root.SceneObject;
    }
}
