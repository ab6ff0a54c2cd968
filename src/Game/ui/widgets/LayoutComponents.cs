/*
 * Places, shows, scales and sizes UI nodes through small components that work independently of one
 * another. AutoFollow recomputes its position each frame, while AwakeHelper and
 * ResolutionAutoScale act once, at start-up. AdjustSizeByText does nothing by itself: its two
 * public passes are called with an axis number and write sizes through one null-tolerant helper,
 * reading their text entries from TextRelativeParent. The overlap tests build on WorldRect. The
 * only state shared between instances is the static scale in ResolutionAutoScale.
 */
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>Keeps its object over a target: a UI element seen from the game camera, or a world node.</summary>
public class AutoFollow : Behaviour
{
    public Transform? m_target;
    public bool m_isTargetUI = true;
    public float m_z;

    /// <summary>
    /// Moves at once, so the object does not spend a frame at its old place before the first
    /// Update.
    /// </summary>
    public void Init(Transform target, bool isTargetUI)
    {
        m_target = target;
        m_isTargetUI = isTargetUI;
        if (m_target.IsAlive()) Transform.Position = GetWorldPos();
    }

    protected override void Update()
    {
        if (m_target.IsAlive()) Transform.Position = GetWorldPos();
    }

    /// <summary>The world position to take: the target's, or for a UI target the game-world point under it at depth m_z.</summary>
    public Vector3 GetWorldPos()
    {
        // Without a live target the object's own position comes back, so assigning the result
        // moves nothing.
        if (!m_target.IsAlive()) return Transform.Position;
        if (!m_isTargetUI) return m_target!.Position;
        var ui = Helper.GetUICamera();
        var game = Helper.GetGameCamera();
        if (ui == null || game == null) return m_target!.Position;
        var screen = ui.WorldToScreenPoint(m_target!.Position);
        // The third component is a distance from the game camera, not a world Z: with m_z 0 and
        // the camera at Z -10 it is 10.
        return game.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, m_z - game.Transform.Position.Z));
    }
}

/// <summary>Start-up visibility: hides, then shows, the listed objects when created.</summary>
public class AwakeHelper : Behaviour
{
    public SceneObject?[] m_allInitHide = Array.Empty<SceneObject?>();
    public SceneObject?[] m_allInitShow = Array.Empty<SceneObject?>();

    protected override void Awake()
    {
        // Hiding runs first, so an object in both lists ends up active.
        foreach (var o in m_allInitHide) if (o.IsAlive()) o!.SetActive(false);
        foreach (var o in m_allInitShow) if (o.IsAlive()) o!.SetActive(true);
    }
}

/// <summary>Scales a screen part down on screens wider than the design shape; the scale is fixed once per run.</summary>
public class ResolutionAutoScale : Behaviour
{
    public float scaleOffset = 110f;
    /// <summary>
    /// Shared by every instance; Z stays 0 until the first computation and is 1 afterwards, which
    /// marks the value as ready.
    /// </summary>
    public static Vector3 s_scale;

    protected override void Start()
    {
        Transform.LocalScale = Vector3.One;
        var design = Consts.s_setting.m_designSize;
        if (Screen.Height <= 0 || design.Y <= 0) return;
        // Screens narrower than the design shape keep the scale of one set above.
        if ((float)Screen.Width / Screen.Height < design.X / design.Y) return;
        if (s_scale.Z == 0)
        {
            var canvas = SceneObject.Find("always/Canvas")?.RectTransform;
            float h = canvas?.Rect.Height ?? design.Y;
            // The offset is taken from both heights, so that part does not shrink: with a canvas
            // height of 1000 and offset 110, 890 / 1224 gives about 0.73.
            float s = (h - scaleOffset) / (1334f - scaleOffset);
            s_scale = new Vector3(s, s, 1);
        }
        // Only shrinks; a computed scale of 1 or more leaves the object at full size.
        if (s_scale.Y < 1) Transform.LocalScale = s_scale;
    }
}

/// <summary>World rectangles of UI elements (rotation left out).</summary>
public static class RectTransformExtensions
{
    /// <summary>
    /// The pad is in local units, added once to each dimension before scaling. With size 100, pad
    /// 20, scale 0.01 and a centred pivot, the width is 1.2 and the left edge lies 0.6 left of the
    /// position. A negative scale gives a negative width or height.
    /// </summary>
    public static Rect WorldRect(this RectTransform r, float pad)
    {
        var size = r.Rect.Size;
        var scale = r.LossyScale;
        var pos = r.Position;
        float w = (size.X + pad) * scale.X, h = (size.Y + pad) * scale.Y;
        return new Rect(pos.X - w * r.Pivot.X, pos.Y - h * r.Pivot.Y, w, h);
    }

    public static bool Overlaps(this RectTransform a, RectTransform b) => a.WorldRect(0).Overlaps(b.WorldRect(0));

    /// <summary>With allowInverse, rectangles of negative width or height are tested as their positive spans.</summary>
    public static bool Overlaps(this RectTransform a, RectTransform b, bool allowInverse)
    {
        var ra = a.WorldRect(0);
        var rb = b.WorldRect(0);
        if (allowInverse)
        {
            ra = normalise(ra);
            rb = normalise(rb);
        }
        return ra.Overlaps(rb);
    }

    static Rect normalise(Rect r)
    {
        // A negative span starts at its far end: X 5 with width -3 becomes X 2 with width 3.
        float x = r.Width < 0 ? r.X + r.Width : r.X, y = r.Height < 0 ? r.Y + r.Height : r.Y;
        return new Rect(x, y, System.Math.Abs(r.Width), System.Math.Abs(r.Height));
    }
}

/// <summary>One text and the node that grows with it.</summary>
public class TextRelativeParent
{
    public RectTransform? m_ParentNode;
    public Text? m_Text;
    /// <summary>
    /// Optional second text; if its preferred width is larger, it widens m_Text in the horizontal
    /// pass.
    /// </summary>
    public Text? m_RelativeText;
    public float m_MaxWidth;
    public Vector2 m_Offset;
}

public enum UIAxis { Horizontal = 0, Vertical = 1 }

/// <summary>Sizes nodes after their texts, or itself after its children; run from template events.</summary>
public class AdjustSizeByText : Behaviour
{
    public List<RectTransform> m_NeedCalChilds = new();
    public List<TextRelativeParent> m_RelativeNodes = new();
    public Vector2 m_Offset;
    public Vector2 m_MinSize;
    public float m_MinHeight;
    public bool m_UseMinHeight;
    public float m_MaxHeight;
    public bool m_UseMaxHeight;
    public bool m_AdoptWidth = true;
    public UIAxis m_CalculateAxis = UIAxis.Horizontal;
    public UIAxis m_AdoptAxis = UIAxis.Vertical;

    static void size(RectTransform? r, float w, float h)
    {
        if (r != null) Tools.EngineExt.SetRectSize(r, w, h);
    }

    public void CalculateParentNodeSizeAdoptText(int rAxis)
    {
        foreach (var e in m_RelativeNodes)
        {
            var helper = e.m_Text?.GetComponent<TextHelper>();
            var rt = e.m_Text?.RectTransform;
            if (helper == null || rt == null)
            {
                // An entry without a text or its TextHelper is skipped, and the remaining entries
                // are still sized.
                Log.Error("AdjustSizeByText no text " + Tools.EngineExt.GetPath(SceneObject));
                continue;
            }
            if (rAxis != 0)
            {
                float p = helper.CalcPreferWidth();
                size(rt, e.m_MaxWidth, p);
                size(e.m_ParentNode, e.m_MaxWidth + e.m_Offset.X, System.Math.Max(p, m_MinSize.Y) + e.m_Offset.Y);
                continue;
            }
            float w;
            if (m_AdoptWidth)
            {
                w = helper.CalcPreferWidth();
                var rel = e.m_RelativeText?.GetComponent<TextHelper>();
                if (rel != null) w = System.Math.Max(w, rel.CalcPreferWidth());
                // The minimum is applied last and wins over the maximum: a width of 500 with
                // maximum 300 and minimum 350 gives 350.
                w = System.Math.Max(System.Math.Min(w, e.m_MaxWidth), m_MinSize.X);
            }
            else w = rt.Rect.Width;
            // The width must be set before the height is measured, because wrapping depends on it.
            size(rt, w, rt.Rect.Height);
            float h = helper.CalcPreferHeight();
            size(rt, w, h);
            if (e.m_ParentNode == null) continue;
            // The minimum flag is tested first, so with both flags set m_MaxHeight has no effect.
            float b = m_UseMinHeight ? System.Math.Max(h + e.m_Offset.Y, m_MinHeight)
                : m_UseMaxHeight ? System.Math.Min(h + e.m_Offset.Y, m_MaxHeight) : h;
            float pw = m_AdoptWidth ? w + e.m_Offset.X : e.m_ParentNode.Rect.Width;
            size(e.m_ParentNode, pw, b + e.m_Offset.Y);
        }
    }

    public void AdoptAllChildHeight(int rAxis)
    {
        var own = SceneObject.RectTransform;
        if (own == null) return;
        float e = 0;
        foreach (var c in m_NeedCalChilds)
        {
            if (c == null) continue;
            // On the vertical axis, a child at Y -50 with height 30 reaches 80; the furthest reach
            // counts, not the sum.
            float v = rAxis != 0 ? System.Math.Abs(c.AnchoredPosition.Y - c.Rect.Height) : System.Math.Abs(c.AnchoredPosition.X - c.Rect.Width);
            e = System.Math.Max(e, v);
        }
        if (rAxis != 0)
        {
            // The minimum applies before the offset: reach 80, minimum 100 and offset 10 give 110.
            // A minimum of 0 is ignored.
            float hh = m_Offset.Y + (m_MinSize.Y > 0 && e < m_MinSize.Y ? m_MinSize.Y : e);
            size(own, own.Rect.Width, hh);
        }
        else
        {
            float ww = m_Offset.X + (m_MinSize.X > 0 && e < m_MinSize.X ? m_MinSize.X : e);
            size(own, ww, own.Rect.Height);
        }
    }

#pragma warning disable IDE0051 // kept for the template editor
    void EditorUpdatePanel() { }
#pragma warning restore IDE0051
}

/// <summary>The option list of an editor pop-up with a filter.</summary>
public class PopupWithFilter
{
    public List<string> m_fileds;
    public List<string> m_fileds_after_filter;
    public string m_filter = "";

    public PopupWithFilter(List<string> fileds)
    {
        // Copies the list, so sorting leaves the caller's order alone; null gives an empty list.
        // m_fileds keeps the given order, and only the second list is sorted.
        m_fileds = new List<string>(fileds ?? new List<string>());
        m_fileds_after_filter = new List<string>(m_fileds);
        m_fileds_after_filter.Sort(StringComparer.Ordinal);
    }
}
