namespace Nebrix.Shooter;

/// <summary>
/// Names one fixed step (frame, fixed-step clock and pattern-clock step), so that values every bullet
/// reads in a step are worked out once per step.
/// </summary>
internal struct StepStamp
{
    int _frame, _patternFrame;
    float _fixedTime;
    bool _set;

    public static StepStamp Now() => new()
    {
        _frame = Time.FrameCount,
        _fixedTime = Time.FixedTime,
        _patternFrame = NebrixManager.Instance.UpdateFrame,
        _set = true,
    };

    public readonly bool IsCurrent() =>
        _set && _frame == Time.FrameCount && _fixedTime == Time.FixedTime && _patternFrame == NebrixManager.Instance.UpdateFrame;
}
