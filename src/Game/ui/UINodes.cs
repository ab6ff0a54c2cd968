namespace Nebrix.Gui;

/// <summary>
/// How screens reach the parts of their templates: a node or a component at a path under a root, logged with
/// the path when it is not there (a template that lost a part shows in the log, not as a silent blank).
/// </summary>
public static class UINodes
{
    /// <summary>A child node, logged with the path when missing.</summary>
    public static Transform? Node(Transform? root, string path)
    {
        var node = root?.Find(path);
        if (node == null) Log.Error("no node " + Tools.EngineExt.GetPath(root) + "/" + path);
        return node;
    }

    /// <summary>A child's component, logged with the path when the child or the component is missing.</summary>
    public static T? Find<T>(Transform? root, string path) where T : Component
    {
        var c = root?.Find(path)?.SceneObject.GetComponent<T>();
        if (c == null) Log.Error("no " + typeof(T).Name + " at " + Tools.EngineExt.GetPath(root) + "/" + path);
        return c;
    }

    /// <summary>The component on a node the caller found; a node without it is logged, no node is not.</summary>
    public static T? On<T>(Transform? node) where T : Component
    {
        if (node == null) return null;
        var c = node.SceneObject.GetComponent<T>();
        if (c == null) Log.Error("no " + typeof(T).Name + " " + Tools.EngineExt.GetPath(node));
        return c;
    }

    public static void SetActive(Transform? root, string path, bool on) => Node(root, path)?.SceneObject.SetActive(on);
}
