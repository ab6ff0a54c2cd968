/// <summary>
/// Stand-in of the plug-in bridge: records the calls and callback texts it receives and answers calls from a
/// table that tests fill (empty text otherwise).
/// </summary>
public class SDKManager : Singleton<SDKManager>
{
    public const string GetLanguage = "GetLanguage";

    internal readonly List<string> m_handled = new();
    internal readonly List<string> m_called = new();
    internal readonly Dictionary<string, string> m_answers = new();

    public string CallOSFunc(string method, string content)
    {
        m_called.Add(method + "," + content);
        return m_answers.TryGetValue(method, out var a) ? a : "";
    }

    public void HandleOSFunc(string content) => m_handled.Add(content);
}
