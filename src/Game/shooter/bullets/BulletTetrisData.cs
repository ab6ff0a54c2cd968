namespace Nebrix.Shooter;

/// <summary>The tetris pieces and blocks: no fields of their own.</summary>
[Serializable]
public class BulletTetrisData : BulletData
{
    public BulletTetrisData() => m_type = Bullet_type.tetris;

    public override bool CheckValidCore(string mark) => true;
}
