namespace Nebrix.Shooter;

/// <summary>Formations of a group bullet; the template of one is "prefab/widget/group_" followed by the name.</summary>
public enum BulletGroupType
{
    none = 0,
    line1 = 1,
    arrow1 = 2,
    dog1 = 10,
    cat1 = 15,
}
