/*
 * Shows the two idle-coin help texts in a scrollable dialog. BuildTemplate creates the empty rows
 * "txt1" and "txt2", and OnBeforeShow finds them by those names and fills them on each show, so
 * the names must match in both methods.
 */
using System.Numerics;

namespace Nebrix.Screens;

/// <summary>The idle-coin help: the tree screen's two tip texts in full.</summary>
public class DlgHelpIdleCoin : UIBase
{
    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;

    [Template("ui/DlgHelpIdleCoin")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgHelpIdleCoin");
        var area = UIKit.Panel(root, "area", new Vector2(640, 700)).RectTransform!;
        UIKit.TitleBar(area, "");
        var scroll = UIKit.ScrollList(area, "scrollView_v", new Vector2(600, 560), 16f, new Vector2(0, -40));
        foreach (var name in new[] { "txt1", "txt2" })
        {
            var row = UIKit.Node(name, scroll.Content!, new Vector2(580, 220));
            UIKit.FillText("text", row, "", UITheme.FontBody, TextAnchor.UpperLeft);
        }
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgHelpIdleCoin>();
        return root.SceneObject;
    }

    public override void OnBeforeShow()
    {
        m_trArea = UINodes.Node(Transform, "area");
        m_scrollRect = UINodes.Find<ScrollRect>(m_trArea, "scrollView_v");
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_help"));
        ButtonHelper.Bind(m_trArea, "title/btnClose", Close);
        var content = m_scrollRect?.Content;
        TextHelper.SetText(content, "txt1/text", LanLogic.Instance.Get("tips_help_idleCoin1"));
        // Taken from UIGrowCoin so that the period and the coin amounts are the ones typed out on
        // the tree screen.
        TextHelper.SetText(content, "txt2/text", UIGrowCoin.tipText2());
    }

    /// <summary>
    /// Forwards to the tree's formula, initReward + level * everyLevelReward, which keeps the
    /// calculation in one place.
    /// </summary>
    public static int getCoin(int level) => UIGrowCoin.getCoin(level);
}
