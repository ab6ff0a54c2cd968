namespace Nebrix.Gui;

/// <summary>
/// The scene-switch curtain on the "top" layer, shown while the player enters a card room; it stays up at least
/// <see cref="s_minShowTime"/> seconds and shows the point sphere through the 3D camera behind it.
/// </summary>
public partial class UISwitchScene : UIBase
{
    /// <summary>Game time when the last before-show hook ran.</summary>
    public float m_timeOnShow;
    public static float s_minShowTime = 2;

    // The point decorations are built apart from the screens; the curtain finds the sphere by its type's name.
    const string SphereType = "PointMesh_sphere";

    public override void OnBeforeShow()
    {
        m_timeOnShow = Time.GameTime;
        Transform.FindChecked("area/Text")?.SceneObject.SetActive(false);
        setBackdrop(true);
    }

    public override void OnAfterHide() => setBackdrop(false);

    void setBackdrop(bool on)
    {
        var app = AppRoot.Current;
        if (!app.IsAlive()) return;
        var sphere = findSphere(app!.m_trGame3D);
        if (sphere != null) sphere.SceneObject.SetActive(on);
        if (app.m_camera3d.IsAlive()) app.m_camera3d.SceneObject.SetActive(on);
    }

    static Behaviour? findSphere(Transform? root)
    {
        if (!root.IsAlive()) return null;
        foreach (var b in root!.SceneObject.GetComponentsInChildren<Behaviour>(true))
            if (b.GetType().Name == SphereType) return b;
        return null;
    }

    /// <summary>
    /// Hides the curtain once it has been up for <see cref="s_minShowTime"/> (at least 0.1 s from now), then
    /// runs cb in the same step: cb runs when the hide has started, not ended.
    /// </summary>
    public void CheckAndHide(Action? cb)
    {
        float wait = m_timeOnShow + s_minShowTime - Time.GameTime;
        if (wait < 0.1f) wait = 0.1f;
        TimerManager.Instance.AddTimer(wait, () =>
        {
            UIManager.Instance.HideUI(UI.UISwitchScene, null);
            try { cb?.Invoke(); }
            catch (Exception e) { Log.Error("CheckAndHide callback failed: " + e); }
            return 0;
        });
    }
}
