namespace Nebrix.Shooter;

/// <summary>The pickup templates of the room's "item" node: one child per kind, its first child the template.</summary>
public static class ItemTemplates
{
    public static void Build(Transform item)
    {
        foreach (var (kind, image) in new[] { (ItemBehaviour.ItemType.heart, "pickup_heart"), (ItemBehaviour.ItemType.speedup, "pickup_speedup"), (ItemBehaviour.ItemType.score, "pickup_score") })
        {
            var node = new SceneObject(kind.ToString(), item);
            var t = new SceneObject(kind.ToString(), node.Transform);
            ShooterSprites.Add(t, ShooterSprites.AtlasNebrix, image, GameOrderType.obj, 5);
            t.SetActive(false);
        }
        item.SceneObject.AddComponent<ItemBehaviour>();
    }
}
