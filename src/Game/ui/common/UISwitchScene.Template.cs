/*
 * Builds the curtain's node tree and adds the UISwitchScene component, whose OnBeforeShow finds
 * "area/Text" by path and switches it off.
 */
using System.Numerics;

namespace Nebrix.Gui;

public partial class UISwitchScene
{
    /// <summary>The curtain: a backdrop across the canvas that takes every press, and "area/Text".</summary>
    [Template("ui/UISwitchScene")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "UISwitchScene");
        var backdrop = UIKit.AddImage(UIKit.Stretch("backdrop", root), null, UITheme.Backdrop);
        // Keeps the theme's red, green and blue but sets alpha to 0.94, so the point sphere behind
        // the curtain shows faintly through.
        backdrop.Color = new Color(UITheme.Backdrop.R, UITheme.Backdrop.G, UITheme.Backdrop.B, 0.94f);
        var area = UIKit.Node("area", root, new Vector2(600, 120), new Vector2(0, -420));
        UIKit.FillText("Text", area, "...", UITheme.FontTitle, TextAnchor.MiddleCenter, UITheme.TextDim);
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<UISwitchScene>();
        return root.SceneObject;
    }
}
