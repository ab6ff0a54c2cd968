using System.Numerics;

namespace Nebrix.Gui;

/// <summary>
/// A burst of coins: they jump from a point under 2D physics, bouncing on copies of the screen's elements
/// tagged widgetCoin, for <see cref="TIME_JUMP"/>, then fly to the top bar's coin icon in <see cref="TIME_FLY"/>
/// and the widget removes itself.
/// </summary>
public partial class WidgetCoins : Behaviour
{
    public class coinInfo
    {
        public Transform m_transform = null!;
        public Quaternion m_rotSpeed = Quaternion.Identity;
    }

    public Transform? m_trP, m_trCoinRoot, m_trGenCollider, m_trTarget;
    public float m_beginTime = -1;
    public float TIME_JUMP = 2.5f;
    public float TIME_FLY = 1f;
    public readonly Dictionary<int, coinInfo> m_allCoins = new();
    int m_nextId;

    /// <summary>Where coins fly to: the top bar's coin icon (seam for tests and for screens without a top bar).</summary>
    public static Func<Transform?> s_getTarget = topBarCoin;

    static Transform? topBarCoin()
    {
        // The top bar exposes its coin icon as GetTrCoin().
        var top = UIManager.Instance.GetUI(UI.UITop);
        var m = top?.GetType().GetMethod("GetTrCoin", Type.EmptyTypes);
        return m?.Invoke(top, null) as Transform;
    }

    protected override void Awake()
    {
        m_trP = Transform.FindChecked("p");
        m_trCoinRoot = m_trP?.FindChecked("coins");
        m_trGenCollider = m_trP?.FindChecked("genCollider");
        try { m_trTarget = s_getTarget(); }
        catch (Exception e) { Log.Error("WidgetCoins target " + e.Message); }
    }

    /// <summary>The coin count for an amount of coins or chips.</summary>
    public static int s_getCoinCount(int coinOrChip) => coinOrChip switch
    {
        < 1000 => 5,
        < 10000 => 10,
        <= 49999 => 15,
        < 100000 => 20,
        _ => 25,
    };

    static float rand(float a, float b) => Rand.Range(a, b);

    public void Begin(Transform uiParent, Vector3 startPos_world, int coinCount)
    {
        if (m_trCoinRoot == null || m_trGenCollider == null) return;
        var coins = Tools.EngineExt.CreateFromWidget2(m_trCoinRoot, System.Math.Max(0, coinCount)) ?? new List<Transform>();
        foreach (var coin in coins)
        {
            var info = new coinInfo
            {
                m_transform = coin,
                m_rotSpeed = s_euler(rand(-4, 4), rand(-4, 4), rand(-4, 4)),
            };
            coin.Position = new Vector3(startPos_world.X + rand(-0.1f, 0.1f), startPos_world.Y + rand(-0.1f, 0.1f), -1);
            coin.SceneObject.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(rand(-4, 4), rand(-0.4f, 12)), ForceMode2D.Impulse);
            m_allCoins[m_nextId++] = info;
        }
        var tagged = uiParent.IsAlive() ? ComponentHelper.GetChildByTags(uiParent.SceneObject, ComponentHelper.TagType.widgetCoin, true) : new List<SceneObject>();
        var copies = Tools.EngineExt.CreateFromWidget2(m_trGenCollider, tagged.Count) ?? new List<Transform>();
        for (int i = 0; i < copies.Count && i < tagged.Count; i++)
        {
            var copy = copies[i];
            copy.Position = tagged[i].Transform.Position;
            var size = tagged[i].RectTransform?.Rect.Size ?? Vector2.Zero;
            if (copy is RectTransform crt) Tools.EngineExt.SetRectSize(crt, size.X, size.Y);
            var box = copy.SceneObject.GetComponent<BoxCollider2D>() ?? copy.SceneObject.AddComponent<BoxCollider2D>();
            // The rect is in canvas units; the collider works in world units.
            var scale = copy.LossyScale;
            box.Size = new Vector2(size.X * scale.X, size.Y * scale.Y);
        }
        AudioManager.Instance?.PlaySound(AudioName.ui_coinsCollider, 100);
        m_beginTime = 0;
        // Images under the widget are layout aids (the collider copies' rects); the coins draw as raw images and stay.
        foreach (var img in SceneObject.GetComponentsInChildren<Image>(false)) img.Enabled = false;
    }

    protected override void Update()
    {
        foreach (var c in m_allCoins.Values)
            if (c.m_transform.IsAlive()) c.m_transform.LocalRotation *= c.m_rotSpeed;
        if (m_beginTime < 0) return;
        float before = m_beginTime;
        m_beginTime += Time.DeltaTime;
        if (before <= TIME_JUMP && m_beginTime > TIME_JUMP) fly();
    }

    void fly()
    {
        var target = m_trTarget.IsAlive() ? m_trTarget : null;
        foreach (var c in m_allCoins.Values)
        {
            if (!c.m_transform.IsAlive()) continue;
            var body = c.m_transform.SceneObject.GetComponent<Rigidbody2D>();
            if (body != null) { body.IsKinematic = true; body.Velocity = Vector2.Zero; }
            if (target != null) Tween.Move(c.m_transform, target.Position, TIME_FLY);
            Tween.LocalRotate(c.m_transform, new Vector3(90, 0, 0), TIME_FLY);
        }
        m_beginTime = -1;
        Invoke(() => SceneObject.Destroy(SceneObject), TIME_FLY);
    }
}

public partial class WidgetCoins
{
    /// <summary>The rotation of Euler angles in degrees (z, then x, then y).</summary>
    public static Quaternion s_euler(float x, float y, float z)
    {
        const float d = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(y * d, x * d, z * d);
    }

    /// <summary>
    /// The burst: "p/coins" whose first child is the coin (item atlas picture, a solid circle and a rigid body),
    /// and "p/genCollider" whose first child is the collider copy of a tagged element.
    /// </summary>
    [Template(Tools.Widget.s_pathCoins)]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "WidgetCoins");
        var p = UIKit.Stretch("p", root);
        var coins = UIKit.Stretch("coins", p);
        var coin = UIKit.Node("coin", coins, new Vector2(56, 56));
        var img = coin.SceneObject.AddComponent<RawImage>();
        var sprite = SpriteHelper.s_loadSprite("item", "item_coin");
        if (sprite != null)
        {
            img.Texture = sprite.Texture;
            var uv = sprite.UV;
            img.UVRect = new Rect(uv.X, 1 - uv.YMax, uv.Width, uv.Height);
        }
        img.Color = sprite != null ? Color.White : UITheme.Amber;
        img.RaycastTarget = false;
        // World units of the UI camera: the canvas is 10 high, so a 56-unit coin is about 0.42 across.
        coin.SceneObject.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var body = coin.SceneObject.AddComponent<Rigidbody2D>();
        body.Bounciness = 0.6f;
        var gen = UIKit.Stretch("genCollider", p);
        var col = UIKit.Node("collider", gen, new Vector2(100, 100));
        col.SceneObject.AddComponent<BoxCollider2D>();
        // Shows the copied rect while the template is edited; switched off when a burst starts.
        UIKit.AddImage(col, null, new Color(1, 1, 1, 0.2f)).RaycastTarget = false;
        root.SceneObject.AddComponent<WidgetCoins>();
        return root.SceneObject;
    }
}
