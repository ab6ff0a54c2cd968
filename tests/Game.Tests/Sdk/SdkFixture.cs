using Game.Tests.Net.Msg;
using Nebrix.Engine;

namespace Game.Tests.Sdk;

/// <summary>
/// The game scene on the headless host (development settings of a googlePlay build of app r1, a temporary
/// writable folder) with a fresh bridge whose plug-in is the desktop one; the root has started.
/// </summary>
public abstract class SdkFixture : MsgFixture
{
    protected SdkFixture() { }

    protected static SDKManager Sdk => SDKManager.Instance;

    protected static DesktopPlugin Desktop => Assert.IsType<DesktopPlugin>(Sdk.Plugin);

    /// <summary>The toast on show and those waiting.</summary>
    protected static IReadOnlyList<string> Toasts
    {
        get
        {
            var tip = UIManager.Instance.GetUI(UI.DlgCommonTip) as DlgCommonTip;
            if (tip == null) return Array.Empty<string>();
            var all = tip.m_allParams.Select(p => p.m_desc).ToList();
            if (tip.m_curParm != null) all.Insert(0, tip.m_curParm.m_desc);
            return all;
        }
    }

    /// <summary>Statistic keys sent so far (the pending one; statistics wait for each other).</summary>
    protected string? PendingStatistic =>
        Msg.m_allSendRecord.TryGetValue(msg.IDMsg.addStatistic, out var r) ? r.m_msgC2S.allMsg.addStatistic?.strKey : null;

    public override void Dispose()
    {
        base.Dispose();
        TellPlayerMark.s_showWidget = global::Tools.Widget.ShowWidgetTellPlayerMark;
    }
}

/// <summary>A plug-in that answers from a table and keeps the calls; it posts nothing.</summary>
sealed class ScriptedPlugin : IPlatformPlugin
{
    public PluginPlatform Platform { get; init; } = PluginPlatform.Android;
    public readonly Dictionary<string, string> Answers = new();
    public readonly List<string> Calls = new();
    public Exception? Throw;

    public string Call(string method, string content)
    {
        Calls.Add(method + "," + content);
        if (Throw != null) throw Throw;
        return Answers.TryGetValue(method, out var a) ? a : "";
    }
}
