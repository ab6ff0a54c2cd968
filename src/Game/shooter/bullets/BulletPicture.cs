namespace Nebrix.Shooter;

/// <summary>
/// Marks a picture node of a bullet and holds the picture the pool gave it (a member of the atlas
/// "bullet"); the sprite renderer on the same node shows it.
/// </summary>
public class BulletPicture : Component
{
    public BulletName m_picName;

    /// <summary>Atlas of the bullet pictures.</summary>
    public const string Atlas = "bullet";
}
