namespace Nebrix.Shooter;

/// <summary>A bullet that flies straight on its speed curve.</summary>
[Serializable]
public class BulletSingleData : BulletData
{
    public BulletSingleData() => m_type = Bullet_type.single;

    public override bool CheckValidCore(string mark) => true;
}
