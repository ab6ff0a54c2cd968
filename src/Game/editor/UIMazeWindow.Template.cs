using System.Numerics;

namespace Nebrix.PatternEditor;

public partial class UIMazeWindow
{
    /// <summary>A strip across the top of the canvas, "area", holding the file panel; the rest lets presses through to the grid.</summary>
    [Template("ui/UIMazeWindow")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UIMazeWindow");
        var area = EditorScreenTemplates.Strip(root);
        EditorScreenTemplates.FilePanel(area, 0);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UIMazeWindow>();
        return root.SceneObject;
    }
}
