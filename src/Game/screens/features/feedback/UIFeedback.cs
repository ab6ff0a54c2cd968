using System.Collections;
using System.Globalization;

namespace Nebrix.Screens;

/// <summary>
/// The feedback form: a free text of at least 32 characters goes to the server as a mail of kind "feedback",
/// a configured number of times a day and never the same text twice in one run. Bad words are masked as the
/// player types, so a masked text is what travels.
/// </summary>
public partial class UIFeedback : UIBase
{
    public const int MinLength = 32;
    /// <summary>
    /// Longest text in 16-bit units. Three UTF-8 bytes at most per unit keep it inside the server's 4000-byte
    /// limit for a feedback mail, so a text the form lets through is never turned away on the wire.
    /// </summary>
    public const int MaxLength = 1000;
    /// <summary>Typing time of the tip, seconds.</summary>
    public const float TIME = 3.5f;

    public Transform? m_trArea;
    public Transform? m_trTips;
    public InputFieldHelper? m_inputContent;

    SceneObject? m_resolved;

    protected override void Awake() => resolve();

    void resolve()
    {
        if (m_resolved == SceneObject) return;
        m_resolved = SceneObject;
        m_trArea = UINodes.Node(Transform, "area");
        m_trTips = UINodes.Node(m_trArea, "tips");
        m_inputContent = UINodes.Find<InputFieldHelper>(m_trArea, "content/InputField");
        TextHelper.SetText(m_trArea, "title/text", LanLogic.Instance.Get("ui_feedback"));
        TextHelper.SetText(m_trArea, "content/leftText", LanLogic.Instance.Get("ui_email_main"));
        m_inputContent?.SetDefaultText(LanLogic.Instance.Get("ui_please_input"));
        m_inputContent?.SetListener_onChange(onChangeInput);
    }

    public override void OnBeforeShow() => resolve();

    public override void OnAfterShow()
    {
        ButtonHelper.Bind(Transform, "btnClose", Close);
        Helper.SetButtonText(UINodes.Node(m_trArea, "btnSend"), LanLogic.Instance.Get("ui_send"));
        ButtonHelper.Bind(m_trArea, "btnSend", onClickSend);
        StartCoroutine(co_tip());
    }

    public override void OnAfterHide() { }

    void onChangeInput(string text)
    {
        string masked = BadWordsLogic.Instance.Filter(text ?? "", 1, "*");
        if (masked != text) m_inputContent?.SceneObject.GetComponent<InputField>()?.SetTextWithoutNotify(masked);
    }

    /// <summary>The toast for a text too short or too long to send, else the empty text.</summary>
    public string checkValide()
    {
        string text = m_inputContent?.GetFinalText() ?? "";
        if (text.Length < MinLength) return LanLogic.Instance.Get("tips_min_input_count").Replace("<1>", MinLength.ToString(CultureInfo.InvariantCulture));
        if (text.Length > MaxLength) return LanLogic.Instance.Get("tips_max_input_count").Replace("<1>", MaxLength.ToString(CultureInfo.InvariantCulture));
        return "";
    }

    void onClickSend()
    {
        if (!EmailLogic.Instance.IsFeedbackTodayCount_ok())
        {
            FeatureFx.Toast(LanLogic.Instance.Get("tips_feedback_toomuch").Replace("<1>", EmailLogic.MaxOneDay().ToString(CultureInfo.InvariantCulture)));
            return;
        }
        string problem = checkValide();
        if (problem != "")
        {
            FeatureFx.Toast(problem);
            return;
        }
        // Text set without typing has not passed the mask yet.
        string text = BadWordsLogic.Instance.Filter(m_inputContent?.GetFinalText() ?? "", 1, "*");
        var pack = new msg.EmailPack
        {
            email_detail = new msg.OneEmail_detail { content = text },
            email_simple = new msg.OneEmail_simple
            {
                kind = Shared.Email_feedback,
                title = LanLogic.Instance.Get("tips_feedback_title_from_player").Replace("<1>", PlayerLogic.Instance.GetNickname()),
                lan = LanLogic.Instance.GetLanToServer(),
            },
        };
        if (EmailLogic.Instance.IsFeedbackSended(text))
        {
            FeatureFx.Toast(LanLogic.Instance.Get("tips_send_success"));
            return;
        }
        MsgManager.Instance.SendFeedback(pack, _ =>
        {
            EmailLogic.Instance.OnSendFeedbackOK(text);
            FeatureFx.Toast(LanLogic.Instance.Get("tips_send_success"));
        });
    }

    IEnumerator co_tip()
    {
        var mascot = m_trTips?.GetComponentInChildren<WidgetMascot>(true);
        mascot?.StartSpeak();
        var target = UINodes.Find<TextHelper>(m_trArea, "tips/txt2/text");
        if (target == null) { mascot?.StopSpeak(); yield break; }
        target.text = "";
        string text = LanLogic.Instance.Get("tips_feedback_desc");
        string anim = Tools.Format.RemoveAllTxtFormat(text);
        float d = TIME / Math.Max(1, anim.Length);
        for (int i = 1; i <= anim.Length; i++)
        {
            AudioManager.Instance?.PlayWrapped(AudioName.wrapped_text_print);
            target.text = anim.Substring(0, i);
            yield return new WaitForSeconds(Rand.Range(0.5f * d, 1.5f * d));
        }
        target.text = text;
        mascot?.StopSpeak();
    }
}
