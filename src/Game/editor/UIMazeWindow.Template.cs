using System.Numerics;

namespace Nebrix.PatternEditor;

public partial class UIMazeWindow
{
    /// <summary>A strip across the top of the canvas, "area", holding the file panel; the rest lets presses through to the grid.</summary>
    [Template("ui/UIMazeWindow")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIMazeWindow");
        var area = UIKit.Panel(root, "area", new Vector2(730, 120), new Vector2(0, 600)).RectTransform!;
        EditorScreenTemplates.FilePanel(area, 0);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIMazeWindow>();
        return root.SceneObject;
    }
}
