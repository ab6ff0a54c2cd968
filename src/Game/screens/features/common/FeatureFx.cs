using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// The effects the feature screens ask for that live in widgets of their own: the coin burst and the world
/// point of the top bar's coin icon. The widgets set the hooks; without them a burst is only logged and coins
/// fly to the top of the canvas.
/// </summary>
public static class FeatureFx
{
    /// <summary>Plays a burst of count coins at a world point under the parent.</summary>
    public static Action<Transform, Vector3, int>? s_coinBurst = coinBurst;
    /// <summary>World point of the top bar's coin icon, or null when the bar is not shown.</summary>
    public static Func<Vector3?>? s_topCoinTarget = topCoinTarget;

    /// <summary>Shows a pop-up tip (title, content) anchored at a rect.</summary>
    public static Action<RectTransform, string, string>? s_widgetTip = widgetTip;

    static FeatureFx() => GameState.Register(() =>
    {
        s_coinBurst = coinBurst;
        s_topCoinTarget = topCoinTarget;
        s_widgetTip = widgetTip;
        s_tips.Clear();
        s_bursts.Clear();
    });

    static void coinBurst(Transform parent, Vector3 at, int count) => Tools.Widget.ShowWidgetCoins(parent, at, count);

    static Vector3? topCoinTarget() =>
        UIManager.Instance.GetUI(UI.UITop) is UITop top && top.GetTrCoin() is { } icon ? icon.Position : null;

    static void widgetTip(RectTransform at, string title, string content) => Tools.Widget.ShowWidgetTip(title, content, at);

    /// <summary>Tips shown, for the screens' tests: (title, content).</summary>
    internal static readonly List<(string title, string content)> s_tips = new();

    public static void ShowWidgetTip(RectTransform at, string title, string content)
    {
        s_tips.Add((title, content));
        if (s_widgetTip != null) s_widgetTip(at, title, content);
        else Log.Info("tip " + title + ": " + content);
    }

    /// <summary>Bursts started, for the screens' tests: (parent path, world point, count).</summary>
    internal static readonly List<(string parent, Vector3 at, int count)> s_bursts = new();

    public static void ShowWidgetCoins(Transform parent, Vector3 at, int count)
    {
        s_bursts.Add((Tools.EngineExt.GetPath(parent), at, count));
        if (s_coinBurst != null) s_coinBurst(parent, at, count);
        else Log.Info("coin burst " + count);
    }

    /// <summary>The top bar's coin icon; else a point above the top edge of the canvas.</summary>
    public static Vector3 TopCoinTarget(Transform canvasChild)
    {
        var p = s_topCoinTarget?.Invoke();
        if (p != null) return p.Value;
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas as RectTransform : null;
        if (canvas == null) return canvasChild.Position;
        var corners = new Vector3[4];
        canvas.GetWorldCorners(corners);
        return (corners[1] + corners[2]) / 2;
    }

    /// <summary>The device's local date now (the clock and zone the time tools use).</summary>
    public static DateTime LocalToday()
    {
        var utc = DateTime.SpecifyKind(Tools.Time.UtcNow(), DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, Tools.Time.Zone).Date;
    }

    /// <summary>A toast through the toast screen (called up or shown).</summary>
    public static void Toast(string text) =>
        UIManager.Instance.CallUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(text));

}
