using System.Numerics;

namespace Nebrix.Shooter;

/// <summary>
/// A formation flying on the standard step as one bullet. It ignores the standard step's answer and is
/// released only once it is 500 pixels off the screen (or by its pattern's clean-up).
/// </summary>
public class BulletGroupComponent : BulletComponent
{
    public const float GroupOutsideMargin = 500;
    public const string PrefabFolder = "prefab/widget/group_";

    public override bool OnFixUpdateCore()
    {
        onFixUpdate_base();
        if (m_nebrix == null) return true;
        return NebrixCoord.IsOutside_game2d(m_nebrix.m_bulletFactory.GetWorldPosition(Transform), GroupOutsideMargin);
    }

    /// <summary>The group template: an empty holder with the component, filled with the formation at warm-up.</summary>
    public static void Template(Transform kindNode)
    {
        var o = new SceneObject(kindNode.SceneObject.Name, kindNode);
        o.AddComponent<BulletGroupComponent>();
        o.SetActive(false);
    }

    /// <summary>Warm-up of the pool's first object: the record's formation is copied under it, turned by +90 degrees.</summary>
    public static void PrepareFirst(BulletFactory factory, BulletComponent first)
    {
        first.Transform.Position = Vector3.Zero;
        var type = (factory.m_nebrix.m_bulletData as BulletGroupData)?.m_groupType ?? BulletGroupType.none;
        string path = PrefabFolder + type;
        var formation = ResourceManager.Instance.LoadPrefab(path, first.Transform, true);
        if (formation == null)
        {
            Log.Error("Init prefab " + path);
            return;
        }
        formation.SetActive(true);
        var tr = formation.Transform;
        tr.LocalPosition = Vector3.Zero;
        tr.LocalScale = Vector3.One;
        tr.LocalEulerAngles = new Vector3(0, 0, 90);
        int layer = first.SceneObject.World.NameToLayer(Consts.s_layer_2dEnemyBullet);
        var pics = new List<Transform>();
        foreach (var r in formation.GetComponentsInChildren<SpriteRenderer>(true))
        {
            var c = r.SceneObject.GetComponent<CapsuleCollider2D>();
            if (c != null && r.Sprite != null) c.Size = r.Sprite.WorldSize * COLLIDER_SCALE;
            if (layer >= 0) r.SceneObject.Layer = layer;
            pics.Add(r.Transform);
        }
        first.m_pictures = pics.ToArray();
    }

    // ---------- formation templates: pictures on a small grid, the formation flying along +x after its turn ----------

    const float Gap = 0.32f;
    // The pictures are drawn smaller than a lone bullet's so that the formation's outline reads.
    const float PictureScale = 0.6f;

    [Template(PrefabFolder + "line1")]
    static SceneObject BuildLine1(Transform parent) => formation("group_line1", parent, "round1_blue",
        new (float, float)[] { (-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0) });

    [Template(PrefabFolder + "arrow1")]
    static SceneObject BuildArrow1(Transform parent) => formation("group_arrow1", parent, "star1_orange",
        new (float, float)[] { (0, -1), (-1, 0), (1, 0), (-2, 1), (2, 1), (0, 0), (0, 1), (0, 2) });

    [Template(PrefabFolder + "dog1")]
    static SceneObject BuildDog1(Transform parent) => formation("group_dog1", parent, "round3_orange",
        new (float, float)[] { (-2, 2), (-2, 1), (2, 2), (2, 1), (-1, 1), (0, 1), (1, 1), (-1, 0), (1, 0), (0, -0.5f), (-1, -1.2f), (0, -1.5f), (1, -1.2f) });

    [Template(PrefabFolder + "cat1")]
    static SceneObject BuildCat1(Transform parent) => formation("group_cat1", parent, "round4_pink",
        new (float, float)[] { (-1.5f, 2), (1.5f, 2), (-2, 1), (-1, 1), (0, 1), (1, 1), (2, 1), (-2, 0), (-0.8f, 0.2f), (0.8f, 0.2f), (2, 0), (-1, -1), (0, -0.6f), (1, -1), (0, -1.4f) });

    static SceneObject formation(string name, Transform parent, string picture, (float x, float y)[] cells)
    {
        var root = new SceneObject(name, parent);
        for (int i = 0; i < cells.Length; i++)
        {
            var o = new SceneObject("b_" + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(cells[i].x * Gap, cells[i].y * Gap, 0);
            o.Transform.LocalScale = new Vector3(PictureScale, PictureScale, 1);
            ShooterSprites.Add(o, ShooterSprites.AtlasBullet, picture, GameOrderType.bullet);
            o.AddComponent<CapsuleCollider2D>().IsTrigger = true;
        }
        return root;
    }
}
