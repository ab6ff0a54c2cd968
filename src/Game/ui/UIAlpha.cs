namespace Nebrix.Gui;

/// <summary>Lets animation clips and fades drive the alpha of the canvas group on the same node (a whole screen fades as one).</summary>
public sealed class UIAlpha : Behaviour, IAlphaTarget
{
    public float Alpha
    {
        get => GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        set
        {
            var g = GetComponent<CanvasGroup>();
            if (g != null) g.Alpha = value;
        }
    }
}
