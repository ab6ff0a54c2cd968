namespace Nebrix.Shooter;

/// <summary>The in-level display as the shooter feeds it; the shooter's screen implements it under its UI id.</summary>
public interface INebrixHud
{
    void OnSetHeart(int n);
    void OnSetScore(int n);
    void OnSetCadan(int n);

    /// <summary>The first level's guide; the action runs when the player has gone through all of it.</summary>
    void ShowGuide(Action onGuideAllFinished);
}
