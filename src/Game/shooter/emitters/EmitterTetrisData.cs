namespace Nebrix.Shooter;

/// <summary>A falling-block game against the player: the pieces in order, each with its scripted moves.</summary>
[Serializable]
public class EmitterTetrisData : EmitterData
{
    public enum TetrisType { I = 0, J = 1, L = 2, O = 3, Z = 4, T = 5 }

    public enum TetrisControl { r_clock = 0, r_counterClock = 1, m_left = 2, m_right = 3, speedUp = 4 }

    /// <summary>One piece: its shape and its moves in order.</summary>
    [Serializable]
    public struct TetrisDrop
    {
        public TetrisType m_tetrisType;
        public TetrisControl[] m_controls;
    }

    public TetrisDrop[] m_drops = System.Array.Empty<TetrisDrop>();

    public EmitterTetrisData(Bullet_type bullet) : base(bullet) => m_type = Emitter_type.tetris;

    public override bool CheckValidCore(string mark) => m_drops != null && m_drops.Length > 0;
}
