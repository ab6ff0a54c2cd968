/*
 * Builds the node tree of the result dialog in code; the node names are the contract, because the
 * dialog's other half finds its nodes by these names. BuildTemplate lays out four sections from
 * top to bottom (statistic rows, score bars, record text, exit button) and leaves captions empty,
 * to be filled at run time. The helper row makes one statistic line and fill makes one bar with
 * its background. Renaming or moving a node here needs the same change in the lookups.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgNebrixResult
{
    /// <summary>
    /// The result dialog: "area" with "up/statistic" (rows "die", "score", "cadan", "time", "spliter", "total",
    /// each with "desc", "number", "score", "scoren", info rows with "btnInfo"), "bar" ("text1", "bar1",
    /// "text2", "bar2"), "desc/txts" ("txtNormal", "txtBreakRecord", "txtFirstTime"), "btnGreen" and "btnSkip".
    /// </summary>
    [Template("ui/DlgNebrixResult")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgNebrixResult");
        var area = UIKit.Panel(root, "area", new Vector2(660, 1040)).RectTransform!;
        UIKit.TitleBar(area, "", closeButton: false);
        // The skip area lies under everything else, so the info buttons above it still take their presses.
        UIKit.Button(area, "btnSkip", "", new Vector2(600, 900), KitButtonStyle.Neutral, new Vector2(0, -40))
            .TargetGraphic!.Color = Color.Clear;

        var up = UIKit.Node("up", area, new Vector2(620, 480), new Vector2(0, 170));
        var stat = UIKit.Stretch("statistic", up);
        // Rows step down by 76 for a row height of 64, which leaves a gap of 12: die 200, score
        // 124, cadan 48, time -28. The loop ends with y at -104, so the line lands at -74 and the
        // total row at -134.
        float y = 200;
        foreach (var (name, info) in new[] { ("die", false), ("score", true), ("cadan", true), ("time", true) })
        {
            row(stat, name, y, info, scoren: true);
            y -= 76;
        }
        UIKit.Image("spliter", stat, new Vector2(580, 4), null, UITheme.Border, new Vector2(0, y + 30)).RaycastTarget = false;
        row(stat, "total", y - 30, false, scoren: false);

        var bar = UIKit.Node("bar", area, new Vector2(600, 200), new Vector2(0, -180));
        UIKit.Text("text1", bar, new Vector2(580, 40), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(0, 70));
        fill(bar, "bar1", new Vector2(0, 30), UITheme.Muted);
        UIKit.Text("text2", bar, new Vector2(580, 40), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(0, -30));
        fill(bar, "bar2", new Vector2(0, -70), UITheme.Amber);

        var desc = UIKit.Node("desc", area, new Vector2(600, 110), new Vector2(0, -340));
        var txts = UIKit.Stretch("txts", desc);
        // The three texts fill the same area and so overlap; the dialog switches on the one that
        // fits the score.
        foreach (var t in new[] { "txtNormal", "txtBreakRecord", "txtFirstTime" })
            UIKit.FillText(t, txts, "", UITheme.FontBody, TextAnchor.MiddleCenter, t == "txtNormal" ? UITheme.Text : UITheme.Amber);

        UIKit.Button(area, "btnGreen", "", new Vector2(300, 90), KitButtonStyle.Success, new Vector2(0, -460));

        ScreenTemplates.AddShowHide(root.SceneObject);
        // Added after the nodes exist, because the component looks them up by name a single time
        // and would keep null references if it ran earlier.
        root.SceneObject.AddComponent<DlgNebrixResult>();
        return root.SceneObject;
    }

    static void row(RectTransform parent, string name, float y, bool info, bool scoren)
    {
        var r = UIKit.Node(name, parent, new Vector2(600, 64), new Vector2(0, y));
        UIKit.Text("desc", r, new Vector2(180, 60), "", UITheme.FontBody, TextAnchor.MiddleLeft, position: new Vector2(-200, 0));
        UIKit.Text("number", r, new Vector2(140, 60), "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Cyan, new Vector2(-40, 0));
        // The total row stops here and has just "desc" and "number". An info button therefore
        // needs both flags, since it is added after this return.
        if (!scoren) return;
        UIKit.Text("score", r, new Vector2(100, 60), "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.TextDim, new Vector2(80, 0));
        UIKit.Text("scoren", r, new Vector2(100, 60), "", UITheme.FontBody, TextAnchor.MiddleRight, UITheme.Amber, new Vector2(190, 0));
        if (info) UIKit.IconButton(r, "btnInfo", "icon_info", 48f, new Vector2(270, 0));
    }

    static void fill(RectTransform parent, string name, Vector2 position, Color color)
    {
        UIKit.Image(name + "_bg", parent, new Vector2(580, 24), "progress_bg", UITheme.PanelLight, position).RaycastTarget = false;
        // The background is drawn first under its own "_bg" name, so a lookup of "bar1" or "bar2"
        // gets the moving part.
        var img = UIKit.Image(name, parent, new Vector2(580, 24), "progress_fill", color, position);
        img.RaycastTarget = false;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        // Starts empty; the dialog's bar animation raises this from 0 towards 1.
        img.FillAmount = 0;
    }
}
