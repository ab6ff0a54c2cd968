namespace Nebrix.Shooter;

/// <summary>The straight shot; it leaves once well above the playfield.</summary>
public class PlayerNormalBullet : PlayerBullet
{
    public static int s_HURT = 2;

    public override int GetHurtNum() => s_HURT;

    /// <summary>Above 1.3 playfield heights in world y.</summary>
    public override bool isOutside(Transform node) => node.Position.Y > 1.3f * NebrixCoord.GetWorldRect().Height;

    protected override void FixedUpdate()
    {
        if (!playing) return;
        if (isOutside(Transform))
        {
            CleanCache();
            return;
        }
        move();
        hitBoss();
    }
}
