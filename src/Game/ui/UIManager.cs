using System.Collections;
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// The screen manager: the registry of every screen by id, and their show and hide over the canvas layers
/// "bg", "ui" and "top". A screen is copied from its template on its first show and kept (inactive) or
/// destroyed when hidden, as registered. Shows run as routines on the root component: a new screen becomes
/// active two frames after the request, a kept one a frame after it; the after-load callback runs then,
/// before the show animation.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Folder of the templates; screen templates are registered under their registry path itself.</summary>
    public string m_strDir = "";
    /// <summary>The registry, in registration order (never removed from, so walks keep that order).</summary>
    public readonly Dictionary<UI, UIInfo> m_infos = new();
    public Transform? m_trRootBg, m_trRootUI, m_trRootTop;

    public UIManager()
    {
        findRoots();
        registerAll();
        UIBindings.Install();
    }

    void findRoots()
    {
        var canvas = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_trCanvas : null;
        if (!canvas.IsAlive())
        {
            Log.Error("UIManager without canvas");
            return;
        }
        m_trRootBg = canvas!.Find("bg");
        m_trRootUI = canvas.Find("ui");
        m_trRootTop = canvas.Find("top");
    }

    Transform? rootOf(UIType type) => type switch
    {
        UIType.bg => m_trRootBg,
        UIType.top => m_trRootTop,
        _ => m_trRootUI,
    };

    void registerAll()
    {
        RegisterUI(UI.UIPlay, UIType.bg);
        RegisterUI(UI.UIMain, UIType.bg);
        RegisterUI(UI.UITop, UIType.bg);
        RegisterUI(UI.UILogin, UIType.normal);
        RegisterUI(UI.UISelectTexas, UIType.normal).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.UIFreeCoin, UIType.normal).SetDestroyOnHide(true);
        RegisterUI(UI.UIWinOrLose, UIType.normal).SetSendFirebase(true);
        RegisterUI(UI.UINebrixEdit, UIType.normal);
        RegisterUI(UI.UINebrix, UIType.normal).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.UIGrowCoin, UIType.normal).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.UIFeedback, UIType.normal).SetSendFirebase(true);
        RegisterUI(UI.UISelectEmail, UIType.normal).SetDestroyOnHide(true);
        RegisterUI(UI.UIEmailDetail, UIType.normal).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.UIPointImageWindow, UIType.normal).SetDestroyOnHide(true);
        RegisterUI(UI.UIMazeWindow, UIType.normal).SetDestroyOnHide(true);
        RegisterUI(UI.UINebrixAreana, UIType.normal).SetDestroyOnHide(true);
        // The spinner is shown by the request that first waits and must be there for that request's reply:
        // its first show copies it and makes it visible at once.
        RegisterUI(UI.UILoading, UIType.top).m_showAtOnce = true;
        RegisterUI(UI.UISwitchScene, UIType.top);
        RegisterUI(UI.DlgCommon, UIType.normal).SetShowHitbg(true);
        RegisterUI(UI.DlgCommonTip, UIType.normal);
        RegisterUI(UI.DlgHelp, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true);
        RegisterUI(UI.DlgFreeEnergy, UIType.normal).SetShowHitbg(true);
        RegisterUI(UI.DlgFreeCoin, UIType.normal).SetShowHitbg(true);
        RegisterUI(UI.DlgSetting, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true);
        RegisterUI(UI.DlgHelpTexas, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgHelpIdleCoin, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgPlayerInfo, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgExchange, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true);
        RegisterUI(UI.DlgNebrixPlayerDie, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgNebrixResult, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgAnnouncement, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgSignin, UIType.normal).SetShowHitbg(true).SetDestroyOnHide(true).SetSendFirebase(true);
        RegisterUI(UI.DlgTuto, UIType.top).SetShowHitbg(true);
    }

    /// <summary>Registers (or re-registers) a screen with every flag cleared; the caller sets the flags on the record.</summary>
    /// <summary>Registers a screen whose template sits at "ui/" and the id's name, as every screen's does.</summary>
    public UIInfo RegisterUI(UI key, UIType uitype) => RegisterUI(key, TemplatePath(key), uitype);

    /// <summary>The template path of a screen id.</summary>
    public static string TemplatePath(UI key) => "ui/" + key;

    public UIInfo RegisterUI(UI key, string path, UIType uitype)
    {
        var info = new UIInfo
        {
            m_path = path,
            m_key = key,
            m_uiType = uitype,
            m_trParent = rootOf(uitype),
        };
        m_infos[key] = info;
        return info;
    }

    public UIInfo? GetUIInfo(UI key) => m_infos.TryGetValue(key, out var info) ? info : null;

    /// <summary>The screen; null before its first show and after a destroy-on-hide hide.</summary>
    public UIBase? GetUI(UI key) => GetUIInfo(key)?.LiveScreen;

    public bool IsVisible(UI key) => GetUIInfo(key)?.m_visible ?? false;

    // ---------- show ----------

    /// <summary>
    /// Shows a screen. cbAfterLoaded runs on every show once the screen is active, before its show animation;
    /// cbAfterHide is kept in the record and runs after every hide until the next show replaces it.
    /// </summary>
    public void ShowUI(UI key, Action<UIBase>? cbAfterLoaded = null, Action<UIBase>? cbAfterHide = null)
    {
        if (!m_infos.TryGetValue(key, out var info))
        {
            Log.Error("ShowUI with path problem " + key);
            return;
        }
        if (info.m_bSendFirebase) FireBaseLogic.Instance.LogEvent("ui_" + key);
        if (info.m_uiType != UIType.bg) playSound(AudioName.ui_showUI);
        info.m_cbAfterHide = cbAfterHide;
        // A show that starts while a hide runs abandons that hide for good: the screen stays shown, and neither
        // the after-hide step nor any callback of that hide runs, whether or not the screen has a show animation
        // to replace the hide's.
        if (info.m_status == UIInfo.Status.isHiding) info.m_hideToken = null;
        info.m_status = UIInfo.Status.isShowing;

        var app = AppRoot.Current;
        if (!app.IsAlive() || !app!.IsActiveAndEnabled)
        {
            Log.Error("ShowUI without root " + key);
            info.m_status = info.m_visible ? UIInfo.Status.isNormal : UIInfo.Status.none;
            return;
        }
        app.StartCoroutine(showRoutine(info, cbAfterLoaded));
    }

    /// <summary>The visible screen at once (nothing else happens); a screen not visible is shown.</summary>
    public void CallUI(UI key, Action<UIBase>? cbAfterLoaded)
    {
        if (!m_infos.TryGetValue(key, out var info))
        {
            Log.Error("ShowUI with path problem " + key);
            return;
        }
        var live = info.LiveScreen;
        if (info.m_visible && live != null)
        {
            invoke(cbAfterLoaded, live, "CallUI " + key);
            return;
        }
        if (info.m_showAtOnce)
        {
            // Copied and shown in this frame: the caller gets the screen now, and activation follows.
            ShowUI(key, null, null);
            live = info.LiveScreen;
            if (info.m_visible && live != null) invoke(cbAfterLoaded, live, "CallUI " + key);
            return;
        }
        ShowUI(key, cbAfterLoaded, null);
    }

    IEnumerator showRoutine(UIInfo info, Action<UIBase>? cbAfterLoaded)
    {
        var ui = info.LiveScreen;
        if (ui == null)
        {
            ui = load(info);
            if (ui == null) yield break;
            if (!info.m_showAtOnce) yield return null;
            if (!ui.IsAlive()) yield break;
        }
        ui.DoBeforeShow();
        yield return null;
        if (!ui.IsAlive()) yield break;
        // A hide that began before the screen came up wins: it stays down and this show ends here.
        if (info.m_status == UIInfo.Status.isHiding || info.m_status == UIInfo.Status.none) yield break;

        ui.SceneObject.SetActive(true);
        invoke(cbAfterLoaded, ui, "ShowUI " + info.m_key);
        if (!ui.IsAlive()) yield break;

        var anim = animOf(ui);
        if (anim != null && anim.HasClip(ScreenTemplates.s_showState))
        {
            var token = new object();
            bool done = false;
            info.m_showToken = token;
            anim.SetCallback(AnimatorHelper.s_key_moveout, _ =>
            {
                if (info.m_showToken == token) done = true;
            }, true);
            anim.Play(ScreenTemplates.s_showState, -1, 0);
            // Dropped when the screen goes or a later hide or show took the animation's end over.
            while (!done)
            {
                yield return null;
                if (!ui.IsAlive() || info.m_showToken != token) yield break;
            }
            info.m_showToken = null;
        }
        ui.DoAfterShow();
    }

    /// <summary>Copies the template under the record's layer, inactive, filling the layer; null (logged) when there is no screen.</summary>
    UIBase? load(UIInfo info)
    {
        UIBindings.Install();
        if (!info.m_trParent.IsAlive())
        {
            findRoots();
            info.m_trParent = rootOf(info.m_uiType);
        }
        var parent = info.m_trParent;
        var template = ResourceManager.Instance.LoadPrefab(m_strDir + info.m_path, null, false);
        if (template == null || !parent.IsAlive())
        {
            Log.Error("must have uibase: " + info.m_key);
            return null;
        }
        // Copied beside the template, under the inactive holder, so nothing of it wakes before it is shown.
        var copy = SceneObject.Instantiate(template, template.Transform.Parent);
        copy.Name = template.Name;
        copy.SetActive(false);
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalScale = Vector3.One;
        copy.Transform.LocalPosition = Vector3.Zero;
        if (copy.RectTransform != null)
        {
            copy.RectTransform.OffsetMin = Vector2.Zero;
            copy.RectTransform.OffsetMax = Vector2.Zero;
        }
        var ui = copy.GetComponent<UIBase>();
        if (ui == null)
        {
            Log.Error("must have uibase: " + info.m_key);
            SceneObject.Destroy(copy);
            return null;
        }
        ui.Init(info.m_key);
        return ui;
    }

    // ---------- hide ----------

    /// <summary>Hides a visible screen; cb runs after the hide has ended, after the record's cbAfterHide. Nothing happens for a screen not visible.</summary>
    public void HideUI(UI key, Action? cb = null)
    {
        if (!m_infos.TryGetValue(key, out var info))
        {
            Log.Error("HideUI with path problem " + key);
            return;
        }
        if (!info.m_visible) return;
        var ui = info.LiveScreen;
        if (ui == null)
        {
            // The object went without a hide: nothing is shown any more.
            info.m_visible = false;
            info.m_status = UIInfo.Status.none;
            return;
        }
        info.m_status = UIInfo.Status.isHiding;
        playSound(AudioName.ui_hideUI);
        var token = new object();
        info.m_hideToken = token;
        // The hide takes the animation's end over from a show still animating.
        info.m_showToken = null;
        var anim = animOf(ui);
        // An inactive screen (its show has not activated it yet) cannot play: its hide ends at once.
        if (anim != null && ui.SceneObject.ActiveInHierarchy && anim.HasClip(ScreenTemplates.s_hideState))
        {
            anim.SetCallback(AnimatorHelper.s_key_moveout, _ => endHide(info, ui, token, cb), true);
            anim.Play(ScreenTemplates.s_hideState, -1, 0);
        }
        else endHide(info, ui, token, cb);
    }

    void endHide(UIInfo info, UIBase ui, object token, Action? cb)
    {
        if (info.m_hideToken != token) return;
        info.m_hideToken = null;
        if (info.m_status != UIInfo.Status.isHiding) return;
        ui.DoAfterHide();
        invoke(info.m_cbAfterHide, ui, "cbAfterHide " + info.m_key);
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Error("HideUI callback " + info.m_key + " failed: " + e); }
    }

    // ---------- queries and ticks ----------

    /// <summary>The topmost active screen of the "ui" layer (a screen still animating its hide counts), or null.</summary>
    public UIBase? GetTopUI()
    {
        var root = m_trRootUI;
        if (!root.IsAlive()) return null;
        for (int i = root!.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).SceneObject;
            if (!child.ActiveSelf) continue;
            var ui = child.GetComponent<UIBase>();
            if (ui != null) return ui;
        }
        return null;
    }

    /// <summary>Once a second: the tick of every visible screen, in registration order.</summary>
    public void OnRepeatTime()
    {
        foreach (var info in m_infos.Values)
        {
            if (!info.m_visible) continue;
            var ui = info.LiveScreen;
            if (ui == null) continue;
            try { ui.OnRepeateTime(); }
            catch (Exception e) { Log.Error("OnRepeateTime " + info.m_key + " failed: " + e); }
        }
    }

    static void invoke(Action<UIBase>? cb, UIBase ui, string what)
    {
        if (cb == null) return;
        try { cb(ui); }
        catch (Exception e) { Log.Error(what + " callback failed: " + e); }
    }

    static void playSound(AudioName id) => AudioManager.Instance?.PlaySound(id, 100);

    /// <summary>The screen root's animation component, with its players looked up (it may not have woken yet).</summary>
    static AnimatorHelper? animOf(UIBase ui)
    {
        var anim = ui.GetComponent<AnimatorHelper>();
        anim?.init();
        return anim;
    }
}
