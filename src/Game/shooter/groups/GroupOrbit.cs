using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>Moves an interface element on an ellipse whose focus sits on another element, faster near the focus.</summary>
public class GroupOrbit : Behaviour
{
    public float m_maxX;
    public float m_maxY;
    /// <summary>Speed constant of the orbit.</summary>
    public float m_area;
    public RectTransform? m_trSun;
    float m_theta;

    internal float Theta { get => m_theta; set => m_theta = value; }

    protected override void Start() => m_theta = Rand.Range(0, 100);

    protected override void Update()
    {
        if (float.IsNaN(m_theta)) m_theta = 0;
        if (m_trSun == null || m_area <= 0) return;
        // A minor axis longer than the major one has no real focus: the angle goes bad and is reset next frame.
        float c = MathF.Sqrt(m_maxX * m_maxX - m_maxY * m_maxY);
        var p = new Vector2(m_maxX * MathF.Cos(m_theta), m_maxY * MathF.Sin(m_theta));
        float d = Vector2.Distance(p, new Vector2(c, 0));
        m_theta += m_area / d * Time.DeltaTime;
        var q = new Vector2(m_maxX * MathF.Cos(m_theta), m_maxY * MathF.Sin(m_theta));
        var at = m_trSun.AnchoredPosition + q - new Vector2(c, 0);
        // A bad angle must not carry the element to a position that is no number.
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return;
        if (Transform is RectTransform rt) rt.AnchoredPosition = at;
    }
}
