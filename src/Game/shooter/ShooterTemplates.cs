using System.Numerics;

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
    public static SceneObject BuildRoom(Transform? parent)
    {
        var room = new SceneObject("game_nebrix", parent);
        room.SetActive(false);
        var t = room.Transform;
        new SceneObject("bg", t);
        var bullet = new SceneObject("bullet", t).Transform;
        foreach (var k in NebrixKinds.AllBullets)
            k.BuildTemplate(new SceneObject(k.Type.ToString(), bullet).Transform);
        var emitter = new SceneObject("emitter", t).Transform;
        foreach (var k in NebrixKinds.AllEmitters)
            k.BuildTemplate(new SceneObject(k.Type.ToString(), emitter).Transform);
        new SceneObject("item", t);
        new SceneObject("playerShoot", t);
        new SceneObject("playerShootEffect", t);
        new SceneObject("effects", t);

        var ship = new SceneObject("player", t);
        var p = new SceneObject("p", ship.Transform).Transform;
        new SceneObject("shoot", p);
        new SceneObject("shield", p);
        new SceneObject("absorbArea", p);
        var cadan = new SceneObject("cadan", ship.Transform);
        new SceneObject("trigger", cadan.Transform);
        new SceneObject("boss", t);

        // Components last, so that every node they look up on creation is there.
        room.AddComponent<GameNebrix>();
        ship.AddComponent<PlayerBehaviour>();
        cadan.AddComponent<PlayerCadanBehaviour>();
        t.Find("boss")!.SceneObject.AddComponent<BossBehaviour>();
        return room;
    }

    /// <summary>An emitter kind's template: a node named after the kind with its component and a core picture "p".</summary>
    public static void EmitterTemplate<T>(Transform kindNode) where T : EmitterComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        new SceneObject("p", o.Transform);
        o.AddComponent<T>();
        o.SetActive(false);
    }

    /// <summary>A bullet kind's template with one picture as its first child.</summary>
    public static void PictureBulletTemplate<T>(Transform kindNode) where T : BulletComponent, new()
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        var pic = new SceneObject("p", o.Transform);
        pic.AddComponent<BulletPicture>();
        pic.Transform.LocalScale = Vector3.One;
        o.AddComponent<T>();
        o.SetActive(false);
    }
}
