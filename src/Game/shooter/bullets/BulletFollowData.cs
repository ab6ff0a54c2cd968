namespace Nebrix.Shooter;

/// <summary>A bullet that re-aims at the ship during a window of its life.</summary>
[Serializable]
public class BulletFollowData : BulletData
{
    /// <summary>Start of the aiming window, seconds of bullet life.</summary>
    public float m_followTime_min = 0.5f;
    /// <summary>End of the aiming window; below m_followTime_min the window never ends.</summary>
    public float m_followTime_max = 0.6f;

    public BulletFollowData() => m_type = Bullet_type.follow;

    public override bool CheckValidCore(string mark) => true;
}
