namespace nebrixWindow
{
    /// <summary>Marks the pattern-editor classes as one group; it carries nothing itself.</summary>
    public class Helper
    {
    }
}
