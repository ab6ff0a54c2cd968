using System.Numerics;
using Tools;

namespace Nebrix.Gui;

/// <summary>
/// Cuts a see-through rectangle (this element's rect) into a reference image drawn with the hole shader:
/// "_param" = (centre x, centre y, half width, half height) in fractions of the screen.
/// </summary>
public class HoleImage : Behaviour
{
    public ShaderImage? m_refImage;

    protected override void Start()
    {
        if (m_refImage == null) { Log.Error("no image"); return; }
        checkName();
        if (m_refImage.Material != null) m_refImage.Material = new Material(m_refImage.Material);
        var own = GetComponent<Image>();
        if (own != null && own != m_refImage) own.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (m_refImage == null) { Log.Info("no image"); return; }
        checkName();
        var mat = m_refImage.Material;
        if (mat == null) return;
        var cam = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_uiCamera : null;
        if (cam == null) { Log.Error("HoleImage no ui camera"); return; }
        var p = cam.WorldToScreenPoint(Transform.Position);
        var size = SceneObject.RectTransform?.Rect.Size ?? Vector2.Zero;
        float w = EngineExt.UIToScreenLen(size.X), h = EngineExt.UIToScreenLen(size.Y);
        var screen = Consts.s_setting.m_screenSize;
        // Before the screen size is known the fractions would be infinite; keep the last good value.
        if (screen.X <= 0 || screen.Y <= 0) { Log.Error("HoleImage no screen size"); return; }
        mat.SetVector("_param", new Vector4(p.X / screen.X, p.Y / screen.Y, w / screen.X / 2, h / screen.Y / 2));
    }

    void checkName()
    {
        var mat = m_refImage!.Material;
        string name = mat?.Name ?? "";
        if (!name.Contains("hole", StringComparison.Ordinal)) EngineExt.LogError("use material uihole", name);
    }
}
