namespace Nebrix.Shooter;

/// <summary>
/// Root component of the game room, the scene object under which the whole shooter lives: gives the room's
/// nodes to the other shooter parts and counts the revives paid by rewarded video in the current level.
/// </summary>
public class GameNebrix : Behaviour
{
    static GameNebrix? s_instance;
    /// <summary>The room created last; still the destroyed one after the room is left, until a new one.</summary>
    public static GameNebrix? Instance => s_instance;

    /// <summary>The child "bullet": one node per bullet kind holding its template and its pools.</summary>
    public Transform? m_trBullet;
    /// <summary>The child "emitter": one node per emitter kind holding its template and its cache.</summary>
    public Transform? m_trEmitter;
    /// <summary>Revives bought with a rewarded video in this level.</summary>
    public int m_adCount;

    /// <summary>Path of the level background last set on "bg" (the sprite joins with the renderers).</summary>
    public string m_bgSprite = "";

    protected override void Awake()
    {
        s_instance = this;
        ShooterSprites.SetupLayers();
        m_trBullet = Transform.Find("bullet");
        m_trEmitter = Transform.Find("emitter");
        // Templates stay inactive; pools and caches make active copies of them.
        if (m_trEmitter != null)
            foreach (var e in m_trEmitter.SceneObject.GetComponentsInChildren<EmitterComponent>(true)) e.SceneObject.SetActive(false);
        if (m_trBullet != null)
            foreach (var b in m_trBullet.SceneObject.GetComponentsInChildren<BulletComponent>(true)) b.SceneObject.SetActive(false);
    }

    public void OnLevelBegin()
    {
        var logic = NebrixLogic.Instance;
        if (logic.GetSubLevelID() == 0 && (GameSetting.Instance?.m_editorWindow ?? EditWindow.none) == EditWindow.none)
        {
            m_bgSprite = "bg/nebrix/" + (logic.m_levelCfg?.bg ?? "");
            setBackground(m_bgSprite);
        }
        m_adCount = 0;
    }

    // The background fills the game camera's view, whatever the screen's shape.
    void setBackground(string path)
    {
        var bg = Transform.Find("bg");
        var r = bg?.SceneObject.GetComponent<SpriteRenderer>();
        var helper = bg?.SceneObject.GetComponent<SpriteHelper>();
        if (bg == null || r == null || helper == null) return;
        helper.SetSprite("", path);
        var sprite = r.Sprite;
        var cam = NebrixCoord.getGameCamera();
        if (sprite == null || cam == null) return;
        var size = sprite.WorldSize;
        float h = 2 * cam.OrthographicSize, w = h * cam.Aspect;
        float k = MathF.Max(w / size.X, h / size.Y);
        var c = cam.Transform.Position;
        bg.Position = new System.Numerics.Vector3(c.X, c.Y, 0);
        bg.LocalScale = new System.Numerics.Vector3(k, k, 1);
    }

    static GameNebrix() => GameState.Register(ResetForTests);

    /// <summary>Forgets the last room; tests only.</summary>
    internal static void ResetForTests() => s_instance = null;
}
