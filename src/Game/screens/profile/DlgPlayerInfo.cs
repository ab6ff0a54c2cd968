/*
 * Lets the player choose a nickname and a head and pay to have both changed. OnBeforeShow builds
 * the head buttons, sets texts and handlers and draws the held record through onDataPlayerInfo,
 * which also handles the dataPlayerInfo event. The chosen head has no field of its own: it is the
 * button whose "select" mark is active, set by selectHead and read by SelectedHead. onClickConfirm
 * checks name, price and coins, then asks the player; the callback doModifyPlayerInfo reads name
 * and head afresh and sends them.
 */
using msg;

namespace Nebrix.Screens;

/// <summary>
/// The profile dialog: a new nickname (bad words masked as they are typed) and one of the 22 heads, for the
/// price "changeName_coin", sent as one modifyPlayerInfo request. It redraws from the held player record.
/// </summary>
public partial class DlgPlayerInfo : UIBase
{
    public const int NameMin = 2;
    public const int NameMax = 10;
    public const string PriceKey = "changeName_coin";
    public const string HeadIdKey = "headid";
    /// <summary>The heads in the order of their buttons; 100 and above are male.</summary>
    public static readonly int[] s_allHeadId = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111 };
    /// <summary>
    /// '*' is also the mask that onChangeInput passes to the filter, so a name still holding masked
    /// letters is refused. A space is refused anywhere in the name, not just at its ends.
    /// </summary>
    static readonly char[] s_forbidden = { '\t', ' ', '#', '%', '&', '*', '/', '<', '>', '?', '\\' };

    public Transform? m_trArea;
    public InputFieldHelper? m_input;
    public readonly List<Transform> m_allHead = new();

    protected override void Awake() => findNodes();

    // The before-show step can come before the copy was ever active, so before Awake.
    void findNodes()
    {
        // m_trArea doubles as the done flag: the nodes are looked up and the input listener set
        // once, whether Awake or OnBeforeShow comes first.
        if (m_trArea != null) return;
        m_trArea = Transform.FindChecked("area");
        m_input = m_trArea?.FindComponent<InputFieldHelper>("changeName/InputField");
        m_input?.SetListener_onChange(onChangeInput);
    }

    /// <summary>The price of a change, or null when the rest table has none (changes are then refused).</summary>
    public static int? GetCost() => ProfileData.RestValue(PriceKey);

    public override void OnBeforeShow()
    {
        findNodes();
        var area = m_trArea;
        if (area == null) return;
        TextHelper.SetText(area, "title/text", LanLogic.Instance.Get("ui_modify_playerinfo"));
        TextHelper.SetText(area, "changeName/text", LanLogic.Instance.Get("ui_modify_name"));
        TextHelper.SetText(area, "head/text", LanLogic.Instance.Get("ui_modify_head"));
        ButtonHelper.Bind(area, "title/btnClose", Close);

        // The list is refilled on each show; without this the buttons of earlier shows would stay
        // in it.
        m_allHead.Clear();
        var list = area.FindChecked("head/heads");
        var heads = list == null ? null : Tools.EngineExt.CreateFromWidget(list, 1, new int[s_allHeadId.Length]);
        if (heads != null)
        {
            for (int i = 0; i < heads.Count; i++)
            {
                // Declared inside the loop, so each click handler captures its own button.
                var node = heads[i];
                // Copies and ids pair by index, and the copies are requested by the array's
                // length: index 10 is head 11, index 11 is head 101.
                int id = s_allHeadId[i];
                node.SceneObject.Name = "head" + id;
                ComponentHelper.SetSavedInt(node.SceneObject, HeadIdKey, id);
                node.SceneObject.GetComponentInChildren<SpriteHelper>(true)?.SetSprite("head", "avatar_" + id);
                node.SceneObject.GetComponent<ButtonHelper>()?.SetListener(() => onClickHead(node));
                m_allHead.Add(node);
            }
        }

        var btnCoin = area.FindChecked("btnCoin");
        TextHelper.SetText(btnCoin, "p/text", LanLogic.Instance.Get("ui_confirm_modify"));
        int? cost = GetCost();
        TextHelper.SetText(btnCoin, "coin/text", cost == null ? "-" : Tools.Format.FormatNumber1(cost.Value));
        ButtonHelper.Bind(area, "btnCoin", onClickConfirm);

        UserEventManager.Instance.AddHandler(UserEventType.dataPlayerInfo, onDataPlayerInfo, SceneObject);
        // Draws the held record at once instead of waiting for an event; the argument is not read.
        onDataPlayerInfo(null);
    }

    public override void OnAfterHide() { }

    void onDataPlayerInfo(object? arg)
    {
        var info = DataPlayerInfo.Instance.Get();
        m_input?.SetDefaultText(info.strNickname);
        selectHead(info.nHeadType);
    }

    /// <summary>
    /// Setting each mark by comparison moves the choice in one pass, since the ids are distinct. An
    /// id outside the list clears the marks, and SelectedHead then returns 0.
    /// </summary>
    void selectHead(int id)
    {
        foreach (var head in m_allHead)
        {
            // The list can outlast its buttons, so destroyed ones are skipped.
            if (!head.IsAlive()) continue;
            head.Find("select")?.SceneObject.SetActive(ComponentHelper.GetSavedInt(head.SceneObject, HeadIdKey, 0) == id);
        }
    }

    void onClickHead(Transform node)
    {
        selectHead(ComponentHelper.GetSavedInt(node.SceneObject, HeadIdKey, 0));
        ProfileData.PlayClick();
    }

    void onChangeInput(string text)
    {
        string masked = BadWordsLogic.Instance.Filter(text ?? "", 1, "*");
        // Written back only when masking changed something, so ordinary typing leaves the field
        // alone.
        if (masked != text) m_input?.SetText(masked);
    }

    /// <summary>Why a nickname is refused: the text key, or null when it may be sent.</summary>
    public static string? CheckName(string name)
    {
        // Both bounds are allowed: lengths 2 and 10 pass, 1 and 11 do not. Length counts UTF-16
        // units, so most emoji count as two or more.
        if (name.Length < NameMin || name.Length > NameMax) return "tips_error_nameLen";
        if (name.IndexOfAny(s_forbidden) >= 0) return "tips_error_nameChar";
        return null;
    }

    string finalName()
    {
        string name = m_input?.GetFinalText() ?? "";
        // An empty field means the nickname stays, which lets a player change just the head. The
        // held nickname then goes through CheckName like a typed one.
        return name.Length == 0 ? DataPlayerInfo.Instance.Get().strNickname ?? "" : name;
    }

    void onClickConfirm()
    {
        string? problem = CheckName(finalName());
        if (problem != null)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get(problem).Replace("<1>", NameMin.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("<2>", NameMax.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }
        int? cost = GetCost();
        // RestValue has already logged the missing price; the click ends here with nothing sent.
        if (cost == null) return;
        if (ProfileData.GetCoin() < cost.Value)
        {
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_error_not_enough_coin"));
            return;
        }
        // The helper is a shared instance, so Reset comes before the new settings. Nothing is sent
        // until its button runs doModifyPlayerInfo.
        DlgCommonHelper.Instance.Reset()
            .SetBtnCount(1)
            .SetDesc(LanLogic.Instance.Get("tips_modify_playerinfo").Replace("<1>", Tools.Format.FormatNumber1(cost.Value)))
            .SetLeftCallback(doModifyPlayerInfo)
            .Show();
    }

    /// <summary>The head whose mark is shown, first in list order; 0 when none is.</summary>
    public int SelectedHead()
    {
        foreach (var head in m_allHead)
        {
            var select = head.IsAlive() ? head.Find("select") : null;
            if (select != null && select.SceneObject.ActiveSelf) return ComponentHelper.GetSavedInt(head.SceneObject, HeadIdKey, 0);
        }
        return 0;
    }

    void doModifyPlayerInfo()
    {
        var body = new ModifyPlayerInfo { strNickname = finalName(), nHeadType = SelectedHead() };
        MsgManager.Instance.ModifyPlayerInfo(body, _ =>
        {
            // The answer can come after the dialog was closed; the success tip is then left out.
            if (!UIManager.Instance.IsVisible(UI.DlgPlayerInfo)) return;
            DlgCommonTip.ShowSelf(LanLogic.Instance.Get("tips_modify_success"));
        });
    }

    /// <summary>Opens the dialog.</summary>
    public static void ShowSelf() => UIManager.Instance.ShowUI(UI.DlgPlayerInfo, null, null);
}
