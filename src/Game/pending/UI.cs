/// <summary>Screen ids (stand-in: the screen framework replaces it with the full registry).</summary>
public enum UI
{
    UILogin = 1,
    UIPlay = 2,
    UIMain = 3,
    UITop = 4,
    UISelectTexas = 6,
    UISwitchScene = 7,
    UILoading = 10,
    UINebrix = 12,
    DlgCommon = 20,
    DlgCommonTip = 21,
    DlgSetting = 24,
    DlgNebrixResult = 30,
    DlgNebrixPlayerDie = 31,
}
