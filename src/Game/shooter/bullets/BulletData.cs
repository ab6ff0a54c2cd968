namespace Nebrix.Shooter;

/// <summary>The bullet record of a pattern: picture, life, speed curve and spin; each kind derives from it.</summary>
[Serializable]
public abstract class BulletData
{
    public int m_version = 1;
    public BulletName m_picName = BulletName.round1_red;
    /// <summary>Seconds over which m_speed is read; with m_dieAtEndTime also the bullet's life.</summary>
    public float m_totalUpdateTime = 4;
    public bool m_dieAtEndTime;
    /// <summary>Speed curve; the displacement per fixed step is speed squared times the playfield width.</summary>
    public FloatAnim m_speed = new(0.05f);
    /// <summary>Spin of the bullet's pictures, degrees per fixed step.</summary>
    public float m_selfRotate;
    public Bullet_type m_type;

    /// <summary>The common check, then the kind's own; mark is the pattern's name.</summary>
    public bool CheckValid(string mark) => checkValid(mark) && CheckValidCore(mark);

    public bool checkValid(string mark)
    {
        if (m_picName == BulletName.none)
        {
            Log.Error(string.Format("[{0}] name:{1}", mark, m_picName));
            return false;
        }
        return true;
    }

    public abstract bool CheckValidCore(string mark);
}
