using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// A tip bubble beside a UI element: a board with a title, a splitter and a content text, and an arrow that
/// points at the element from above or below. A press outside the board puts the tip away.
/// </summary>
public partial class WidgetTip : Behaviour
{
    /// <summary>Distance the arrow and the board keep from the canvas edges.</summary>
    public const float s_edge = 16f;

    public Transform? m_trP;
    public RectTransform? m_rectBoard, m_rectTitle, m_rectContent, m_rectSpliter, m_rectArrow;
    public float m_minWidth = 500f;
    public float m_maxWidth = 800f;

    protected override void Awake() => Editor_init();

    /// <summary>Finds the parts and gives the board's dismiss component the hide of the whole tip.</summary>
    public void Editor_init()
    {
        m_trP = Transform.FindChecked("p");
        if (m_trP == null) return;
        m_rectBoard = m_trP.Find("board") as RectTransform;
        m_rectTitle = m_trP.Find("board/title") as RectTransform;
        m_rectContent = m_trP.Find("board/content") as RectTransform;
        m_rectSpliter = m_trP.Find("board/spliter") as RectTransform;
        m_rectArrow = m_trP.Find("arrow") as RectTransform;
        if (m_rectBoard == null || m_rectArrow == null)
        {
            Log.Error("WidgetTip parts " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        m_rectBoard.SceneObject.GetComponent<HideSelf>()?.SetOnHide(() => SceneObject.SetActive(false));
        m_rectBoard.SceneObject.SetActive(true);
        m_trP.Find("testRect")?.SceneObject.SetActive(false);
    }

    /// <summary>Shows the tip for refGo: texts and width now, the placement a frame later once sizes settled.</summary>
    public void ShowTip(string strTitle, string strContent, RectTransform refGo)
    {
        SceneObject.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(show(strTitle ?? "", strContent ?? "", refGo));
    }

    System.Collections.IEnumerator show(string title, string content, RectTransform refGo)
    {
        var tTitle = m_rectTitle?.SceneObject.GetComponent<TextHelper>();
        var tContent = m_rectContent?.SceneObject.GetComponent<TextHelper>();
        if (tTitle != null) tTitle.text = title;
        if (tContent != null) tContent.text = content;
        float w = s_width(tTitle?.CalcPreferWidth() ?? 0, tContent?.CalcPreferWidth() ?? 0, m_minWidth, m_maxWidth);
        foreach (var r in new[] { m_rectTitle, m_rectContent, m_rectSpliter })
            if (r != null) r.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w);
        // The content's height follows its text at the new width.
        if (tContent != null) tContent.text = content;
        if (m_rectBoard != null)
        {
            m_rectBoard.SetSizeWithCurrentAnchors(RectAxis.Horizontal, w + 20);
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_rectBoard);
        }
        yield return null;
        if (!refGo.IsAlive() || m_rectBoard == null || m_rectArrow == null) yield break;
        var canvas = canvasSize();
        var r2 = Tools.UI.GetUIRect(refGo);
        float arrowLen = (m_rectArrow.Find("image") as RectTransform)?.Rect.Height ?? m_rectArrow.Rect.Height;
        var place = s_place(r2, canvas, m_rectBoard.Rect.Size, arrowLen);
        m_rectArrow.LocalScale = new Vector3(1, place.above ? 1 : -1, 1);
        m_rectArrow.AnchoredPosition = place.arrow;
        m_rectBoard.AnchoredPosition = place.board;
    }

    static Vector2 canvasSize()
    {
        var s = Consts.s_setting.m_canvasSize;
        if (s.X > 0 && s.Y > 0) return s;
        var canvas = (AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : SceneObject.Find("always/Canvas")?.Transform) as RectTransform;
        return canvas?.Rect.Size ?? new Vector2(750, 1334);
    }

    /// <summary>The board's text width: the wider text, kept within [min, max].</summary>
    public static float s_width(float titleWidth, float contentWidth, float min, float max) =>
        System.Math.Clamp(System.Math.Max(titleWidth, contentWidth), min, System.Math.Max(min, max));

    /// <summary>
    /// Where arrow and board go for an element rect r (canvas units, origin at the centre) on a canvas, the
    /// board of a size and the arrow of a length: above the element when it fits there, else below it.
    /// </summary>
    public static (Vector2 arrow, Vector2 board, bool above) s_place(Rect r, Vector2 canvas, Vector2 board, float arrowLen)
    {
        float halfW = canvas.X / 2, halfH = canvas.Y / 2;
        float ax = clamp(r.X + r.Width / 2, -(halfW - s_edge), halfW - s_edge);
        float top = r.Y + r.Height, bottom = r.Y;
        bool above = arrowLen + top + board.Y / 2 < halfH - s_edge;
        float bx = clamp(ax, -(halfW - board.X / 2 - s_edge), halfW - board.X / 2 - s_edge);
        return above
            ? (new Vector2(ax, top), new Vector2(bx, top + arrowLen + board.Y / 2), true)
            : (new Vector2(ax, bottom), new Vector2(bx, bottom - arrowLen - board.Y / 2), false);
    }

    // A board wider than the canvas keeps to the centre instead of throwing on an empty range.
    static float clamp(float v, float min, float max) => min > max ? 0 : System.Math.Clamp(v, min, max);
}
