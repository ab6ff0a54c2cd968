namespace Nebrix.Shooter;

/// <summary>The shooter's answers to what the layers below ask of it, registered when the root starts.</summary>
public static class ShooterLinks
{
    /// <summary>The settings dialog pauses and resumes the play of the moment.</summary>
    public sealed class PausedPlay : DlgSetting.IPausedPlay
    {
        public void Pause() => NebrixLogic.Instance.Pause();
        public void Resume() => NebrixLogic.Instance.Resume();
    }
}
