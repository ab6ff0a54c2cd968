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
    /// The shooter's collision matrix: of its four layers only two pairs meet, enemy bullets with the ship's
    /// hit and graze areas and the ship's shots with the shootable enemies; every other pair with one of them,
    /// the UI and default layers included, is kept apart.
    /// </summary>
    public static void SetupLayers()
    {
        int eb = Layer(Consts.s_layer_2dEnemyBullet), pb = Layer(Consts.s_layer_2dPlayerBullet);
        int enemy = Layer(Consts.s_layer_2dEnemy), player = Layer(Consts.s_layer_2dPlayer);
        if (eb < 0 || pb < 0 || enemy < 0 || player < 0) return;
        foreach (int a in new[] { eb, pb, enemy, player })
            for (int b = 0; b < 32; b++)
            {
                bool meet = (a == eb && b == player) || (a == player && b == eb) || (a == pb && b == enemy) || (a == enemy && b == pb);
                Physics2D.IgnoreLayerCollision(a, b, !meet);
            }
    }

    internal static int Layer(string name) => World.Current.NameToLayer(name);

}
