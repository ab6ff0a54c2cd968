namespace Nebrix.Core;

/// <summary>Draw categories of <see cref="GameOrder"/>, back to front; each owns a band of 100 sorting orders.</summary>
public enum GameOrderType
{
    bg = -32,
    obj = -30,
    bullet = -28,
    effect = -25,
    ui = -20,
    text = 0,
}

/// <summary>
/// Puts its object's renderer on the sorting layer "default" with an order from a draw category: a fixed slot
/// inside the category's band, or a slot shared by every object drawing the same texture with the same
/// material, so that they batch. Set on creation and again whenever the object moves under another parent.
/// </summary>
public class GameOrder : Behaviour
{
    public string m_order = nameof(GameOrderType.text);
    public Renderer? m_renderer;
    static readonly Dictionary<GameOrderType, Dictionary<string, int>> s_allOffset = new();
    public bool m_useOffset = true;
    public int m_offset;
    public static int s_gap = 100;
    public int m_debugOrder;
    public string m_debugKey = "";

    Transform? _lastParent;
    bool _updated;

    protected override void Awake() => onUpdate();

    // The engine has no parent-change callback for components: notice it before the frame is drawn.
    protected override void LateUpdate()
    {
        if (_updated && Transform.Parent != _lastParent) onUpdate();
    }

    public void onUpdate()
    {
        _updated = true;
        _lastParent = Transform.Parent;
        m_renderer = GetComponent<Renderer>();
        if (m_renderer == null)
        {
            Log.Error("gameorder error " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        m_renderer.SortingLayerName = "default";
        m_debugKey = "";
        var type = Enum.TryParse<GameOrderType>(m_order, out var t) && Enum.IsDefined(t) && !int.TryParse(m_order, out _)
            ? t : GameOrderType.text;

        int slot = 0;
        if (m_useOffset) slot = m_offset;
        else if (m_renderer is SpriteRenderer { Sprite.Texture: { } tex } sr)
        {
            string key = tex.Name + "_" + sr.SharedMaterial.Name;
            if (!s_allOffset.TryGetValue(type, out var table)) s_allOffset[type] = table = new Dictionary<string, int>();
            // Two orders of the band stay free.
            if (table.Count < s_gap - 2)
            {
                m_debugKey = key;
                if (!table.TryGetValue(key, out slot))
                {
                    slot = table.Count;
                    table[key] = slot;
                }
            }
        }
        m_debugOrder = slot + (int)type * s_gap;
        m_renderer.SortingOrder = m_debugOrder;
    }

    public void SetOrderBg() => SetOrderType(nameof(GameOrderType.bg));
    public void SetOrderObj() => SetOrderType(nameof(GameOrderType.obj));
    public void SetOrderBullet() => SetOrderType(nameof(GameOrderType.bullet));
    public void SetOrderEffect() => SetOrderType(nameof(GameOrderType.effect));
    public void SetOrderUI() => SetOrderType(nameof(GameOrderType.ui));
    public void SetOrderText() => SetOrderType(nameof(GameOrderType.text));

    public void SetOrderType(string order)
    {
        m_order = order;
        onUpdate();
    }

    /// <summary>Debug text of the slot tables, per category.</summary>
    public static string s_dump()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (type, table) in s_allOffset)
            sb.Append('\n').Append(type).Append('\n').Append(Tools.Default.DumpDict(table, null, null));
        return sb.ToString();
    }

    static GameOrder() => GameState.Register(ResetForTests);

    /// <summary>Forgets the slot tables; tests only.</summary>
    internal static void ResetForTests() => s_allOffset.Clear();
}
