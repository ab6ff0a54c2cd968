namespace Nebrix.Core;

/// <summary>
/// The rewarded-video component the root adds to itself: it initialises the ad service once when it starts
/// and asks the plug-in to show a video.
/// </summary>
public class GoogleAD : Behaviour
{
    // The ad network's identifiers of this build.
    public static string s_app_id = "nebrix-ads-app-android";
    public static string s_AD_unit_id = "nebrix-ads-rewarded-android";
    public static string s_AD_unit_id_test = "nebrix-ads-rewarded-test";
    public static string s_app_id_ios = "nebrix-ads-app-ios";
    public static string s_AD_unit_id_ios = "nebrix-ads-rewarded-ios";
    public static string s_AD_unit_id_testIOS = "nebrix-ads-rewarded-test-ios";

    /// <summary>Whether the ad service has been initialised.</summary>
    internal bool m_started;

    protected override void Start()
    {
        if (m_started) return;
        m_started = true;
        bool test = GameSetting.Instance?.m_testADMob ?? false;
        SDKManager.Instance.CallOSFunc("ADMOB_init", s_app_id + ";" + (test ? s_AD_unit_id_test : s_AD_unit_id));
    }

    /// <summary>Shows a video; with none ready the player gets the "not loaded" toast.</summary>
    public void ShowAd()
    {
        SDKManager.Instance.SetOSFunc(SDKManager.ADMOB_NOTLOADED, _ =>
        {
            SDKManager.s_game?.AddStatistic("adNotLoaded");
            SDKManager.s_game?.ShowTip("tips_ad_notLoaded");
        });
        SDKManager.Instance.CallOSFunc("ADMOB_showRewardAD", "");
    }

    /// <summary>Whether a video is ready to show.</summary>
    public bool IsRewardLoaded() => SDKManager.Instance.CallOSFunc("ADMOB_isLoaded", "") == "true";
}
