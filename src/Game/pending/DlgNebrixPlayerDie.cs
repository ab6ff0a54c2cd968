/// <summary>
/// Stand-in of the death dialog until the game screens land. The real one revives (after 15 frames:
/// NebrixLogic.CleanAll(false), action levelContinue, NebrixManager.StartUpdate(true, 0)) or exits.
/// </summary>
public class DlgNebrixPlayerDie : UIBase
{
}
