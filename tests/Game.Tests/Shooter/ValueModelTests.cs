/*
 * Checks the small value types that drive animated settings: FloatAnim, AnimCurve, CurveData and
 * StrGroup. Most cases come from tables that pair an input time or index with a hand-worked
 * result, with wrap modes passed as numbers and cast to each type's own enum. Each type first maps
 * its input into its range, by clamping, looping or running back and forth, and then reads the
 * value there. The later tests cover input that gives no usable answer, which is logged and
 * answered with a default, and the validity checks.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Game.Tests.Shooter;

/// <summary>Animated numbers, piecewise-linear curves and name sequences, with their checks.</summary>
public class ValueModelTests
{
    /// <summary>
    /// The line from (0, 0) to (1, 1) returns its own input, so each expected value below is simply
    /// the curve time that was reached.
    /// </summary>
    static FloatAnim rising() => new() { m_curve = AnimCurve.Linear(0, 0, 1, 1) };

    /// <summary>
    /// A repeat time other than 0 uses t and ignores n: 3 s at 2 s per pass is 1.5, which wraps to
    /// 0.5. A negative time runs back and forth with 2 s for each direction, so 0.5 s gives 0.25.
    /// Without a repeat time, n is multiplied by the count: 0.4 * 3 = 1.2 wraps to 0.2, and with
    /// -3, 0.6 * 3 = 1.8 folds back to 0.2.
    /// </summary>
    public static TheoryData<string, float, int, float, float, float> FloatAnimCases => new()
    {
        // name, repeatTime, repeatCount, t (seconds), n (life fraction), expected
        { "once", 0, 1, 3, 0.25f, 0.25f },
        { "repeat every 2 s", 2, 1, 3, 0.9f, 0.5f },
        { "forth and back over 2 s", -2, 1, 3, 0.9f, 0.5f },
        { "forth and back rising part", -2, 1, 0.5f, 0.9f, 0.25f },
        { "three passes", 0, 3, 0, 0.5f, 0.5f },
        { "three passes, second pass start", 0, 3, 0, 0.4f, 0.2f },
        { "three forth and back", 0, -3, 0, 0.5f, 0.5f },
        { "three forth and back, falling", 0, -3, 0, 0.6f, 0.2f },
        { "count -1 plays once", 0, -1, 0, 0.7f, 0.7f },
        { "count 0 plays once", 0, 0, 0, 0.7f, 0.7f },
        { "past the end keeps the last key", 0, 1, 0, 1.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(FloatAnimCases))]
    public void FloatAnim_reads_its_curve_at_the_repeated_time(string name, float repeatTime, int repeatCount, float t, float n, float expected)
    {
        var f = rising();
        f.m_repeatTime = repeatTime;
        f.m_repeatCount = repeatCount;
        Assert.True(MathF.Abs(f.GetValue(t, n) - expected) < 1e-4f, name + ": " + f.GetValue(t, n));
    }

    [Fact]
    public void FloatAnim_constant_and_wobble()
    {
        var five = new FloatAnim(5);
        Assert.Equal(5, five.GetValue(123, 0.7f));
        Assert.Equal(5, five.GetValue(-4, 9));
        five.m_randomT = 2;
        five.m_random = new Vector3(1, 2, 4);
        float t = 0.3f;
        // Three sines are added to the constant. At t = 0.3 their angles are 0.6, 1.2 and 2.4, and
        // the factors 1, 0.5 * 2 and 0.25 * 4 each come to 1, so the result is about 5 + 0.565 +
        // 0.932 + 0.675 = 7.172.
        float expected = 5 + MathF.Sin(2 * t) + 0.5f * 2 * MathF.Sin(4 * t) + 0.25f * 4 * MathF.Sin(8 * t);
        Assert.Equal(expected, five.GetValue(t, 0), 4);
    }

    /// <summary>
    /// The number after the keys is the wrap mode past the last key: 0 clamps, 1 loops, 2 runs
    /// back. Two keys at the same time leave a span of zero, which cannot be wrapped, so the first
    /// key's value is the answer.
    /// </summary>
    public static TheoryData<string, AnimKey[], int, float, float> KeyedCurveCases => new()
    {
        // Hermite with flat slopes eases: s = 0.25 gives 3s^2 - 2s^3 = 0.15625
        { "flat slopes ease in", new[] { new AnimKey(0, 0), new AnimKey(1, 1) }, 0, 0.25f, 0.15625f },
        { "flat slopes half way", new[] { new AnimKey(0, 0), new AnimKey(1, 1) }, 0, 0.5f, 0.5f },
        { "matching slopes are a line", new[] { new AnimKey(0, 0, 1, 1), new AnimKey(1, 1, 1, 1) }, 0, 0.25f, 0.25f },
        { "three keys, second segment", new[] { new AnimKey(0, 0), new AnimKey(1, 2), new AnimKey(3, 2) }, 0, 2f, 2f },
        { "before the first key clamps", new[] { new AnimKey(0, 3), new AnimKey(1, 7) }, 0, -1f, 3f },
        { "after the last key clamps", new[] { new AnimKey(0, 3), new AnimKey(1, 7) }, 0, 5f, 7f },
        { "loop wraps past the end", new[] { new AnimKey(0, 0, 1, 1), new AnimKey(1, 1, 1, 1) }, 1, 1.25f, 0.25f },
        { "pingpong comes back", new[] { new AnimKey(0, 0, 1, 1), new AnimKey(1, 1, 1, 1) }, 2, 1.25f, 0.75f },
        { "one key is a constant", new[] { new AnimKey(0.5f, 4) }, 0, 9f, 4f },
        { "keys at one time give the first", new[] { new AnimKey(1, 4), new AnimKey(1, 8) }, 1, 3f, 4f },
        { "no keys give 0", System.Array.Empty<AnimKey>(), 1, 3f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyedCurveCases))]
    public void Keyed_curve_values(string name, AnimKey[] keys, int postWrap, float t, float expected)
    {
        var c = new AnimCurve(keys) { postWrapMode = (CurveWrapMode)postWrap };
        Assert.True(MathF.Abs(c.Evaluate(t) - expected) < 1e-4f, name + ": " + c.Evaluate(t));
    }

    // Three segments from t = 2 to t = 7 whose slopes make each one a straight line: 10 -> 20 -> 5.
    static readonly AnimKey[] s_offsetKeys = { new(2, 10, 0, 5), new(4, 20, 5, -5), new(7, 5, -5, 0) };

    /// <summary>
    /// Wrapping works on the distance from the first key. For loop after, 10.5 - 2 = 8.5 wraps in
    /// the span of 5 to 3.5, which is t = 5.5, halfway from 20 to 5. For pingpong before, 0 - 2 =
    /// -2 mirrors to 2, which is t = 4, the middle key.
    /// </summary>
    public static TheoryData<string, int, int, float, float> OffsetCurveCases => new()
    {
        // name, pre wrap, post wrap, t, expected
        { "first segment, not starting at 0", 0, 0, 3f, 15f },
        { "on the middle key", 0, 0, 4f, 20f },
        { "last of three segments", 0, 0, 5.5f, 12.5f },
        { "before the first key clamps", 0, 0, 1f, 10f },
        { "after the last key clamps", 0, 0, 9f, 5f },
        { "loop after: the span is 5 s from t = 2", 0, 1, 10.5f, 12.5f },
        { "loop before", 1, 0, 0.5f, 12.5f },
        { "pingpong after comes back from the end", 0, 2, 10f, 20f },
        { "pingpong before", 2, 0, 0f, 20f },
    };

    [Theory]
    [MemberData(nameof(OffsetCurveCases))]
    public void Keyed_curve_off_zero_normalises_its_span_and_finds_the_segment(string name, int preWrap, int postWrap, float t, float expected)
    {
        // Each case gets a copy of the keys, so nothing a curve does to its array can reach the
        // static one that the cases share.
        var c = new AnimCurve((AnimKey[])s_offsetKeys.Clone()) { preWrapMode = (CurveWrapMode)preWrap, postWrapMode = (CurveWrapMode)postWrap };
        Assert.True(MathF.Abs(c.Evaluate(t) - expected) < 1e-4f, name + ": " + c.Evaluate(t));
    }

    [Fact]
    public void Keyed_curve_sorts_keys_given_out_of_order()
    {
        // Left unsorted, the segment search would meet the end key first; sorted, the two keys
        // form a line and 0.5 gives 0.5.
        var c = new AnimCurve(new AnimKey(1, 1, 1, 1), new AnimKey(0, 0, 1, 1));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// Mode 0 answers with the last value, 10, on both sides of the points, so also for t = -1.
    /// Mode 1 wraps 3 to 1, which gives 5. Mode 2 folds 3.5 back to 0.5, which gives 2.5.
    /// </summary>
    public static TheoryData<int, float, float> CurveDataCases => new()
    {
        // wrap mode, t, expected for [(0, 0), (2, 10)]
        { 0, 1, 5 },
        { 0, 3, 10 },
        { 1, 3, 5 },
        { 2, 3, 5 },
        { 2, 3.5f, 2.5f },
        { 0, -1, 10 },
        { 0, 2, 10 },
    };

    [Theory]
    [MemberData(nameof(CurveDataCases))]
    public void CurveData_is_piecewise_linear_with_its_wrap_mode(int wrap, float t, float expected)
    {
        var c = new CurveData { m_wrapMode = (CurveData.WrapMode)wrap, m_data = new[] { new Vector2(0, 0), new Vector2(2, 10) } };
        Assert.Equal(expected, c.GetValue(t), 4);
    }

    /// <summary>
    /// The points are unevenly spaced, so the segment must be found by time and not by index. Over
    /// the span of 4, mode 1 takes 6 to 2, a value of 20, and mode 2 takes 7.5 back to 0.5, a value
    /// of 5.
    /// </summary>
    public static TheoryData<int, float, float> CurveData3Cases => new()
    {
        // wrap mode, t, expected for [(0, 0), (1, 10), (3, 30), (4, 0)]
        { 0, 0.5f, 5 },
        { 0, 2, 20 },
        { 0, 3.5f, 15 },
        { 0, 9, 0 },
        { 1, 6, 20 },
        { 2, 5, 30 },
        { 2, 7.5f, 5 },
    };

    [Theory]
    [MemberData(nameof(CurveData3Cases))]
    public void CurveData_of_several_points_interpolates_the_segment_holding_t(int wrap, float t, float expected)
    {
        var c = new CurveData { m_wrapMode = (CurveData.WrapMode)wrap, m_data = new[] { new Vector2(0, 0), new Vector2(1, 10), new Vector2(3, 30), new Vector2(4, 0) } };
        Assert.Equal(expected, c.GetValue(t), 4);
    }

    [Fact]
    public void CurveData_without_points_or_span_answers_without_dividing_by_zero()
    {
        using var log = Log.Capture();
        var empty = new CurveData { m_data = System.Array.Empty<Vector2>() };
        Assert.Equal(0, empty.GetValue(1));
        // A single point has a span of zero, so repeating would divide by it; the point's own
        // value is returned whatever the time.
        var point = new CurveData { m_wrapMode = CurveData.WrapMode.repeat, m_data = new[] { new Vector2(0, 3) } };
        Assert.Equal(3, point.GetValue(5));
        Assert.True(log.Contains(LogLevel.Error, "CurveData"));
    }

    /// <summary>
    /// The index is first divided by the step of 2, so each name holds for two indices. Index 5
    /// becomes 2, one past the end: mode 0 wraps to "a" and mode 1 stays on "b". Mode 2 repeats the
    /// end when it turns, giving a, b, b, a, so index 7 becomes 3 and gives "a".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "a")]
    [InlineData(0, 1, "a")]
    [InlineData(0, 2, "b")]
    [InlineData(0, 3, "b")]
    [InlineData(0, 5, "a")]
    [InlineData(1, 5, "b")]
    [InlineData(2, 5, "b")]
    [InlineData(2, 4, "b")]
    [InlineData(2, 7, "a")]
    public void StrGroup_steps_and_wraps(int wrap, int index, string expected)
    {
        var g = new StrGroup { m_array = new[] { "a", "b" }, m_step = 2, m_wrapMode = (StrGroup.WrapMode)wrap };
        Assert.Equal(expected, g.GetValue(index));
    }

    [Fact]
    public void StrGroup_that_cannot_answer_gives_empty_text_instead_of_dividing_by_zero()
    {
        using var log = Log.Capture();
        Assert.Equal("", new StrGroup { m_array = new[] { "a" }, m_step = 0 }.GetValue(3));
        // A new group has no names to choose from, and the answer is empty text instead of an
        // exception.
        Assert.Equal("", new StrGroup().GetValue(0));
        Assert.True(log.Contains(LogLevel.Error, "StrGroup"));
    }

    [Fact]
    public void StrGroup_of_an_enumeration()
    {
        var g = StrGroup.s_create(Bullet_type.follow);
        Assert.Equal(Enum.GetNames<Bullet_type>(), g.m_pool);
        // The group holds the one name it was created with, so any index leads back to it; the
        // name is then parsed into the enumeration.
        Assert.Equal(Bullet_type.follow, g.GetValue<Bullet_type>(7));
        using var log = Log.Capture();
        var bad = new StrGroup { m_array = new[] { "nosuch" } };
        // A name the enumeration does not know falls back to none and logs an error, so callers
        // get a usable value.
        Assert.Equal(Bullet_type.none, bad.GetValue<Bullet_type>(0));
        Assert.True(log.Contains(LogLevel.Error, "EnumPopup nosuch"));
        // The object is thrown away, since the check is on the error the constructor logs when the
        // chosen name is not in its pool.
        new StrGroup(new List<string> { "x" }, "y");
        Assert.True(log.Contains(LogLevel.Error, "not find y "));
    }

    /// <summary>
    /// Each object breaks one rule, and the logged text is compared letter by letter, spaces
    /// included. The prefix in brackets is the name given by the caller, which tells a reader of
    /// the log which setting is wrong.
    /// </summary>
    [Fact]
    public void Checks_log_the_first_broken_rule()
    {
        using var log = Log.Capture();
        Assert.False(new CurveData { m_data = new[] { new Vector2(0, 0), new Vector2(0.005f, 1) } }.CheckValid("m", -10, 10));
        Assert.True(log.Contains("[m] curve value: (0,0) is too close with (1,0.005)"));
        Assert.False(new CurveData { m_data = new[] { new Vector2(0, 0), new Vector2(1, 20) } }.CheckValid("m", -10, 10));
        Assert.True(log.Contains("[m] curve the (1, 20) keyframe value = 20 must in range [-10, 10]"));
        Assert.False(new FloatAnim(1) { m_repeatTime = 1 }.CheckValid("f", -9, 9));
        Assert.True(log.Contains("[f] m_repeatTime is 1 < min 2 "));
        Assert.False(new FloatAnim { m_curve = new AnimCurve(new AnimKey(0, 1)) }.CheckValid("f", -9, 9));
        Assert.True(log.Contains("[f] curve length = 1"));
        Assert.False(new StrGroup().CheckValid("s", 0, 0));
        Assert.True(log.Contains("[s] m_array length = 0"));
        // A plain constant passes with its repeat time left at 0: the minimum of 2 applies to a
        // repeat time that is set.
        Assert.True(new FloatAnim(3).CheckValid("f", -9, 9));
    }
}
