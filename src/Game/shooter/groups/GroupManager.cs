namespace Nebrix.Shooter;

/// <summary>Bullet groups loaded as scene templates under the room's "bullet" node and handed out as reusable copies.</summary>
public class GroupManager : Singleton<GroupManager>
{
    public const string TemplateFolder = "prefab/widget/";
    public const string TemplateSuffix = ".prefab";
    const string FilePrefix = "group_";

    public readonly Dictionary<string, SceneObject> m_allGroupObjects = new();

    public static string s_getFileName(string name) => string.Format("group_{0}", name);

    public static string s_getPrefabPath(string name) => TemplateFolder + s_getFileName(name) + TemplateSuffix;

    /// <summary>Where the editor saves a group; empty (logged) for a name that is no plain file name.</summary>
    public static string s_getSavePath(string name)
    {
        string rel = string.Format("config/group/{0}.bytes", s_getFileName(name));
        var problem = SafePath.Problem(rel);
        if (problem != null)
        {
            Log.Error("bad group name " + name + " " + problem);
            return "";
        }
        return Path.Combine(FileUtils.GetGameDataPath(), rel);
    }

    /// <summary>A copy of the group's template, loaded once per name; null (logged) without a room or template.</summary>
    public SceneObject? CreateGroupByName(string name)
    {
        if (!m_allGroupObjects.TryGetValue(name, out var obj) || !obj.IsAlive())
        {
            var bullet = GameNebrix.Instance.IsAlive() ? GameNebrix.Instance!.m_trBullet : null;
            if (bullet == null)
            {
                Log.Error("CreateGroupByName no room " + name);
                return null;
            }
            var holder = Tools.EngineExt.GetChild_ifNullCreate(bullet, s_getFileName(name));
            if (bullet.SceneObject.GetComponent<CanvasGroup>() == null) bullet.SceneObject.AddComponent<CanvasGroup>();
            string path = s_getPrefabPath(name);
            var loaded = ResourceManager.Instance.LoadPrefab(path[..^TemplateSuffix.Length], holder, true);
            if (loaded == null)
            {
                Log.Error("CreateGroupByName no template " + name);
                return null;
            }
            loaded.Name = name + holder.ChildCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_allGroupObjects[name] = loaded;
            obj = loaded;
        }
        return Tools.EngineExt.CreateFromCache(obj.Transform);
    }

    /// <summary>Destroys every group holder of the room and forgets the templates.</summary>
    public void DestroyAllGroup()
    {
        var bullet = GameNebrix.Instance.IsAlive() ? GameNebrix.Instance!.m_trBullet : null;
        if (bullet != null)
            foreach (var child in bullet.Children.ToList())
                if (child.SceneObject.Name.StartsWith(FilePrefix, StringComparison.Ordinal)) SceneObject.Destroy(child.SceneObject);
        m_allGroupObjects.Clear();
    }
}
