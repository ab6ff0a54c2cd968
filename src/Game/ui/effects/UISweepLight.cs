using System.Collections;
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>The sweep-light twin of <see cref="AddWithImage"/>: finds its material only when enabled.</summary>
public class UISweepLight : Behaviour
{
    public float offisetX, offisetY, colorAdd = 3;
    Vector4 maskOffset;
    Material? m_mat;

    protected override void OnEnable()
    {
        offisetX = offisetY = 0;
        m_mat ??= SweepMaterial.Find(SceneObject);
    }

    protected override void Update()
    {
        if (m_mat == null) return;
        SweepMaterial.Push(m_mat, offisetX, offisetY, colorAdd);
        maskOffset = new Vector4(offisetX, offisetY, maskOffset.Z, maskOffset.W);
    }

    /// <summary>Takes the image's material for rendering at the end of the frame.</summary>
    public IEnumerator GetImageMat()
    {
        yield return WaitForEndOfFrame.Instance;
        m_mat = GetComponent<ShaderImage>()?.GetMaterialForRendering();
    }
}
