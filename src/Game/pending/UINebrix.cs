/// <summary>
/// Stand-in of the shooter's in-level display until the game screens land: records the counter updates
/// and keeps the guide's callback, which <see cref="FinishGuide"/> runs.
/// </summary>
public class UINebrix : UIBase
{
    internal readonly List<string> m_record = new();
    internal Action? m_guideDone;

    public void ShowGuide(Action cb)
    {
        m_record.Add("ShowGuide");
        m_guideDone = cb;
    }

    /// <summary>The player tapped through the last guide step.</summary>
    internal void FinishGuide()
    {
        var cb = m_guideDone;
        m_guideDone = null;
        cb?.Invoke();
    }

    public void OnSetHeart(int n) => m_record.Add("OnSetHeart " + n);
    public void OnSetScore(int n) => m_record.Add("OnSetScore " + n);
    public void OnSetCadan(int n) => m_record.Add("OnSetCadan " + n);
}
