namespace Nebrix.Gui;

/// <summary>
/// A UI rect sized to a text after each write: its height (m_isV) to the wrapped text's preferred height, or
/// its width to the one-line width, plus m_add layout units. A class, so that a template's copy points at its
/// own rect.
/// </summary>
public class TextControlRectSize
{
    public bool m_isV;
    public RectTransform? m_rect;
    public int m_add;
}
