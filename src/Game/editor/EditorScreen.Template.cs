using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>The parts both editor screens are built from.</summary>
public static class EditorScreenTemplates
{
    // The in-level display keeps its row (counters and the pause button, the way out) from y 462 to 538: the
    // file strip sits above it and a second row of tools below it, so neither covers it.
    public const float StripY = 600, StripHeight = 120, ToolRowY = 415, ToolRowHeight = 84;

    /// <summary>The strip across the top of the canvas that holds the file panel, "area".</summary>
    public static RectTransform Strip(Transform root) =>
        UIKit.Panel(root, "area", new Vector2(730, StripHeight), new Vector2(0, StripY)).RectTransform!;

    /// <summary>
    /// The file panel under area, its row centred at y: "filename" with the input "InputField" and the name
    /// "name", "s_none" with "btnCreate" and "btnLoad", "s_edit" with "btnSave" and "btnClose".
    /// </summary>
    public static void FilePanel(RectTransform area, float y)
    {
        var filename = UIKit.Node("filename", area, new Vector2(420, 80), new Vector2(-145, y));
        UIKit.InputField(filename, "InputField", new Vector2(410, 66), "file name");
        var name = UIKit.Text("name", filename, new Vector2(410, 66), "", UITheme.FontBody, TextAnchor.MiddleLeft);
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;
        buttons(area, "s_none", y, ("btnCreate", "Create", KitButtonStyle.Primary), ("btnLoad", "Load", KitButtonStyle.Neutral));
        buttons(area, "s_edit", y, ("btnSave", "Save", KitButtonStyle.Success), ("btnClose", "Close", KitButtonStyle.Danger));
    }

    static void buttons(RectTransform area, string group, float y, params (string name, string caption, KitButtonStyle style)[] items)
    {
        var node = UIKit.Node(group, area, new Vector2(270, 80), new Vector2(210, y));
        for (int i = 0; i < items.Length; i++)
            UIKit.Button(node, items[i].name, items[i].caption, new Vector2(124, 66), items[i].style, new Vector2(-66 + 132 * i, 0));
    }
}
