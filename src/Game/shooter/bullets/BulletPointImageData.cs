namespace Nebrix.Shooter;

/// <summary>An endless scrolling chain of pictures drawn with bullets.</summary>
[Serializable]
public class BulletPointImageData : BulletData
{
    public PointImageType[] m_allPointImage = System.Array.Empty<PointImageType>();
    /// <summary>Height of the chain's bottom at the start, fraction of the playfield height.</summary>
    public float m_pointStartPos = 0.5f;
    /// <summary>Scroll speed, world units per second, downward.</summary>
    public FloatAnim m_pointSpeed = new(0.01f);

    public BulletPointImageData() => m_type = Bullet_type.point_image;

    public override bool CheckValidCore(string mark)
    {
        if (m_allPointImage == null || m_allPointImage.Length == 0)
        {
            Log.Error("m_allPointImage.Length");
            return false;
        }
        foreach (var t in m_allPointImage)
        {
            string path = BulletPointImageComponent.PrefabFolder + t;
            if (!Templates.IsRegistered(path))
            {
                Log.Error("file not exist " + path);
                return false;
            }
        }
        return true;
    }
}
