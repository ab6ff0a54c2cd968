/*
 * Checks when TellPlayerMark is ready to prompt the player and what a confirm then saves. The
 * constructor sets up a state in which every condition holds and replaces the widget with a
 * recorder, so each theory row only has to break one condition. The other test shows the prompt,
 * calls the recorded callback by hand and runs the host clock to see when the save message goes
 * out.
 */
using Nebrix.Engine;

namespace Game.Tests.Sdk;

public sealed class TellPlayerMarkTests : SdkFixture
{
    sealed class Lobby : UIBase { }

    readonly List<Action> _shown = new();

    public TellPlayerMarkTests()
    {
        TellPlayerMark.s_showWidget = confirm => _shown.Add(confirm);
        // Threshold and win sequence are both 3, exactly on the limit, so the "two wins" row fails
        // by one.
        GameConfig.Manager.Instance.rest_rest["mark_win_seq_r1"] = new GameConfig.rest_rest { key = "mark_win_seq_r1", nValue = 3 };
        DataNebrixInfo.Instance.Get().nNextLevel = 5;
        TellPlayerMark.Instance.m_winSeq = 3;
    }

    public static TheoryData<string, bool> Conditions => new()
    {
        { "all hold", true },
        { "itch build", false },
        { "next level 4", false },
        { "went to the store", false },
        { "shown today", false },
        { "two wins", false },
        { "no threshold", false },
    };

    [Theory, MemberData(nameof(Conditions))]
    public void The_prompt_is_due_only_when_every_condition_holds(string change, bool due)
    {
        // "all hold" matches no case and leaves the constructor's state untouched.
        switch (change)
        {
            case "itch build": GameSetting.Instance!.m_platForm = GameSetting.Platform.itch; break;
            case "next level 4": DataNebrixInfo.Instance.Get().nNextLevel = 4; break;
            case "went to the store": DataSaveData.Instance.Get().saveData1 = new SaveDataToServer1 { m_hasJumpTo5Star = 1 }.ToJson(); break;
            case "shown today": SaveDataManager.Instance.SetIsIgnoreToday(TellPlayerMark.IgnoreKey); break;
            case "two wins": TellPlayerMark.Instance.m_winSeq = 2; break;
            case "no threshold": GameConfig.Manager.Instance.rest_rest.Remove("mark_win_seq_r1"); break;
        }
        Assert.Equal(due, TellPlayerMark.Instance.IsOk_tellPlayerMark());
    }

    [Fact]
    public void Showing_marks_the_day_and_a_confirm_from_the_lobby_remembers_the_store_visit_three_seconds_later()
    {
        TellPlayerMark.Instance.DoTellPlayerMark();
        var confirm = Assert.Single(_shown);
        Assert.False(TellPlayerMark.Instance.IsOk_tellPlayerMark());

        // Without the lobby nothing is saved.
        confirm();
        // Four seconds outlast the three-second delay, so a missing message means nothing was
        // scheduled, not that it is still pending.
        Host.Run(4);
        Assert.False(Msg.m_allSendRecord.ContainsKey(msg.IDMsg.setSaveData));

        var lobby = new SceneObject("UIMain", APP.Instance!.m_trCanvas.Find("ui"), rect: true).AddComponent<Lobby>();
        // The same callback is called again below; only the registered lobby differs from the
        // first confirm.
        UIManager.Instance.GetUIInfo(UI.UIMain)!.m_uiBase = lobby;
        confirm();
        // 2.9 s and then 0.2 s more bracket the three-second delay from both sides.
        Host.Run(2.9f);
        Assert.False(Msg.m_allSendRecord.ContainsKey(msg.IDMsg.setSaveData));
        Host.Run(0.2f);
        var sent = Msg.m_allSendRecord[msg.IDMsg.setSaveData].m_msgC2S.allMsg.saveData!;
        Assert.Equal(1, SaveDataToServer1.FromJson(sent.saveData1).m_hasJumpTo5Star);
    }
}
