using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// Base of every screen and dialog: the component on the root node of its template. The screen manager runs
/// its steps (<see cref="Init"/>, <see cref="DoBeforeShow"/>, <see cref="DoAfterShow"/>, <see cref="DoAfterHide"/>);
/// screens override the hooks.
/// </summary>
public class UIBase : Behaviour
{
    public const string s_dimmerName = "dlgbg";
    public const string s_dimmerPool = "widget/dlgbg";
    const int DimmerBatch = 4;

    public UIInfo? m_info;
    public UI m_uiid;
    /// <summary>The before-show step has run and no hide has ended since.</summary>
    public bool m_haveShowed;

    // ---------- hooks ----------

    /// <summary>Asks the screen manager to hide this screen. Close buttons call it.</summary>
    public virtual void Close()
    {
        if (m_info == null)
        {
            Log.Error("Close without record " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        UIManager.Instance.HideUI(m_info.m_key, null);
    }

    /// <summary>Once per show cycle, before the screen becomes visible.</summary>
    public virtual void OnBeforeShow() { }
    /// <summary>When the show animation has finished.</summary>
    public virtual void OnAfterShow() { }
    /// <summary>Hook of the hide side; the hide does not call it.</summary>
    public virtual void OnBeforeHide() { }
    /// <summary>When a hide has finished, before the screen is deactivated.</summary>
    public virtual void OnAfterHide() { }
    /// <summary>Once a second while the screen is visible.</summary>
    public virtual void OnRepeateTime() { }
    /// <summary>The back key, when this is the topmost shown screen of the "ui" layer.</summary>
    public virtual void OnBack() { }

    // ---------- steps the manager runs ----------

    /// <summary>Right after the template was copied: the id, the record, and the record's screen.</summary>
    public void Init(UI key)
    {
        m_uiid = key;
        m_info = UIManager.Instance.GetUIInfo(key);
        if (m_info != null) m_info.m_uiBase = this;
        else Log.Error("Init without record " + key);
    }

    /// <summary>OnBeforeShow, last among its siblings, visible, and the dimmer when the record wants one; nothing when already shown.</summary>
    public void DoBeforeShow()
    {
        if (m_haveShowed) return;
        hook(OnBeforeShow, nameof(OnBeforeShow));
        Transform.SetAsLastSibling();
        m_haveShowed = true;
        if (m_info == null) return;
        m_info.m_visible = true;
        if (m_info.m_bShowHitbg && !hasDimmer()) addDimmer();
    }

    bool hasDimmer() => Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.Name == s_dimmerName;

    void addDimmer()
    {
        var pool = SceneObjectPool.Instance;
        if (!pool.HasKey(s_dimmerPool))
        {
            var template = ResourceManager.Instance.LoadPrefab(s_dimmerPool, null, true);
            if (template == null) return;
            pool.NewPool(s_dimmerPool, template, null, DimmerBatch);
        }
        var dimmer = pool.Alloc(s_dimmerPool);
        if (dimmer == null) return;
        dimmer.Transform.SetParent(Transform, false);
        var rt = dimmer.RectTransform;
        if (rt != null)
        {
            var centre = new Vector2(0.5f, 0.5f);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = centre;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = canvasSize();
        }
        dimmer.Transform.LocalScale = Vector3.One;
        dimmer.Transform.SetAsFirstSibling();
        dimmer.Name = s_dimmerName;
    }

    static Vector2 canvasSize()
    {
        var size = Consts.s_setting.m_canvasSize;
        if (size.X > 0 && size.Y > 0) return size;
        // Before the start-up has recorded it: the canvas as it is now.
        return AppRoot.Current.IsAlive() && AppRoot.Current!.m_trCanvas is RectTransform rt ? rt.Rect.Size : new Vector2(Screen.DesignWidth, Screen.DesignHeight);
    }

    /// <summary>The show animation ended: refresh sizes, OnAfterShow, status normal; nothing when a hide began meanwhile.</summary>
    public void DoAfterShow()
    {
        if (m_info == null || m_info.m_status != UIInfo.Status.isShowing) return;
        foreach (var r in GetComponentsInChildren<IUIRefreshSize>(false))
            if (r is not Behaviour b || b.IsActiveAndEnabled) r.RefreshSize();
        hook(OnAfterShow, nameof(OnAfterShow));
        m_info.m_status = UIInfo.Status.isNormal;
    }

    /// <summary>A hide ended: OnAfterHide, deactivate, not shown, destroyed when the record says so, status none.</summary>
    public void DoAfterHide()
    {
        if (m_info == null) return;
        if (m_info.m_status != UIInfo.Status.isHiding)
        {
            Log.Error("DoAfterHide " + m_info.m_status);
            return;
        }
        hook(OnAfterHide, nameof(OnAfterHide));
        SceneObject.SetActive(false);
        m_haveShowed = false;
        m_info.m_visible = false;
        if (m_info.m_bDestroyOnHide) SceneObject.Destroy(SceneObject);
        m_info.m_status = UIInfo.Status.none;
    }

    public void DoBeforeHide() => hook(OnBeforeHide, nameof(OnBeforeHide));

    // A failing hook is logged; the manager's steps go on, so the record's state stays right.
    void hook(Action a, string name)
    {
        try { a(); }
        catch (Exception e) { Log.Error(name + " " + m_uiid + " failed: " + e); }
    }
}

/// <summary>A UI component without fields or behaviour of its own.</summary>
public class UIComponent : Behaviour
{
}

/// <summary>Something under a screen whose size depends on the shown screen; refreshed when its show animation ends.</summary>
public interface IUIRefreshSize
{
    void RefreshSize();
}
