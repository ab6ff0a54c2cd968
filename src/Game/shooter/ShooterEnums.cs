namespace Nebrix.Shooter;

/// <summary>Emitter kinds: the record's m_type, the kind line of a level block and the name of the kind's template node.</summary>
public enum Emitter_type
{
    none = 0,
    trail = 1,
    point_single = 2,
    point_multi = 3,
    area_rect = 4,
    area_circle = 5,
    life_single = 6,
    life_multi = 7,
    point_image = 8,
    tetris = 9,
    maze = 10,
    tunnel = 11,
    laser = 12,
    radiation = 13,
}

/// <summary>Enemy bullet kinds: the record's m_type, the kind line of a level block and the name of the kind's node.</summary>
public enum Bullet_type
{
    none = 0,
    single = 1,
    group = 2,
    firework = 3,
    follow = 4,
    point_image = 5,
    tetris = 6,
    maze = 7,
    tunnel = 8,
    laser = 9,
    radiation = 10,
}

/// <summary>Motion paths of an emitter.</summary>
public enum EmitterAnimType
{
    none = 0,
    line_h1 = 1,
    line_h2 = 2,
    circle = 3,
    random1 = 4,
    follow1 = 5,
    line_v1 = 6,
    line_v2 = 7,
    sin_v1 = 8,
    sin_v2 = 9,
    randomH = 10,
    randomV = 11,
}

/// <summary>Tags the lobby's level map shows for a level.</summary>
public enum NebrixTag
{
    none = 0,
    emitter_trail = 1,
    emitter_UFO = 2,
    emitter_point_image = 3,
    emitter_tetris = 4,
    emitter_maze = 5,
    emitter_tunnel = 6,
    emitter_laser = 7,
    emitter_radiation = 8,
    bullet_follow = 100,
    bullet_cat = 101,
    bullet_dog = 102,
    bullet_skull = 103,
}
