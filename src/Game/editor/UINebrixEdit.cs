namespace Nebrix.PatternEditor;

/// <summary>The pattern editor's empty screen: registered for the editors, with nothing of its own.</summary>
public class UINebrixEdit : UIBase
{
    [Template("ui/UINebrixEdit")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UINebrixEdit");
        root.SceneObject.AddComponent<UINebrixEdit>();
        return root.SceneObject;
    }
}
