/*
 * Covers AnimatorHelper, which plays clips by name, remembers the last one in m_savedAnim and
 * turns event texts such as "MoveOut:Done" into callbacks. Some tests put an Animator or a
 * LegacyAnimation on a scene object and step the headless host so that clips run and raise their
 * events; others pass texts straight to OnEvent. The remembered name drives the replay when an
 * object is enabled again, and a moveout event or Stop ends that.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class AnimatorHelperTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own host.
    /// </summary>
    readonly HeadlessHost _host = new();

    /// <summary>A clip that moves its object to x = 1 over 0.5 s and raises an event at 0.25 s.</summary>
    static AnimationClip clip(string name, string eventText)
    {
        var c = new AnimationClip(name, 0.5f);
        c.AddTrack("", TrackProperty.Position, new AnimationKey(0, Vector3.Zero), new AnimationKey(0.5f, new Vector3(1, 0, 0)));
        c.AddEvent(0.25f, eventText);
        return c;
    }

    static (SceneObject obj, Animator animator, AnimatorHelper helper) withAnimator(params AnimationClip[] clips)
    {
        var obj = new SceneObject("ship");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips(clips);
        var helper = obj.AddComponent<AnimatorHelper>();
        return (obj, animator, helper);
    }

    [Fact]
    public void A_clip_event_reaches_its_callback_with_lower_cased_pairs_and_ends_the_transition()
    {
        var (obj, _, helper) = withAnimator(clip("UIShow", "MoveOut:Done,Shake:2"));
        var got = new List<string>();
        // Keys match in any case: "MOVEOUT" here answers "MoveOut" in the clip. Values arrive
        // lower-cased too, so "Done" becomes "done".
        helper.SetCallback("MOVEOUT", v => got.Add("moveout=" + v), false);
        helper.SetCallback("shake", v => got.Add("shake=" + v), false);

        helper.Play("UIShow", -1, 0);
        Assert.Equal("UIShow", helper.m_savedAnim);
        // Enough frames to pass the event at 0.25 s and the end at 0.5 s, which the final x of 1
        // confirms.
        _host.Frame(40);

        Assert.Equal(new[] { "moveout=done", "shake=2" }, got);
        Assert.Equal("", helper.m_savedAnim);
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// A pair needs exactly one colon, so "a:1:2" and "a" give nothing. Callbacks follow the order
    /// of the text and not of registration, and a key without a callback, as in "c:1,a:3", does not
    /// hold up the next pair.
    /// </summary>
    [Theory]
    [InlineData("a:1,b:2", "a=1|b=2")]
    [InlineData("B:X,A:Y", "b=x|a=y")]
    [InlineData("a:1:2", "")]
    [InlineData("a", "")]
    [InlineData("", "")]
    [InlineData("c:1,a:3", "a=3")]
    public void Event_texts_are_split_into_pairs_left_to_right(string text, string expected)
    {
        var helper = new SceneObject("o").AddComponent<AnimatorHelper>();
        var got = new List<string>();
        helper.SetCallback("a", v => got.Add("a=" + v), false);
        helper.SetCallback("b", v => got.Add("b=" + v), false);
        helper.OnEvent(text);
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void A_second_registration_is_kept_out_unless_it_overrides()
    {
        var helper = new SceneObject("o").AddComponent<AnimatorHelper>();
        string last = "";
        helper.SetCallback("Key", v => last = "first", false);
        using (var log = Log.Capture())
        {
            // "Key" and "key" are one entry. With false the first callback stays and an error is
            // logged; with true the new one takes its place.
            helper.SetCallback("key", v => last = "second", false);
            Assert.True(log.Contains(LogLevel.Error, "eventKey: key is exist, repeat set!"));
        }
        helper.OnEvent("key:1");
        Assert.Equal("first", last);
        helper.SetCallback("KEY", v => last = "third", true);
        helper.OnEvent("key:1");
        Assert.Equal("third", last);
    }

    [Fact]
    public void A_re_enabled_object_replays_its_remembered_state_until_moveout_or_stop()
    {
        var (obj, animator, helper) = withAnimator(clip("x", "none:0"), clip("y", "none:0"));
        Assert.True(helper.HasClip("x"));
        Assert.False(helper.HasClip("z"));
        Assert.Same(animator, helper.GetAnimator());

        helper.Play("x", -1, 0);
        _host.Frame(40);
        // The clip must have ended before the object is switched off. Only then does IsPlaying
        // after switching on prove a replay from time 0.
        Assert.False(animator.IsPlaying());
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("x", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(animator.IsPlaying());
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        helper.OnEvent("moveout:1");
        // Lets the replayed clip run out, so that anything playing after the next switch could
        // only be a new replay.
        _host.Frame(40);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(animator.IsPlaying());

        helper.Play("y", -1, 0);
        helper.Stop();
        // Stop disables the animator itself, and enabling the object again must not undo that. The
        // next Play does.
        Assert.False(animator.Enabled);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(animator.Enabled);

        // With saving off, Play still starts the clip but leaves m_savedAnim empty, so there is
        // nothing to replay.
        helper.m_needSave = false;
        helper.Play("x", -1, 0);
        Assert.True(animator.Enabled);
        Assert.Equal("", helper.m_savedAnim);
    }

    [Fact]
    public void With_only_a_legacy_player_layer_and_time_do_not_apply_and_stop_stops_the_clip()
    {
        var obj = new SceneObject("bullet");
        var legacy = obj.AddComponent<LegacyAnimation>();
        // Without this the clip could start by itself and hide whether the helper's Play did it.
        legacy.PlayAutomatically = false;
        legacy.AddClip(clip("fade", "moveout:1"));
        var helper = obj.AddComponent<AnimatorHelper>();
        int moveouts = 0;
        helper.SetCallback(AnimatorHelper.s_key_moveout, _ => moveouts++, true);

        Assert.True(helper.HasClip("fade"));
        Assert.Null(helper.GetAnimator());
        // Layer 3 and time 0.9 have no effect on a legacy player: the clip starts at 0.
        helper.Play("fade", 3, 0.9f);
        Assert.True(legacy.IsPlayingClip("fade"));
        Assert.Equal(0f, legacy.NormalizedTime, 3);
        helper.Stop();
        Assert.False(legacy.IsPlaying);

        helper.Play("fade", -1, 0);
        _host.Frame(40);
        // The first run was stopped before its event at 0.25 s, so the single moveout belongs to
        // the second run.
        Assert.Equal(1, moveouts);
    }
}
