namespace Nebrix.Shooter;

/// <summary>A whole formation of pictures that flies as one bullet.</summary>
[Serializable]
public class BulletGroupData : BulletData
{
    public BulletGroupType m_groupType = BulletGroupType.cat1;

    public BulletGroupData() => m_type = Bullet_type.group;

    public override bool CheckValidCore(string mark)
    {
        if (m_groupType != BulletGroupType.none) return true;
        Log.Error(string.Format("{0} m_groupType {1}", "[" + mark + "]", m_groupType));
        return false;
    }
}
