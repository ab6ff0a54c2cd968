using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// An enemy bullet: taken from its pattern's pool, started at a point and angle, stepped once per pattern
/// step by its emitter and handed back when a step answers true. Each kind derives from it.
/// </summary>
public class BulletComponent : Behaviour
{
    /// <summary>Bullets started since the pattern clock last started; part of each bullet's name.</summary>
    public static int s_id;

    static BulletComponent() => GameState.Register(() => s_id = 0);
    /// <summary>A picture's collider is this much of the picture's size.</summary>
    public static float COLLIDER_SCALE = 0.8f;
    /// <summary>Pixels beyond the screen edge after which the standard step releases a bullet.</summary>
    public const float OutsideMargin = 100;

    /// <summary>The emitter's animation cycle when this bullet started.</summary>
    public int m_create_emitterAnimCnt;
    /// <summary>Pattern time at the start.</summary>
    public float m_createTime;
    public Vector3 m_createPos;
    /// <summary>Seconds since the start, advanced by the fixed step in each step.</summary>
    public float m_lifeTime;
    /// <summary>Direction of travel in degrees, counter-clockwise from +x.</summary>
    public float m_ang_deg;
    /// <summary>Speed value of the latest step.</summary>
    public float m_speed;
    public NebrixPattern? m_nebrix;
    public string m_id = "";

    /// <summary>Index in the pool's list, for the pool's free-slot hint.</summary>
    internal int m_poolIndex = -1;
    /// <summary>The picture nodes that spin (set when the pool prepares the bullet).</summary>
    internal Transform[] m_pictures = System.Array.Empty<Transform>();
    /// <summary>The picture the pool put on the bullet.</summary>
    public BulletName m_picName;

    /// <summary>State every animation helper of a bullet plays when it starts.</summary>
    public const string AnimShow = "bullet_show";
    /// <summary>State played on release; its "moveout" event frees the bullet.</summary>
    public const string AnimHide = "bullet_hide";

    // The animation helpers and colliders of the bullet's hierarchy, found on first need (copies remap them).
    internal AnimatorHelper[]? m_anims;
    internal Collider2D[]? m_colliders;
    // The "moveout" callback of the hide, made once per object.
    [NotCloned] Action<string>? m_onHidden;

    float _dirAng = float.NaN;
    Vector2 _dir;

    internal AnimatorHelper[] GetAnims() => m_anims ??= SceneObject.GetComponentsInChildren<AnimatorHelper>(true).ToArray();

    Collider2D[] colliders() => m_colliders ??= SceneObject.GetComponentsInChildren<Collider2D>(true).ToArray();

    /// <summary>Switches the bullet's colliders: off while it fades out, so a vanishing bullet hits nothing.</summary>
    internal void SetCollidersEnabled(bool on)
    {
        var cs = colliders();
        for (int i = 0; i < cs.Length; i++) cs[i].Enabled = on;
    }

    /// <summary>
    /// Plays the hide on every helper; the first one's "moveout" frees the bullet. Until then it stays active,
    /// unstepped and not handed out. False when the bullet has no helper.
    /// </summary>
    internal bool PlayHide()
    {
        var anims = GetAnims();
        if (anims.Length == 0) return false;
        SetCollidersEnabled(false);
        for (int i = 0; i < anims.Length; i++) anims[i].Play(AnimHide, -1, 0);
        anims[0].SetCallback(AnimatorHelper.s_key_moveout, m_onHidden ??= onHidden, true);
        return true;
    }

    void onHidden(string _)
    {
        if (m_nebrix != null) m_nebrix.m_bulletFactory.Free(this);
        else BulletFactory.Free(null, this);
    }

    /// <summary>Starts a bullet that the pool handed out at a world point with a direction in degrees.</summary>
    public void Init(NebrixPattern nebrix, Vector3 initpos, float finalAng_deg)
    {
        m_nebrix = nebrix;
        m_create_emitterAnimCnt = nebrix.GetEmitter()?.GetEmitterAnim_cnt() ?? 0;
        m_createTime = NebrixManager.Instance.UpdateTime;
        m_createPos = initpos;
        Transform.Position = initpos;
        m_lifeTime = 0;
        m_ang_deg = finalAng_deg;
        Transform.EulerAngles = new Vector3(0, 0, finalAng_deg);
        s_id += 1;
        m_id = string.Format("{0}_{1}_{2}", nebrix.m_emitterData?.m_type, nebrix.m_bulletData?.m_type, s_id);
        SceneObject.Name = m_id;
        var anims = GetAnims();
        if (anims.Length > 0)
        {
            SetCollidersEnabled(true);
            for (int i = 0; i < anims.Length; i++) anims[i].Play(AnimShow, -1, 0);
        }
        InitCore();
    }

    /// <summary>One step; true asks the caller to release the bullet.</summary>
    public bool OnFixUpdate()
    {
        var data = m_nebrix?.m_bulletData;
        if (data == null) return true;
        if (data.m_selfRotate != 0)
        {
            var pics = m_pictures;
            for (int i = 0; i < pics.Length; i++)
            {
                var e = pics[i].LocalEulerAngles;
                pics[i].LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + data.m_selfRotate);
            }
        }
        return OnFixUpdateCore();
    }

    /// <summary>
    /// The standard step: the life advances; the speed is read from the curve; the bullet moves by
    /// speed squared times the playfield width times the speed factor along its direction; true once it is
    /// more than 100 pixels off the screen (or, with m_dieAtEndTime, once its life is over).
    /// </summary>
    public bool onFixUpdate_base()
    {
        var data = m_nebrix?.m_bulletData;
        if (data == null) return true;
        m_lifeTime += Time.FixedDeltaTime;
        float speed;
        if (m_lifeTime >= data.m_totalUpdateTime)
        {
            if (data.m_dieAtEndTime) return true;
            speed = data.m_speed.GetValue(m_lifeTime, 1);
        }
        else speed = data.m_speed.GetValue(m_lifeTime, GetTimeNormalized());
        m_speed = speed;
        if (m_ang_deg != _dirAng)
        {
            float a = m_ang_deg * 0.017453292f;
            _dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _dirAng = m_ang_deg;
        }
        float step = speed * (speed * NebrixCoord.GetWorldLen1() * Buff.GetSpeedBuff());
        var factory = m_nebrix!.m_bulletFactory;
        var pos = factory.GetWorldPosition(Transform);
        pos.X += _dir.X * step;
        pos.Y += _dir.Y * step;
        factory.SetWorldPose(Transform, pos, m_ang_deg);
        return NebrixCoord.IsOutside_game2d(pos, OutsideMargin);
    }

    /// <summary>Life over total time, in [0, 1]; 1 for a total of 0 or less.</summary>
    public float GetTimeNormalized()
    {
        float total = m_nebrix?.m_bulletData?.m_totalUpdateTime ?? 0;
        return total > 0 ? NebrixMath.Clamp01(m_lifeTime / total) : 1;
    }

    public float GetTimeSinceStart() => m_lifeTime;

    public bool IsGroup() => m_nebrix?.m_bulletData?.m_type == Bullet_type.group;

    /// <summary>The kind's start; the base does nothing.</summary>
    public virtual void InitCore() { }

    /// <summary>The kind's step; true asks for release. The base asks at once.</summary>
    public virtual bool OnFixUpdateCore() => true;

    /// <summary>Hands the bullet back to its pool.</summary>
    public virtual void ReleaseSelf()
    {
        if (m_nebrix != null) m_nebrix.m_bulletFactory.Delloc(this);
        else BulletFactory.DellocLoose(this);
    }
}
