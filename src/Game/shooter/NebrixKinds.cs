namespace Nebrix.Shooter;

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
        /// <summary>Objects the warm-up puts in the pool, by whether the emitter fires one bullet at a time; 0: no pool.</summary>
        public Func<bool, int> WarmupCount = _ => 0;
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
        void emitter<TComp>(Emitter_type t, Func<Bullet_type, EmitterData> make) where TComp : EmitterComponent, new() =>
            RegisterEmitter(new EmitterKind { Type = t, NewRecord = make, BuildTemplate = ShooterTemplates.EmitterTemplate<TComp> });
        emitter<EmitterTrailComponent>(Emitter_type.trail, b => new EmitterTrailData(b));
        emitter<EmitterAreaRectComponent>(Emitter_type.area_rect, b => new EmitterAreaRectData(b));
        emitter<EmitterAreaCircleComponent>(Emitter_type.area_circle, b => new EmitterAreaCircleData(b));
        emitter<EmitterTunnelComponent>(Emitter_type.tunnel, b => new EmitterTunnelData(b));
        emitter<EmitterLaserComponent>(Emitter_type.laser, b => new EmitterLaserData(b));
        emitter<EmitterRadiationComponent>(Emitter_type.radiation, b => new EmitterRadiationData(b));
        emitter<EmitterPointImageComponent>(Emitter_type.point_image, b => new EmitterPointImageData(b));
        emitter<EmitterMazeComponent>(Emitter_type.maze, b => new EmitterMazeData(b));
        emitter<EmitterTetrisComponent>(Emitter_type.tetris, b => new EmitterTetrisData(b));
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.tetris,
            NewRecord = () => new BulletTetrisData(),
            BuildTemplate = BulletTetrisComponent.Template,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.maze,
            WarmupCount = _ => 1,
            NewRecord = () => new BulletMazeData(),
            BuildTemplate = BulletScrollChainTemplates.Template<BulletMazeComponent>,
            PrepareFirst = (f, first) => (first as BulletMazeComponent)?.Create(f.m_nebrix),
            Clone = BulletScrollChainTemplates.NoCopy,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.point_image,
            WarmupCount = _ => 1,
            NewRecord = () => new BulletPointImageData(),
            BuildTemplate = BulletScrollChainTemplates.Template<BulletPointImageComponent>,
            PrepareFirst = (f, first) => (first as BulletPointImageComponent)?.Create(f.m_nebrix),
            Clone = BulletScrollChainTemplates.NoCopy,
        });
        RegisterEmitter(new EmitterKind
        {
            Type = Emitter_type.life_single,
            NewRecord = b => new EmitterLifeSingleData(b),
            BuildTemplate = EmitterLifeShared.Template<EmitterLifeSingleComponent>,
        });
        RegisterEmitter(new EmitterKind
        {
            Type = Emitter_type.life_multi,
            NewRecord = b => new EmitterLifeMultiData(b),
            BuildTemplate = EmitterLifeShared.Template<EmitterLifeMultiComponent>,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.follow,
            WarmupCount = single => single ? 51 : 201,
            NewRecord = () => new BulletFollowData(),
            BuildTemplate = ShooterTemplates.PictureBulletTemplate<BulletFollowComponent>,
            PrepareFirst = BulletFactory.PreparePictureBullet,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.firework,
            WarmupCount = _ => 201,
            NewRecord = () => new BulletFireworkData(),
            BuildTemplate = ShooterTemplates.PictureBulletTemplate<BulletFireworkComponent>,
            PrepareFirst = BulletFactory.PreparePictureBullet,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.group,
            WarmupCount = single => single ? 11 : 51,
            NewRecord = () => new BulletGroupData(),
            BuildTemplate = BulletGroupComponent.Template,
            PrepareFirst = BulletGroupComponent.PrepareFirst,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.tunnel,
            WarmupCount = _ => 31,
            NewRecord = () => new BulletTunnelData(),
            BuildTemplate = BulletRing.Template<BulletTunnelComponent>,
            PrepareFirst = (f, first) => (first as BulletTunnelComponent)?.Create(f.m_nebrix),
            Clone = BulletTunnelComponent.s_clone,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.laser,
            WarmupCount = _ => 21,
            NewRecord = () => new BulletLaserData(),
            BuildTemplate = BulletLaserComponent.Template,
            PrepareFirst = BulletLaserComponent.PrepareFirst,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.radiation,
            WarmupCount = _ => 31,
            NewRecord = () => new BulletRadiationData(),
            BuildTemplate = BulletRing.Template<BulletRadiationComponent>,
            PrepareFirst = (f, first) => (first as BulletRadiationComponent)?.Create(f.m_nebrix),
            Clone = BulletRadiationComponent.s_clone,
        });
        RegisterBullet(new BulletKind
        {
            Type = Bullet_type.single,
            WarmupCount = single => single ? 51 : 201,
            NewRecord = () => new BulletSingleData(),
            BuildTemplate = ShooterTemplates.PictureBulletTemplate<BulletSingleComponent>,
            PrepareFirst = BulletFactory.PreparePictureBullet,
        });
    }

    public static void RegisterEmitter(EmitterKind kind) => s_emitters[kind.Type] = kind;
    public static void RegisterBullet(BulletKind kind) => s_bullets[kind.Type] = kind;

    /// <summary>Takes a kind out (the tests of the not-built path); false when it was not registered.</summary>
    internal static bool UnregisterEmitter(Emitter_type t) => s_emitters.Remove(t);

    public static EmitterKind? GetEmitter(Emitter_type t) => s_emitters.TryGetValue(t, out var k) ? k : null;
    public static BulletKind? GetBullet(Bullet_type t) => s_bullets.TryGetValue(t, out var k) ? k : null;

    public static IEnumerable<EmitterKind> AllEmitters => s_emitters.Values.OrderBy(k => (int)k.Type);
    public static IEnumerable<BulletKind> AllBullets => s_bullets.Values.OrderBy(k => (int)k.Type);

    /// <summary>Kinds of the table run 1 to 13 (emitters) and 1 to 10 (bullets).</summary>
    public static bool InTable(Emitter_type t) => t >= Emitter_type.trail && t <= Emitter_type.radiation;
    public static bool InTable(Bullet_type t) => t >= Bullet_type.single && t <= Bullet_type.radiation;
}
