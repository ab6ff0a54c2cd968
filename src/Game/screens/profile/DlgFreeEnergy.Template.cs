using System.Numerics;

public partial class DlgFreeEnergy
{
    /// <summary>The energy offers: "area" with "title", and "coin" and "free", each holding a button "btn" with its "text".</summary>
    [Template("ui/DlgFreeEnergy")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgFreeEnergy");
        var area = UIKit.Panel(root, "area", new Vector2(600, 520)).RectTransform!;
        UIKit.TitleBar(area, "");
        offer(area, "coin", KitButtonStyle.Accent, new Vector2(0, 40));
        offer(area, "free", KitButtonStyle.Success, new Vector2(0, -130));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgFreeEnergy>();
        return root.SceneObject;
    }

    static void offer(Transform area, string name, KitButtonStyle style, Vector2 position)
    {
        var rt = UIKit.Node(name, area, new Vector2(520, 120), position);
        var btn = UIKit.Button(rt, "btn", "", new Vector2(360, 100), style);
        var caption = btn.Transform.Find("p/text")!;
        caption.SetParent(btn.Transform, false);
        caption.SceneObject.Name = "text";
        caption.SceneObject.GetComponent<Text>()!.SupportRichText = true;
    }
}
