/*
 * Measures the in-level counters with the real font, where digit widths matter. Large counts are
 * set, the counter boxes are compared with each other and the pause button, then the text is
 * measured on successive frames while it shakes and once more at rest.
 */
using Nebrix.Engine;
using static Game.Tests.ScreenProbe;

namespace Game.Tests.Screens.Lobby;

/// <summary>The in-level counters with the real font: large counts, also while they shake, stay on their own pills.</summary>
public sealed class InLevelLayoutTests : LobbyFixture
{
    /// <summary>
    /// Runs after the base constructor and so undoes the fixed-advance font it installed.
    /// </summary>
    public InLevelLayoutTests() => FontLibrary.Reset();

    public override void Dispose()
    {
        FontLibrary.Reset();
        base.Dispose();
    }

    [Fact]
    public void Large_counts_never_cover_their_icon_or_the_next_counter()
    {
        var d = ShowAndSettle<UINebrix>(UI.UINebrix);
        d.OnSetHeart(2);
        d.OnSetScore(1234567);
        d.OnSetCadan(987654);
        var counters = new[] { d.m_trHeart!, d.m_trScore!, d.m_trCadan! };
        var pause = d.Transform.Find("btnClose")!;
        for (int a = 0; a < counters.Length; a++)
        {
            Assert.False(Overlap(Box(counters[a]), Box(pause)), counters[a].Name + " under the pause button");
            // Starting at a + 1 compares each pair once: 0-1, 0-2 and 1-2.
            for (int b = a + 1; b < counters.Length; b++) Assert.False(Overlap(Box(counters[a]), Box(counters[b])));
        }
        // Through the whole shake, frame by frame, and at rest.
        for (int frame = 0; frame <= 70; frame++)
        {
            foreach (var c in counters)
            {
                var text = c.Find("text")!;
                var shown = Visible(Ink(text.SceneObject.GetComponent<Text>()!), text);
                Assert.True(Inside(shown, Box(c)), c.Name + " spills its pill at frame " + frame);
                Assert.False(Overlap(shown, Box(c.Find("icon")!)), c.Name + " covers its icon at frame " + frame);
            }
            Host.Frame();
        }
        // A scale of exactly one shows that the loop above outlasted the score's shake.
        Assert.Equal(System.Numerics.Vector3.One, d.m_trScore!.Find("text")!.LocalScale);
        var rest = Ink(d.m_trScore.Find("text")!.SceneObject.GetComponent<Text>()!);
        Assert.True(Inside(rest, Box(d.m_trScore)), "the score at rest is cut");
    }
}
