/// <summary>
/// The emitter and bullet kinds that are built, each with its default record, its template and, for bullets,
/// how the warm-up prepares the pool's first object and how the pool copies it. A kind of the tables that
/// is not registered here is known to the level reader but skipped (logged) when a level uses it.
/// </summary>
public static class NebrixKinds
{
    public sealed class EmitterKind
    {
        public Emitter_type Type;
        /// <summary>The kind's default record for a pattern of the given bullet kind.</summary>
        public Func<Bullet_type, EmitterData> NewRecord = null!;
        /// <summary>Builds the kind's template as the first child of the kind's node.</summary>
        public Action<Transform> BuildTemplate = null!;
    }

    public sealed class BulletKind
    {
        public Bullet_type Type;
        public Func<BulletData> NewRecord = null!;
        public Action<Transform> BuildTemplate = null!;
        /// <summary>Warm-up step on the pool's first copy before it is copied further; null: nothing.</summary>
        public Action<BulletFactory, BulletComponent>? PrepareFirst;
        /// <summary>A new pool object copied from the given one; null: a plain copy under the same parent.</summary>
        public Func<BulletComponent, BulletComponent?>? Clone;
    }

    static readonly Dictionary<Emitter_type, EmitterKind> s_emitters = new();
    static readonly Dictionary<Bullet_type, BulletKind> s_bullets = new();

    static NebrixKinds()
    {
        RegisterEmitter(new EmitterKind
        {
            Type = Emitter_type.point_single,
            NewRecord = b => new EmitterPointSingleData(b),
            BuildTemplate = ShooterTemplates.EmitterTemplate<EmitterPointSingleComponent>,
        });
        RegisterEmitter(new EmitterKind
        {
            Type = Emitter_type.point_multi,
            NewRecord = b => new EmitterPointMultiData(b),
            BuildTemplate = ShooterTemplates.EmitterTemplate<EmitterPointMultiComponent>,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.single,
            NewRecord = () => new BulletSingleData(),
            BuildTemplate = ShooterTemplates.PictureBulletTemplate<BulletSingleComponent>,
            PrepareFirst = BulletFactory.PreparePictureBullet,
        });
    }

    public static void RegisterEmitter(EmitterKind kind) => s_emitters[kind.Type] = kind;
    public static void RegisterBullet(BulletKind kind) => s_bullets[kind.Type] = kind;

    public static EmitterKind? GetEmitter(Emitter_type t) => s_emitters.TryGetValue(t, out var k) ? k : null;
    public static BulletKind? GetBullet(Bullet_type t) => s_bullets.TryGetValue(t, out var k) ? k : null;

    public static IEnumerable<EmitterKind> AllEmitters => s_emitters.Values.OrderBy(k => (int)k.Type);
    public static IEnumerable<BulletKind> AllBullets => s_bullets.Values.OrderBy(k => (int)k.Type);

    /// <summary>Kinds of the table run 1 to 13 (emitters) and 1 to 10 (bullets).</summary>
    public static bool InTable(Emitter_type t) => t >= Emitter_type.trail && t <= Emitter_type.radiation;
    public static bool InTable(Bullet_type t) => t >= Bullet_type.single && t <= Bullet_type.radiation;
}
