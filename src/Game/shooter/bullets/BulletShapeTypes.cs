namespace Nebrix.Shooter;

/// <summary>Maze segments; the template of one is "prefab/maze/" followed by the name.</summary>
public enum BulletMazeType
{
    none = 0,
    lb_rp = 1,
    lb_rp2 = 2,
    lb_rp3 = 3,
    lp_rp = 100,
    lp_rp2 = 101,
    lp_rp3 = 102,
    lp_rb = 200,
    lp_rb2 = 201,
    lp_rb3 = 202,
}

/// <summary>Pictures drawn with bullets; the template of one is "prefab/pointImage/" followed by the name.</summary>
public enum PointImageType
{
    none = 0,
    heNanJiaYou = 1,
    zhongGuoJiaYou = 2,
    niceToMeetYou = 3,
}
