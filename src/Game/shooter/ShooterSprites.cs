using System.Numerics;

/// <summary>Sprites of the shooter: atlas pictures by name and the level backgrounds, each loaded once.</summary>
public static class ShooterSprites
{
    public const string AtlasBullet = "bullet";
    public const string AtlasNebrix = "nebrix";

    static readonly Dictionary<string, Sprite?> s_loose = new(StringComparer.Ordinal);

    /// <summary>The picture of an atlas; null (the atlas logs once) when it is missing.</summary>
    public static Sprite? Get(string atlas, string name) => SpriteAtlas.LoadBuiltIn(atlas)?.GetSprite(name);

    /// <summary>A loose image by its path without extension ("bg/nebrix/bg_1"), as one sprite; null (logged) when missing.</summary>
    public static Sprite? Loose(string path)
    {
        lock (s_loose)
        {
            if (s_loose.TryGetValue(path, out var s)) return s;
            string? file = Resources.Resolve(path, new[] { ".png", ".jpg" });
            var tex = file == null ? null : Texture.Decode(path, File.ReadAllBytes(file));
            s = tex == null ? null : Sprite.FromTexture(tex);
            if (s == null) Log.Error("no image " + path);
            s_loose[path] = s;
            return s;
        }
    }

    /// <summary>A sprite renderer on obj showing the picture, at a draw category's first order.</summary>
    public static SpriteRenderer Add(SceneObject obj, Sprite? sprite, GameOrderType order, int slot = 0)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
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

    internal static Vector3 One => Vector3.One;
}
