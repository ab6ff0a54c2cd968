using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// The bar at the top of the lobby: coins, energy with the countdown to the next recovery, the avatar with the
/// nickname and the settings button. It redraws from the data holders' change events and stays up everywhere.
/// </summary>
public partial class UITop : UIBase
{
    public Transform? m_trCoin;
    public Transform? m_trEnergy;
    public Transform? m_trSelf;
    public int m_tmAddCoin = -1;
    Transform? m_trSetting;

    bool m_found;

    protected override void Awake() => findNodes();

    // Nodes are found once, on the first of the awakening and the first show (a new screen is shown before it is activated).
    void findNodes()
    {
        if (m_found) return;
        m_found = true;
        m_trCoin = find("area/btnCoin");
        m_trEnergy = find("area/btnEnergy");
        m_trSelf = find("area/btnSelf");
        m_trSetting = find("area/btnSetting");
        m_trEnergy?.Find("countdown")?.SceneObject.SetActive(false);
        m_trEnergy?.Find("numForAnim")?.SceneObject.SetActive(false);
        ButtonHelper.Bind(m_trEnergy, () => PlayerLogic.Instance.BuyEnergy(false, null));
        ButtonHelper.Bind(m_trSelf, onClickSelf);
        ButtonHelper.Bind(m_trSetting, () => UIManager.Instance.ShowUI(UI.DlgSetting, null, null));
    }

    Transform? find(string path)
    {
        var t = Transform.Find(path);
        if (t == null) Log.Error("no node " + path + " under " + Tools.EngineExt.GetPath(SceneObject));
        return t;
    }

    static void onClickSelf()
    {
        int scene = AppRoot.s_subScene;
        if (scene == Consts.SubScene_main) DlgPlayerInfo.ShowSelf();
        else if (Consts.IsSubScene_game(scene)) DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_not_modify_game"));
    }

    public override void OnBeforeShow()
    {
        findNodes();
        UserEventManager.Instance.AddHandler(UserEventType.dataFortune, onDataFotuneChanged, SceneObject);
        UserEventManager.Instance.AddHandler(UserEventType.dataPlayerInfo, onDataPlayerInfo, SceneObject);
        onDataFotuneChanged(null);
        onDataPlayerInfo(null);
    }

    public override void OnAfterHide() { }

    // The lobby shares the bg layer and is shown after the bar; the bar stays drawn over it.
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent != null && Transform.GetSiblingIndex() != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    void onDataFotuneChanged(object? _)
    {
        var fortune = DataFortune.Instance.Get();
        TextHelper.SetText(m_trCoin?.Find("Text"), Tools.Format.FormatNumber1(fortune.nCoin));
        TextHelper.SetText(m_trEnergy?.Find("num"), Tools.Format.FormatNumber1(fortune.nEnergy));
        OnRepeateTime();
    }

    void onDataPlayerInfo(object? _)
    {
        var info = DataPlayerInfo.Instance.Get();
        TextHelper.SetText(m_trSelf?.Find("Text"), info.strNickname ?? "");
        UIKit.FitLine(m_trSelf?.Find("Text")?.SceneObject.GetComponent<Text>(), UITheme.FontSmall);
        var icon = m_trSelf?.Find("p/icon")?.SceneObject.GetComponent<SpriteHelper>();
        icon?.SetSprite("head", "avatar_" + info.nHeadType.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Energy countdown: hidden at the cap; overdue asks the server to refresh the energy.</summary>
    public override void OnRepeateTime()
    {
        var countdown = m_trEnergy?.Find("countdown");
        var fortune = DataFortune.Instance.Get();
        var cfg = GameConfig.Manager.Instance;
        var max = cfg.Get_rest_rest("max_energy");
        var recover = cfg.Get_rest_rest("energy_recover_s");
        // Without the cap or the step there is no countdown to show and nothing to ask for.
        if (max == null || recover == null || fortune.nEnergy >= max.nValue)
        {
            countdown?.SceneObject.SetActive(false);
            return;
        }
        countdown?.SceneObject.SetActive(true);
        int now = Tools.Time.UnixTime_c2s(Tools.Time.GetUnixTime_client());
        long remain = (long)recover.nValue - ((long)now - fortune.nEnergyLastRecoverTime);
        if (remain >= 0) TextHelper.SetText(countdown, Tools.Format.FormatTime3((int)Math.Min(remain, int.MaxValue)));
        else MsgManager.Instance.SendRefreshEnergy(null);
    }

    /// <summary>The shown top bar's energy-decrease routine, started on the bar; null while the bar is not shown.</summary>
    public static Routine? StartDecEnergy() =>
        UIManager.Instance.GetUI(UI.UITop) is UITop top && UIManager.Instance.IsVisible(UI.UITop) ? top.StartCoroutine(top.PlayDecEnergy()) : null;

    /// <summary>The "-1" that grows and fades over the energy when a level start spends it.</summary>
    public System.Collections.IEnumerator PlayDecEnergy()
    {
        var anim = m_trEnergy?.Find("numForAnim");
        if (anim == null) yield break;
        TextHelper.SetText(anim, "-1");
        anim.SceneObject.SetActive(true);
        anim.LocalScale = Vector3.One;
        Tween.Scale(anim, 5f, 1.1f);
        if (anim.SceneObject.GetComponent<Text>() is { } text)
        {
            var c = text.Color;
            text.Color = new Color(c.R, c.G, c.B, 1f);
            Tween.Fade(text, 0.2f, 1.1f);
        }
        AudioManager.Instance?.PlaySound(AudioName.ui_decEnergy, 100);
        yield return new WaitForSeconds(1.1f);
        anim.SceneObject.SetActive(false);
    }

    /// <summary>Where flying coins land: the coin icon.</summary>
    public Transform? GetTrCoin() => m_trCoin?.Find("p/icon");

}
