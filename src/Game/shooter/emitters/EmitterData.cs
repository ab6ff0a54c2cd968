using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// The emitter record of a pattern: when it fires (window, interval curve), where it sits (offset from the
/// boss, motion path and animation cycle) and at which angle. Each kind derives from it; its constructor
/// takes the pattern's bullet kind because some kinds pick their defaults by it.
/// </summary>
[Serializable]
public abstract class EmitterData
{
    /// <summary>The smallest |m_repeatTime| that validation accepts (seconds).</summary>
    public static float S_MIN_repeatTime = 2;

    public int m_version = 1;
    /// <summary>Pattern-clock time at which the emit window opens.</summary>
    public float m_startTime_s;
    /// <summary>Pattern-clock time at which the window closes (inclusive).</summary>
    public float m_endTime_s = Consts.s_play.m_maxTime_s;
    /// <summary>Offset from the boss in normalized playfield units (z unused).</summary>
    public Vector3 m_startPos;
    public EmitterAnimType m_animType = EmitterAnimType.none;
    /// <summary>Angular frequency of the sine paths, radians per unit of animation time.</summary>
    public float m_sin_t = 10;
    /// <summary>Amplitudes of the four harmonics of the sine paths, in playfield widths.</summary>
    public Vector4 m_sin_a = new(0.48f, 0, 0, 0);
    /// <summary>Seconds of one animation cycle: above 0 repeat, below 0 forth and back, 0 use m_repeatCount.</summary>
    public float m_repeatTime;
    public int m_repeatCount = 1;
    /// <summary>Seconds from one shot to the next.</summary>
    public FloatAnim m_cycleEmit = new(0.4f);
    /// <summary>Angle of the bullets, or of the middle of a fan, in degrees (270 is down).</summary>
    public FloatAnim m_initAng = new(270);
    public Emitter_type m_type;

    protected EmitterData(Bullet_type bullet) { }

    /// <summary>The common check, then the kind's own; mark is the pattern's name.</summary>
    public bool CheckValid(string mark) => checkValid(mark) && CheckValidCore(mark);

    public bool checkValid(string mark)
    {
        float max = Consts.s_play.m_maxTime_s;
        if (m_startTime_s >= m_endTime_s)
        {
            Log.Error(string.Format("[{0}] time b:{1}>=e:{2}", mark, NebrixMath.F(m_startTime_s), NebrixMath.F(m_endTime_s)));
            return false;
        }
        if (m_startTime_s < 0 || m_startTime_s > max)
        {
            Log.Error(string.Format("[{0}] m_startTime_s = {1} must between 0 and {2}", mark, NebrixMath.F(m_startTime_s), NebrixMath.F(max)));
            return false;
        }
        if (m_endTime_s < 0 || m_endTime_s > max)
        {
            Log.Error(string.Format("[{0}] m_endTime_s = {1} must between 0 and {2}", mark, NebrixMath.F(m_endTime_s), NebrixMath.F(max)));
            return false;
        }
        if (m_repeatTime != 0 && MathF.Abs(m_repeatTime) < S_MIN_repeatTime)
        {
            Log.Error(string.Format("[{0}] m_repeatTime is {1} < min {2} ", mark, NebrixMath.F(m_repeatTime), NebrixMath.F(S_MIN_repeatTime)));
            return false;
        }
        return m_cycleEmit.CheckValid("m_cycleEmit", -9999, 9999);
    }

    public abstract bool CheckValidCore(string mark);
}
