namespace Nebrix.Gui;

/// <summary>Templates made of kit parts alone.</summary>
public static class KitTemplates
{
    /// <summary>The modal dimmer placed behind a dialog's content: a dark image across the canvas.</summary>
    [Template("widget/dlgbg")]
    static SceneObject BuildDlgbg(Transform parent) => UIKit.Dimmer(parent).SceneObject;
}
