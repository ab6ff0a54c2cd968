using System.Text.Json;

namespace Nebrix.Shooter;

/// <summary>An endless scrolling chain of maze segments, recycled from the bottom to the top.</summary>
[Serializable]
public class BulletMazeData : BulletData
{
    /// <summary>The chain's segments in order, as <see cref="BulletMazeType"/> names.</summary>
    public StrGroup m_allMaze = StrGroup.s_create(BulletMazeType.none);
    /// <summary>Height of the chain's bottom at the start, fraction of the playfield height.</summary>
    public float m_startPos = 0.2f;
    /// <summary>Scroll speed, world units per second, downward.</summary>
    public FloatAnim m_wholeSpeed = new(0.6f);
    /// <summary>Shuffle the segments at the start and at each recycling.</summary>
    public bool m_isRandom;

    public BulletMazeData() => m_type = Bullet_type.maze;

    public override bool CheckValidCore(string mark)
    {
        var names = m_allMaze?.m_array ?? System.Array.Empty<string>();
        if (names.Length < 3)
        {
            Log.Error("m_allMaze.Length must >=3 ");
            return false;
        }
        foreach (var n in names)
        {
            if (!Enum.TryParse<BulletMazeType>(n, out var t) || t == BulletMazeType.none)
            {
                Log.Error("m_allMaze has none " + JsonSerializer.Serialize(m_allMaze, RecordJson.Options));
                return false;
            }
        }
        foreach (var n in names)
        {
            string path = BulletMazeComponent.PrefabFolder + n;
            if (!Templates.IsRegistered(path))
            {
                Log.Error("file not exist " + path);
                return false;
            }
        }
        return true;
    }
}
