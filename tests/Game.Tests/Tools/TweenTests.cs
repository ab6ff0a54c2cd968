/*
 * Tests the tween manager through frames of a headless host, so time advances by the frame lengths
 * given here. The constructor resets the manager's shared state and adds a behaviour whose Update
 * steps it; each test then adds tweens and checks positions, rotations or the remaining list,
 * mostly after running frames of a chosen length. Setup order matters: the reset comes first, then
 * the stepper, then one zero-length frame before a test adds its tweens.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Tools;

public class TweenTests : IDisposable
{
    /// <summary>Stands in for the root component: one tween step per frame.</summary>
    sealed class Stepper : Behaviour
    {
        protected override void Update() => TweenManager.Instance.Update();
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the constructor
    /// creates its scene object.
    /// </summary>
    readonly HeadlessHost _host = new();

    public TweenTests()
    {
        TweenManager.ResetForTests();
        new SceneObject("always").AddComponent<Stepper>();
        _host.Frame(1, 0); // the stepper starts
    }

    public void Dispose() => TweenManager.ResetForTests();

    [Fact]
    public void Local_move_lands_exactly_on_its_target_and_is_removed()
    {
        var node = new SceneObject("n");
        TweenManager.Instance.MoveTo(node, new Vector3(10, 0, 0), 1f, false);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Reading after each quarter-second frame checks the linear path too: 10 units over 1
            // s gives 2.5 per step, and the fourth step ends the tween.
            _host.Frame(1, 0.25f);
            seen.Add(node.Transform.LocalPosition.X);
        }
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, seen);
        Assert.Empty(TweenManager.Instance.m_allTweens);
    }

    [Fact]
    public void Last_step_past_the_end_is_set_back_on_the_target()
    {
        var node = new SceneObject("n");
        TweenManager.Instance.MoveTo(node, new Vector3(10, 0, 0), 1f, false);
        // Three steps reach 0.9 s, so X is 9; a fourth makes 1.2 s, where unclamped movement would
        // give 12 instead of 10.
        _host.Frame(3, 0.3f);
        Assert.Equal(9f, node.Transform.LocalPosition.X, 4);
        _host.Frame(1, 0.3f);
        Assert.Equal(new Vector3(10, 0, 0), node.Transform.LocalPosition);
        Assert.Empty(TweenManager.Instance.m_allTweens);
    }

    [Fact]
    public void World_move_under_a_parent_moves_the_world_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c", parent.Transform);
        // The child starts at world (5, 0, 0), so half of the 0.5 s gives (3, 0.5, 0). The end in
        // local space is (1 - 5) / 2 = -2, as the parent is shifted by 5 and scaled by 2.
        TweenManager.Instance.MoveTo(child, new Vector3(1, 1, 0), 0.5f, true);
        _host.Frame(1, 0.25f);
        Assert.True(Vector3.Distance(new Vector3(3, 0.5f, 0), child.Transform.Position) < 1e-4f, child.Transform.Position.ToString());
        _host.Frame(1, 0.25f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), child.Transform.Position) < 1e-4f);
        Assert.Equal(-2f, child.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void The_tween_added_later_wins_the_frame()
    {
        var node = new SceneObject("n");
        TweenManager.Instance.MoveTo(node, new Vector3(10, 0, 0), 1f, false);
        TweenManager.Instance.MoveTo(node, new Vector3(0, 20, 0), 1f, false);
        // Halfway, the first tween alone would give (5, 0, 0); the exact (0, 10, 0) shows that the
        // second overwrites it rather than adding to it.
        _host.Frame(1, 0.5f);
        Assert.Equal(new Vector3(0, 10, 0), node.Transform.LocalPosition);
    }

    [Fact]
    public void Value_tweens_end_on_their_targets()
    {
        var pos = new Tween_position(Vector3.Zero, new Vector3(4, 0, 0), 1f);
        var rot = new Tween_rotation(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1f);
        TweenManager.Instance.AddTween(pos);
        TweenManager.Instance.AddTween(rot);
        _host.Frame(1, 0.5f);
        Assert.Equal(2f, pos.GetCurPosition().X, 4);
        _host.Frame(1, 0.7f);
        Assert.Equal(new Vector3(4, 0, 0), pos.GetCurPosition());
        Assert.Equal(rot.m_rot_tar, rot.GetCurRotation());
        Assert.Empty(TweenManager.Instance.m_allTweens);
    }

    [Fact]
    public void Rotation_turns_about_z_and_lands_on_target()
    {
        var node = new SceneObject("n");
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        TweenManager.Instance.RotTo(node, target, 1f, false);
        _host.Frame(1, 0.5f);
        Assert.Equal(45f, node.Transform.LocalEulerAngles.Z, 2);
        _host.Frame(1, 0.6f);
        Assert.Equal(90f, node.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_tween_whose_node_is_gone_is_dropped_and_a_zero_duration_ends_at_once()
    {
        var node = new SceneObject("n");
        TweenManager.Instance.MoveTo(node, new Vector3(10, 0, 0), 1f, false);
        // The node goes before the tween's first step; the single 0.1 s frame must leave neither
        // it nor the zero-length tween in the list.
        SceneObject.Destroy(node);
        var zero = new Tween_position(Vector3.Zero, Vector3.One, 0f);
        TweenManager.Instance.AddTween(zero);
        _host.Frame(1, 0.1f);
        Assert.Empty(TweenManager.Instance.m_allTweens);
        Assert.Equal(Vector3.One, zero.GetCurPosition());
    }

    [Fact]
    public void Level_load_empties_the_list()
    {
        TweenManager.Instance.AddTween(new Tween_position());
        // No frame runs in between, so the list is emptied by this call and not by a tween step.
        TweenManager.Instance.OnLevelWasLoaded(1);
        Assert.Empty(TweenManager.Instance.m_allTweens);
    }
}
