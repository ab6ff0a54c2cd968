/*
 * Checks the hand-ranking help dialog, the curve class and the card pile. The dialog is opened
 * through the UIManager and its built rows are read back. Polynomial3_cp gets two end points and
 * two slope angles in radians and is sampled directly, while CardPileAnim is tested on a small
 * scene whose children c00 and c01 mark the ends of the pile.
 */
using System.Numerics;
using Game.Tests.Net.Msg;
using Nebrix.Engine;

namespace Game.Tests.CardTable;

/// <summary>The hand-ranking help list, the cubic curve and the card pile laid along it.</summary>
public sealed class HelpAndPileTests : MsgFixture
{
    [Fact]
    public void The_help_lists_30_rows_from_the_royal_flush_title_to_the_high_card_explanation()
    {
        // The log is captured so that, if the rows were not built, the failure message can show
        // the warnings and errors.
        using var log = Log.Capture();
        DlgHelpTexas? dlg = null;
        UIManager.Instance.ShowUI(UI.DlgHelpTexas, ui => dlg = ui as DlgHelpTexas, null);
        Host.Frame(3);
        Assert.NotNull(dlg);
        Assert.Equal(30, dlg!.m_allConfig.Count);
        Assert.True(dlg.m_rows != null, string.Join("\n", log.Lines.Where(e => e.Level != LogLevel.Info).Select(e => e.Text)));
        Assert.Equal(30, dlg.m_rows!.Count);
        Assert.Equal("!!game_texas_royalflush", dlg.m_rows[0].Find("text")!.SceneObject.GetComponent<TextHelper>()!.text);
        Assert.Equal("!!tips_texashelp_highcard2", dlg.m_rows[29].Find("text")!.SceneObject.GetComponent<TextHelper>()!.text);
        // The list mixes row kinds: the title uses widget 0, the card row below it widget 2 and
        // the explanation widget 1. That is why the cards are looked up in row 1.
        Assert.Equal(new[] { 0, 2, 1 }, dlg.m_allConfig.Take(3).Select(c => c.m_widgetIdx));
        var first = dlg.m_rows[1];
        var nums = Enumerable.Range(1, 5).Select(k => first.Find("card" + k + "/front/up/num")!.SceneObject.GetComponent<SpriteHelper>()!.m_allImageName[0]);
        // The ace is number 1 but leads the royal flush, so the names run 1, 13, 12, 11, 10.
        Assert.Equal(new[] { "1red", "13red", "12red", "11red", "10red" }, nums);
        Assert.True(first.Find("card1/front")!.SceneObject.ActiveSelf);
        Assert.False(first.Find("card1/back")!.SceneObject.ActiveSelf);
        Assert.Equal("heartBig", first.Find("card1/front/kind")!.SceneObject.GetComponent<SpriteHelper>()!.m_allImageName[0]);
    }

    [Fact]
    public void A_flat_curve_gives_evenly_spaced_flat_samples()
    {
        var p = new Polynomial3_cp();
        p.Init(new Vector2(-300, 0), new Vector2(300, 0), 0, 0);
        var pos = new List<Vector2>();
        var norm = new List<Vector2>();
        p.GetPosNorm(40, pos, norm);
        Assert.Equal(40, pos.Count);
        for (int i = 0; i < 40; i++)
        {
            // Forty samples include both ends and so leave 39 gaps of about 15.38; the second
            // sample lies near -284.62.
            Assert.Equal(-300 + 600f / 39 * i, pos[i].X, 2);
            Assert.Equal(0, pos[i].Y, 3);
            Assert.Equal(1, norm[i].X, 4);
            Assert.Equal(0, norm[i].Y, 4);
        }
        // GetPosNor reports the upward direction (0, 1), whereas the list filled by GetPosNorm
        // holds the direction along the curve, (1, 0).
        p.GetPosNor(0, out var b, out var up);
        Assert.Equal(new Vector2(-300, 0), b);
        Assert.Equal(new Vector2(0, 1), up);
    }

    [Theory]
    [InlineData(-200, 50, 250, -30, 10, -12)]
    [InlineData(-100, 0, 100, 40, -15, 15)]
    public void The_curve_meets_its_end_points_with_the_given_slopes(float xb, float yb, float xe, float ye, int degB, int degE)
    {
        var p = new Polynomial3_cp();
        p.Init(new Vector2(xb, yb), new Vector2(xe, ye), degB * MathF.PI / 180, degE * MathF.PI / 180);
        Assert.Equal(yb, p._calcY(xb), 2);
        Assert.Equal(ye, p._calcY(xe), 2);
        float h = 0.01f;
        // The slope at the start is measured across a small step to each side and must equal the
        // tangent of the angle. One of the two points lies just before the start, so _calcY has to
        // work there as well.
        Assert.Equal(MathF.Tan(degB * MathF.PI / 180), (p._calcY(xb + h) - p._calcY(xb - h)) / (2 * h), 2);
        // A distance past the curve's length is held at the end point.
        p.GetPosNor(p.GetLen() + 1, out var end, out _);
        Assert.Equal(new Vector2(xe, ye), end);
    }

    [Fact]
    public void The_pile_hides_its_ends_and_lays_its_copies_along_the_curve()
    {
        var root = new SceneObject("pile");
        var c00 = new SceneObject("c00", root.Transform);
        c00.Transform.LocalPosition = new Vector3(-300, 0, 0);
        // The odd scale shows that the copies get a scale of one whatever the template has.
        c00.Transform.LocalScale = new Vector3(3, 3, 3);
        var c01 = new SceneObject("c01", root.Transform);
        c01.Transform.LocalPosition = new Vector3(300, 0, 0);
        // The end objects are in place before the component is added and the frame runs, after
        // which the cards exist.
        var pile = root.AddComponent<CardPileAnim>();
        Host.Frame();
        Assert.Equal(40, pile.m_allCard.Count);
        Assert.False(c00.ActiveSelf);
        Assert.Equal("card0", pile.GetCard(0)!.Name);
        Assert.Equal(Vector3.One, pile.GetCard(5)!.Transform.LocalScale);
        pile.NewCurve(0, 0);
        Assert.All(pile.m_allCard, c => Assert.Equal(0, c.Transform.LocalEulerAngles.Z, 3));
        // The last of the 40 cards lies on c01's position.
        Assert.Equal(300, pile.GetCard(39)!.Transform.LocalPosition.X, 2);
    }
}
