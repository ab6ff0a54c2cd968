using System.Globalization;

namespace Nebrix.Gui;

/// <summary>
/// Settings: music and sound volumes, the language (which takes effect at the next start) and the version
/// line. Opened during a level it pauses play; after it hid, a countdown of 2 leads back into play.
/// </summary>
public partial class DlgSetting : UIBase
{
    public int m_lastSound_frame;
    public Transform? m_sliderBGM;
    public Transform? m_sliderSound;

    public static readonly string[] s_lans = { "cn", "tc", "en" };
    /// <summary>The language shown as chosen while none is stored.</summary>
    public const string s_defaultLan = "tc";

    static bool inShooter => AppRoot.s_subScene == Consts.SubScene_nebrix;

    /// <summary>The play that stops while the dialog is open over the shooter.</summary>
    public interface IPausedPlay
    {
        void Pause();
        void Resume();
    }

    /// <summary>The shooter registers its play when the root starts.</summary>
    public static IPausedPlay? s_play;

    protected override void Start()
    {
        var lan = LanLogic.Instance;
        m_sliderBGM = Transform.FindChecked("area/layout/bgm");
        m_sliderSound = Transform.FindChecked("area/layout/sound");
        var audio = AudioManager.Instance;
        setupRow(m_sliderBGM, "ui_setting_music", audio?.GetBGM_volume() ?? 100, onBgm);
        setupRow(m_sliderSound, "ui_setting_sound", audio?.GetSound_volume() ?? 100, onSound);

        var lanRow = Transform.FindChecked("area/layout/lan");
        if (lanRow != null)
        {
            TextHelper.SetText(lanRow, "txt", lan.Get("ui_language"));
            foreach (var code in s_lans)
            {
                var btn = lanRow.FindChecked("btns/btn" + code);
                if (btn == null) continue;
                TextHelper.SetText(btn, "text", lan.Get("ui_lan_" + code));
                string c = code;
                btn.SceneObject.GetComponent<ButtonHelper>()?.SetListener(() => onLan(c));
            }
        }
        markLan();

        var version = GameSetting.Instance?.m_version ?? "";
        TextHelper.SetText(Transform, "area/crc", string.Format(CultureInfo.InvariantCulture, "apk:{0} res:{1}", version, GameSetting.GetLocalResVersion()));
        TextHelper.SetText(Transform, "area/title/text", lan.Get("ui_setting"));
        Transform.FindComponent<ButtonHelper>("area/title/btnClose")?.SetListener(Close);
    }

    static void setupRow(Transform? row, string key, int volume, Action<float> handler)
    {
        if (row == null) return;
        TextHelper.SetText(row, "txt", LanLogic.Instance.Get(key));
        TextHelper.SetText(row, "count", volume.ToString(CultureInfo.InvariantCulture));
        var slider = row.FindComponent<Slider>("slider");
        if (slider == null) return;
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.Value = volume;
        // The listener comes after the value, so the first value reaches no handler.
        Tools.EngineExt.SetSliderListener(slider, handler);
    }

    static string storedLan() => SaveDataManager.Instance.Get_str_kv(SaveDataManager.Type.lan, s_defaultLan);

    void markLan()
    {
        string lan = storedLan();
        foreach (var code in s_lans)
            Transform.Find("area/layout/lan/btns/btn" + code + "/selected")?.SceneObject.SetActive(code == lan);
    }

    void onBgm(float v)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.SetBGM_volume((int)v);
        if (m_sliderBGM != null) TextHelper.SetText(m_sliderBGM, "count", audio.GetBGM_volume().ToString(CultureInfo.InvariantCulture));
    }

    void onSound(float v)
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.SetSound_volume((int)v);
        // One click per second of dragging lets the player hear the level.
        if (Time.FrameCount - m_lastSound_frame > 60)
        {
            audio.PlaySound(AudioName.once_click, 100);
            m_lastSound_frame = Time.FrameCount;
        }
        if (m_sliderSound != null) TextHelper.SetText(m_sliderSound, "count", audio.GetSound_volume().ToString(CultureInfo.InvariantCulture));
    }

    void onLan(string code)
    {
        if (storedLan() == code)
        {
            AudioManager.Instance?.PlaySound(AudioName.once_click, 100);
            return;
        }
        DlgCommonHelper.Instance.Reset().SetBtnCount(2).SetDesc(LanLogic.Instance.Get("tips_language"))
            .SetRightCallback(() =>
            {
                SaveDataManager.Instance.Set_str_kv(SaveDataManager.Type.lan, code);
                LanLogic.Instance.SetLan(code);
                Tools.EngineExt.ExitApp();
            })
            .Show();
    }

    public override void OnBeforeShow()
    {
        if (inShooter) s_play?.Pause();
    }

    public override void OnAfterHide()
    {
        if (!inShooter) return;
        Tools.Widget.ShowWidgetCountdown(2, () => s_play?.Resume());
    }
}
