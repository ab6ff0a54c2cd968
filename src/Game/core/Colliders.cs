namespace Nebrix.Core;

/// <summary>Kinds of background colliders; the kind sets the depth of its object.</summary>
public enum ColliderType
{
    bg = 0,
    cityBg = 1,
    ground = 2,
    build = 3,
    moveAll = 4,
    menu = 5,
}

/// <summary>Places its object at the depth of its collider kind (bg at z 0, menu at z -0.5).</summary>
public class ColliderBehavior : Behaviour
{
    public ColliderType colliderType;

    protected override void Awake()
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, (int)colliderType * -0.1f);
    }

    /// <summary>Takes effect at the next creation.</summary>
    public void SetColliderType(int type) => colliderType = (ColliderType)type;
}

/// <summary>Box-against-box checks of the background colliders; they report no contacts.</summary>
public static class ColliderManager
{
    public static bool _isCollide(BoxCollider2D a, BoxCollider2D b) => false;

    public static List<BoxCollider2D> DoBoxCollider(BoxCollider2D box, List<BoxCollider2D> others) => new();
}
