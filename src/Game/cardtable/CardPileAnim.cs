/*
 * Fills the space between two marker cards with copies of the first and lays them on a curve.
 * Awake makes the copies once; Start, or a later NewCurve call, only moves and turns them, so the
 * curve can change without new objects. The markers stay in place, hidden, because each NewCurve
 * reads their positions again.
 */
using System.Numerics;

namespace Nebrix.CardRoom;

/// <summary>Decoration: a pile of card copies laid along a smooth curve between the end cards "c00" and "c01".</summary>
public class CardPileAnim : Behaviour
{
    public static bool DEBUG = false;
    public int card_cnt = 40;
    public Polynomial3_cp m_poly = new();
    public List<SceneObject> m_allCard = new();

    protected override void Awake()
    {
        var c00 = Transform.Find("c00");
        var c01 = Transform.Find("c01");
        if (c00 == null || c01 == null)
        {
            Log.Error("CardPileAnim needs c00 and c01 " + Tools.EngineExt.GetPath(Transform));
            return;
        }
        c00.SceneObject.SetActive(false);
        c01.SceneObject.SetActive(false);
        for (int i = 0; i < card_cnt; i++)
        {
            // Copies share c00's parent, so the local positions computed from the markers fit them
            // directly.
            var copy = SceneObject.Instantiate(c00.SceneObject, c00.Parent);
            copy.Name = "card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = Vector3.One;
            // The template was hidden above, so the copy is switched on explicitly.
            copy.SetActive(true);
            m_allCard.Add(copy);
        }
    }

    protected override void Start() => NewCurve();

    public void NewCurve() => NewCurve(Rand.Range(-16, 16), Rand.Range(-16, 16));

    /// <summary>Lays the copies along the curve with the given end angles in degrees.</summary>
    public void NewCurve(int degB, int degE)
    {
        var c00 = Transform.Find("c00");
        var c01 = Transform.Find("c01");
        if (c00 == null || c01 == null) return;
        var pb = new Vector2(c00.LocalPosition.X, c00.LocalPosition.Y);
        var pe = new Vector2(c01.LocalPosition.X, c01.LocalPosition.Y);
        m_poly.Init(pb, pe, degB * 0.017453292f, degE * 0.017453292f);
        var pos = new List<Vector2>();
        var norm = new List<Vector2>();
        m_poly.GetPosNorm(card_cnt, pos, norm);
        // Stops at the shorter list, so a card_cnt changed after Awake neither adds copies nor
        // overruns.
        for (int i = 0; i < m_allCard.Count && i < pos.Count; i++)
        {
            var t = m_allCard[i].Transform;
            t.LocalPosition = new Vector3(pos[i].X, pos[i].Y, 0);
            // Turns the card by the slope of its normal, in degrees: (1, 1) gives 45. Atan stays
            // within -90 to 90, so opposite normals give the same angle.
            t.LocalEulerAngles = new Vector3(0, 0, MathF.Atan(norm[i].Y / norm[i].X) * 57.29578f);
        }
    }

    public SceneObject? GetCard(int idx) => idx >= 0 && idx < m_allCard.Count ? m_allCard[idx] : null;

    public int GetCardCount() => card_cnt;
}
