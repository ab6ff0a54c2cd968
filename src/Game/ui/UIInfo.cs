namespace Nebrix.Gui;

/// <summary>The registry record of one screen: where its template lies, its layer, its flags and its state.</summary>
public class UIInfo
{
    public enum Status
    {
        /// <summary>Not shown.</summary>
        none = 0,
        /// <summary>A show is running.</summary>
        isShowing = 1,
        /// <summary>Shown, its show animation finished.</summary>
        isNormal = 2,
        /// <summary>A hide is running.</summary>
        isHiding = 3,
    }

    public string m_path = "";
    public UI m_key;
    /// <summary>The screen gets the modal dimmer behind its content.</summary>
    public bool m_bShowHitbg;
    public UIType m_uiType;
    /// <summary>The layer root the screen's node is placed under.</summary>
    public Transform? m_trParent;
    /// <summary>The screen object is destroyed when a hide ends; the next show copies the template again.</summary>
    public bool m_bDestroyOnHide;
    /// <summary>Every show sends the analytics event "ui_" + the id's name.</summary>
    public bool m_bSendFirebase;
    /// <summary>Set by the before-show step, cleared when a hide ends.</summary>
    public bool m_visible;
    public Status m_status;
    /// <summary>The screen once created; after a destroy-on-hide hide it is the destroyed one, which counts as none.</summary>
    public UIBase? m_uiBase;
    /// <summary>Given by the latest show; called after each hide until the next show replaces it.</summary>
    public Action<UIBase>? m_cbAfterHide;

    /// <summary>The first show copies the template and runs the before-show step in the caller's frame.</summary>
    internal bool m_showAtOnce;
    /// <summary>Identifies the show whose "moveout" ends its animation; a later hide or show replaces it.</summary>
    internal object? m_showToken;
    /// <summary>Identifies the running hide; cleared when a show starts meanwhile, which abandons the hide.</summary>
    internal object? m_hideToken;

    public UIInfo SetShowHitbg(bool b) { m_bShowHitbg = b; return this; }
    public UIInfo SetDestroyOnHide(bool b) { m_bDestroyOnHide = b; return this; }
    public UIInfo SetSendFirebase(bool b) { m_bSendFirebase = b; return this; }

    /// <summary>The live screen component, or null before the first show and after a destroy-on-hide hide.</summary>
    internal UIBase? LiveScreen => m_uiBase.IsAlive() ? m_uiBase : null;
}
