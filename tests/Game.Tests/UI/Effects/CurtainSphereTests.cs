/*
 * Checks in the running app that showing the switch screen turns on the 3D scene's point ball with
 * its points gathered at one spot, that hiding the screen turns the ball off within half a second,
 * and that the next show uses a different spot.
 */
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Effects;

public class CurtainSphereTests : UIFixture
{
    [Fact]
    public void Each_curtain_showing_flies_the_real_ball_in_from_a_new_spot()
    {
        var ball = App.m_trGame3D.SceneObject.GetComponentInChildren<global::Nebrix.Gui.PointMesh_sphere>(true)!;
        // The ball is shown for one frame beforehand because its points must exist before a later
        // showing can scatter them.
        ball.SceneObject.SetActive(true);
        Host.Frame();
        Assert.Equal(251, ball.Transform.ChildCount);
        ball.SceneObject.SetActive(false);
        var mgr = UIManager.Instance;
        var spots = new List<System.Numerics.Vector3>();
        for (int i = 0; i < 2; i++)
        {
            mgr.ShowUI(UI.UISwitchScene, null, null);
            Host.Frame();
            Assert.True(ball.SceneObject.ActiveSelf);
            spots.Add(ball.Transform.GetChild(0).LocalPosition);
            // All still close together: at most a frame or two of flight (2.1 units a second) from one spot.
            for (int k = 1; k < 251; k++)
                Assert.True(System.Numerics.Vector3.Distance(spots[^1], ball.Transform.GetChild(k).LocalPosition) < 0.15f);
            mgr.HideUI(UI.UISwitchScene, null);
            Host.Run(0.5f);
            Assert.False(ball.SceneObject.ActiveSelf);
        }
        Assert.NotEqual(spots[0], spots[1]);
    }
}
