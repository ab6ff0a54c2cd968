using System.Numerics;

namespace Nebrix.Core;

/// <summary>
/// Developer line segments in screen pixels (origin bottom-left), each kept for a time and drawn over
/// everything; for tracing curves and lookups that have no picture of their own.
/// </summary>
public sealed class DebugLines : Singleton<DebugLines>
{
    public readonly record struct Line(Vector2 From, Vector2 To, Color Color, float Until);

    public const string PassName = "debug lines";
    /// <summary>Above the canvas (100) and the debug labels.</summary>
    public const int PassOrder = 1001;
    public const float Width = 2;

    readonly List<Line> m_lines = new();

    public DebugLines() => RenderPipeline.Shared.AddPass(PassOrder, PassName, (_, list) => draw(list));

    /// <summary>Keeps a segment for the given seconds of unscaled time.</summary>
    public void DrawLine(Vector2 from, Vector2 to, Color color, float seconds) =>
        m_lines.Add(new Line(from, to, color, Time.UnscaledTime + seconds));

    /// <summary>The segments still shown.</summary>
    public IReadOnlyList<Line> GetLines()
    {
        prune();
        return m_lines;
    }

    void prune()
    {
        float now = Time.UnscaledTime;
        m_lines.RemoveAll(l => l.Until < now);
    }

    void draw(DrawList list)
    {
        if (m_lines.Count == 0) return;
        prune();
        foreach (var l in m_lines)
        {
            var d = l.To - l.From;
            if (d.LengthSquared() < 1e-8f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (Width / 2);
            list.AddQuad(null, l.From - n, l.From + n, l.To + n, l.To - n, new Rect(0, 0, 1, 1), l.Color);
        }
    }
}
