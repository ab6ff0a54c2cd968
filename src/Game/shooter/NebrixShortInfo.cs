namespace Nebrix.Shooter;

/// <summary>The summary of one level: the kinds of its patterns and the tags the level map shows.</summary>
[Serializable]
public class NebrixShortInfo
{
    /// <summary>"level_" followed by the level index.</summary>
    public string m_levelKey = "";
    public NebrixShortInfo_one[] m_allNebrix = System.Array.Empty<NebrixShortInfo_one>();
    public NebrixTag[] m_tags = System.Array.Empty<NebrixTag>();
}

/// <summary>The kinds of one pattern of a level summary.</summary>
[Serializable]
public class NebrixShortInfo_one
{
    public Emitter_type m_emitter_type;
    public Bullet_type m_bullet_type;
}
