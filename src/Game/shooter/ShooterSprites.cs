namespace Nebrix.Shooter;

/// <summary>Sprites, draw orders and physics layers of the shooter's scene objects.</summary>
public static class ShooterSprites
{
    public const string AtlasBullet = "bullet";
    public const string AtlasNebrix = "nebrix";

    /// <summary>The picture of an atlas (an empty atlas: the stand-alone image at that path); null (logged) when missing.</summary>
    public static Sprite? Get(string atlas, string name) => SpriteHelper.s_loadSprite(atlas, name);

    /// <summary>
    /// A sprite renderer on obj with a sprite helper naming its picture (shown at once), at a draw category's
    /// order; an empty image name leaves it without a picture.
    /// </summary>
    public static SpriteRenderer Add(SceneObject obj, string atlas, string image, GameOrderType order, int slot = 0)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        var h = obj.AddComponent<SpriteHelper>();
        h.m_allAtlasName = new[] { atlas };
        h.m_allImageName = new[] { image };
        if (image.Length > 0) r.Sprite = Get(atlas, image);
        SetOrder(r, order, slot);
        return r;
    }

    /// <summary>The sorting order of a draw category (the same as GameOrder gives, without its per-frame check).</summary>
    public static void SetOrder(Renderer r, GameOrderType order, int slot = 0)
    {
        r.SortingLayerName = "default";
        r.SortingOrder = (int)order * GameOrder.s_gap + slot;
    }

    /// <summary>
    /// The shooter's collision matrix: enemy bullets reach only the ship's areas, the ship's shots only the
    /// enemies; bullets never test each other.
    /// </summary>
    public static void SetupLayers()
    {
        string eb = Consts.s_layer_2dEnemyBullet, pb = Consts.s_layer_2dPlayerBullet;
        string enemy = Consts.s_layer_2dEnemy, player = Consts.s_layer_2dPlayer;
        if (World.Current.NameToLayer(eb) < 0) return;
        foreach (var (a, b) in new[] { (eb, eb), (eb, pb), (eb, enemy), (eb, "Default"), (pb, pb), (pb, player), (pb, "Default"), (player, player) })
            Physics2D.IgnoreLayerCollision(a, b, true);
    }

    internal static int Layer(string name) => World.Current.NameToLayer(name);

}
