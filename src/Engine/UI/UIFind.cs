namespace Nebrix.Engine;

/// <summary>Finding a template's nodes by path; a missing node or component is logged with the object's path.</summary>
public static class UIFind
{
    /// <summary>The node at the path below the transform, or null (logged as an error).</summary>
    public static Transform? FindChecked(this Transform t, string path)
    {
        var found = t.Find(path);
        if (found == null) Log.Error("missing child " + path + " under " + t.SceneObject.GetPath());
        return found;
    }

    /// <summary>The component on the node at the path, or null (logged with the path when the node or the component is missing).</summary>
    public static T? FindComponent<T>(this Transform t, string path) where T : class
    {
        var node = t.FindChecked(path);
        if (node == null) return null;
        var c = node.SceneObject.GetComponent<T>();
        if (c == null) Log.Error("missing " + typeof(T).Name + " on " + node.SceneObject.GetPath());
        return c;
    }

    /// <summary>Writes a text on the node at the path; logged and nothing changed when it has no text.</summary>
    public static bool SetText(this Transform t, string path, string value)
    {
        var text = t.FindComponent<Text>(path);
        if (text == null) return false;
        text.Value = value;
        return true;
    }
}
