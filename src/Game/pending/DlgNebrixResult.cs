/// <summary>
/// Stand-in of the result dialog until the game screens land. The real one reads the level id and the
/// scores of NebrixManager, sends the result and on close sets the action exit.
/// </summary>
public class DlgNebrixResult : UIBase
{
}
