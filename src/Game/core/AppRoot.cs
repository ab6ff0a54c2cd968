namespace Nebrix.Core;

/// <summary>
/// The root component as every layer below the shell sees it: the scene's nodes and cameras, the ad component,
/// the card room the player is in and the current sub-scene. <c>APP</c> derives from it and fills the nodes on
/// creation; the layers below reach the root through <see cref="Current"/> and never name <c>APP</c>.
/// </summary>
public abstract class AppRoot : Behaviour
{
    /// <summary>The root component; null before it exists.</summary>
    public static AppRoot? Current { get; protected set; }

    public Transform m_trCanvas = null!;
    public Transform m_trAlways = null!;
    public Transform m_trRoot_game = null!;
    public Transform m_trGame2D = null!;
    public Transform m_trGame3D = null!;
    public Camera m_uiCamera = null!;
    public Camera m_gameCamera = null!;
    public Camera m_camera3d = null!;
    public GoogleAD m_googleAD = null!;
    /// <summary>The card room the player is in; null outside one.</summary>
    public msg.RoomInfo? m_roomInfo { get; set; }
    public List<int> m_subSceneRecord = new();
    protected int m_subScene = -1;
    public EventSystem? m_eventSystem;

    /// <summary>The current sub-scene (login 1, lobby 2, card table 5, shooter 6); -1 before the root exists.</summary>
    public static int s_subScene
    {
        get => Current?.m_subScene ?? -1;
        set
        {
            var app = Current;
            if (app == null)
            {
                Log.Error("no root for sub-scene " + value);
                return;
            }
            if (app.m_subScene != value) app.m_subSceneRecord.Add(value);
            app.m_subScene = value;
        }
    }

    /// <summary>Every sub-scene id entered, in order, the first being login; the list itself, not a copy.</summary>
    public static List<int> Get_subSceneRecord() => Current?.m_subSceneRecord ?? new List<int>();

    /// <summary>Entry of the plug-in's callbacks ("name|parameter"), handed on unchanged.</summary>
    public void HandleOSFunc(string content) => SDKManager.Instance.HandleOSFunc(content);

    /// <summary>Switches the UI input dispatcher on or off.</summary>
    public void SetEvent(bool on)
    {
        if (m_eventSystem != null) m_eventSystem.Enabled = on;
    }
}
