using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// Builders of the shooter's scene templates: the game room with its nodes and the templates of every
/// built emitter and bullet kind. Child names are the ones the code looks up.
/// </summary>
public static class ShooterTemplates
{
    /// <summary>
    /// The game room "game_nebrix", built inactive under parent (null: a scene root): "bg", "bullet" with a
    /// node per built bullet kind, "emitter" with a node per built emitter kind, "item", "player" (ship with
    /// "p/shoot", "p/shield", "p/absorbArea" and the graze area "cadan/trigger"), "boss", "playerShoot",
    /// "playerShootEffect" and "effects".
    /// </summary>
    [Template(NebrixLogic.RoomTemplatePath)]
    public static SceneObject BuildRoom(Transform? parent)
    {
        var room = new SceneObject("game_nebrix", parent);
        room.SetActive(false);
        var t = room.Transform;
        ShooterSprites.Add(new SceneObject("bg", t), "", "", GameOrderType.bg);
        var bullet = new SceneObject("bullet", t).Transform;
        foreach (var k in NebrixKinds.AllBullets)
            k.BuildTemplate(new SceneObject(k.Type.ToString(), bullet).Transform);
        var emitter = new SceneObject("emitter", t).Transform;
        foreach (var k in NebrixKinds.AllEmitters)
            k.BuildTemplate(new SceneObject(k.Type.ToString(), emitter).Transform);
        ItemTemplates.Build(new SceneObject("item", t).Transform);
        new SceneObject("playerShoot", t);
        new SceneObject("playerShootEffect", t);
        new SceneObject("effects", t);

        int playerLayer = ShooterSprites.Layer(Consts.s_layer_2dPlayer);
        var ship = new SceneObject("player", t);
        ship.AddComponent<Animator>().Controller = AnimatorController.FromClips(
            AnimationClip.Load(ShipClipFolder + PlayerBehaviour.AnimBorn), AnimationClip.Load(ShipClipFolder + PlayerBehaviour.AnimHide));
        ship.AddComponent<AnimatorHelper>();
        var p = new SceneObject("p", ship.Transform).Transform;
        ShooterSprites.Add(p.SceneObject, ShooterSprites.AtlasNebrix, "ship", GameOrderType.obj, 10);
        var flame = new SceneObject("flame", p);
        flame.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        ShooterSprites.Add(flame, ShooterSprites.AtlasNebrix, "ship_flame", GameOrderType.obj, 9);
        ShipTemplates.AddMuzzles(new SceneObject("shoot", p).Transform);
        ShooterSprites.Add(new SceneObject("shield", p), ShooterSprites.AtlasNebrix, "shield", GameOrderType.obj, 11);
        ShooterSprites.Add(new SceneObject("absorbArea", p), ShooterSprites.AtlasNebrix, "absorbArea", GameOrderType.obj, 1);
        // The hit area is small, the graze area around it wide.
        var hit = ship.AddComponent<CircleCollider2D>();
        hit.IsTrigger = true;
        hit.Radius = ShipHitRadius;
        var cadan = new SceneObject("cadan", ship.Transform);
        var graze = cadan.AddComponent<CircleCollider2D>();
        graze.IsTrigger = true;
        graze.Radius = GrazeRadius;
        if (playerLayer >= 0) ship.Layer = cadan.Layer = playerLayer;
        var trigger = new SceneObject("trigger", cadan.Transform);
        ShooterSprites.Add(new SceneObject("flash", trigger.Transform), ShooterSprites.AtlasNebrix, "graze_flash", GameOrderType.effect);

        var boss = new SceneObject("boss", t);
        var ufo = new SceneObject("p", new SceneObject("ufo", boss.Transform).Transform);
        ufo.AddComponent<Animator>().Controller = AnimatorController.Load(UfoController);
        ufo.AddComponent<AnimatorHelper>();
        ShooterSprites.Add(ufo, ShooterSprites.AtlasNebrix, "ufo", GameOrderType.obj, 20);
        BossTemplates.AddEdge(new SceneObject("edge", boss.Transform).Transform);

        // Components last, so that every node they look up on creation is there.
        room.AddComponent<GameNebrix>();
        ship.AddComponent<PlayerBehaviour>();
        cadan.AddComponent<PlayerCadanBehaviour>();
        t.Find("boss")!.SceneObject.AddComponent<BossBehaviour>();
        return room;
    }

    const string ShipClipFolder = "shooter/";
    const string UfoController = "controllers/ufo";

    public const float ShipHitRadius = 0.08f;
    public const float EmitterCoreScale = 0.5f;
    public const float GrazeRadius = 0.45f;

    /// <summary>An emitter kind's template: a node named after the kind with its component and a core picture "p".</summary>
    public static void EmitterTemplate<T>(Transform kindNode) where T : EmitterComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var core = new SceneObject("p", o.Transform);
        core.Transform.LocalScale = new Vector3(EmitterCoreScale, EmitterCoreScale, 1);
        // Under the saucer: an emitter at the boss shows only where it leaves it.
        ShooterSprites.Add(core, ShooterSprites.AtlasNebrix, "emitter_core", GameOrderType.obj, 15);
        o.AddComponent<T>();
        o.SetActive(false);
    }

    /// <summary>
    /// A bullet kind's template with one picture as its first child; the picture grows in when the bullet
    /// starts and fades out when it is released ("bullet_show", "bullet_hide").
    /// </summary>
    public static void PictureBulletTemplate<T>(Transform kindNode) where T : BulletComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var pic = new SceneObject("p", o.Transform);
        pic.AddComponent<BulletPicture>();
        ShooterSprites.Add(pic, ShooterSprites.AtlasBullet, "", GameOrderType.bullet);
        pic.AddComponent<CapsuleCollider2D>().IsTrigger = true;
        pic.Transform.LocalScale = Vector3.One;
        pic.AddComponent<Animator>().Controller = s_bulletAnims ??= AnimatorController.FromClips(
            AnimationClip.Load(ShipClipFolder + BulletComponent.AnimShow), AnimationClip.Load(ShipClipFolder + BulletComponent.AnimHide));
        pic.AddComponent<AnimatorHelper>();
        o.AddComponent<T>();
        o.SetActive(false);
    }

    static AnimatorController? s_bulletAnims;
}
