namespace Nebrix.Gui;

/// <summary>
/// The one text property of a text element; every write resizes the linked rects to the new text. The engine
/// has one kind of text element, the UI text; an object without one logs its path and reads as "".
/// </summary>
public class TextHelper : Behaviour
{
    public TextControlRectSize[] m_controlRects = Array.Empty<TextControlRectSize>();

    public string text
    {
        get => getText();
        set
        {
            setText(value);
            setControlRectSize();
        }
    }

    string getText()
    {
        var t = GetComponent<Text>();
        if (t != null) return t.Value;
        Log.Error("getText " + Tools.EngineExt.GetPath(SceneObject));
        return "";
    }

    /// <summary>Sets the text of a node the caller found (resizing its linked rects); no node: nothing.</summary>
    public static void SetText(Transform? node, string text)
    {
        var t = UINodes.On<TextHelper>(node);
        if (t != null) t.text = text ?? "";
    }

    /// <summary>Sets the text of the node at path under parent; a missing node or helper is logged.</summary>
    public static void SetText(Transform? parent, string path, string text)
    {
        var t = UINodes.Find<TextHelper>(parent, path);
        if (t != null) t.text = text ?? "";
    }

    /// <summary>Writes the text only, without resizing the linked rects.</summary>
    public void setText(string str)
    {
        var t = GetComponent<Text>();
        if (t != null) t.Value = str ?? "";
        else Log.Error("setText " + Tools.EngineExt.GetPath(SceneObject));
    }

    /// <summary>Resizes the linked rects to the text's preferred width or height plus their margins.</summary>
    public void setControlRectSize()
    {
        if (m_controlRects == null || m_controlRects.Length == 0) return;
        if (SceneObject.RectTransform == null)
        {
            Log.Error("no recttransform " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        foreach (var entry in m_controlRects)
        {
            if (entry?.m_rect == null || !entry.m_rect.IsAlive()) continue;
            var size = Tools.EngineExt.GetRectSize(entry.m_rect);
            float w = size.X, h = size.Y;
            if (entry.m_isV) h = CalcPreferHeight() + entry.m_add;
            else w = CalcPreferWidth() + entry.m_add;
            Tools.EngineExt.SetRectSize(entry.m_rect, w, h);
        }
    }

    /// <summary>The preferred height of the text wrapped to its own width; 0 (logged) without a UI text.</summary>
    public float CalcPreferHeight()
    {
        var t = GetComponent<Text>();
        if (t == null || SceneObject.RectTransform == null)
        {
            Log.Error("CalcPreferHeight " + Tools.EngineExt.GetPath(SceneObject));
            return 0;
        }
        return t.GetPreferredHeight(SceneObject.RectTransform.Rect.Width);
    }

    /// <summary>The preferred width of the text on one unbounded line; 0 (logged) without a UI text.</summary>
    public float CalcPreferWidth()
    {
        var t = GetComponent<Text>();
        if (t == null)
        {
            Log.Error("CalcPreferWidth " + Tools.EngineExt.GetPath(SceneObject));
            return 0;
        }
        return t.GetPreferredWidth();
    }
}
