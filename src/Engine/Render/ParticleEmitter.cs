using System.Numerics;

namespace Nebrix.Engine;

/// <summary>A colour gradient over 0..1 (particle age, or any normalized time).</summary>
public sealed class Gradient
{
    public readonly List<(float Time, Color Color)> Keys = new();

    public Gradient() { }
    public Gradient(params (float Time, Color Color)[] keys) { Keys.AddRange(keys); Keys.Sort((a, b) => a.Time.CompareTo(b.Time)); }

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (int i = 1; i < Keys.Count; i++)
        {
            var (t1, c1) = Keys[i];
            if (t <= t1)
            {
                var (t0, c0) = Keys[i - 1];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
            }
        }
        return Keys[^1].Color;
    }
}

/// <summary>A burst of particles at a time of the emitter's cycle.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>
/// A simple particle system: a cycle of Duration seconds (repeated when Loop), emitting Rate particles a second
/// plus timed bursts from a circle of Radius, in a cone of Angle degrees around Direction. Each particle lives
/// Lifetime seconds, flies at Speed (with Gravity), has a Size scaled over its life and a colour from StartColor
/// times ColorOverLife. With TextureSheet on, each particle shows one of the sprite slots (picked at random, or
/// in turn over its life with SheetOverLife); off, it shows the material's main texture. Runs on engine time
/// (unscaled when asked), so it goes on while the shooter is paused.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public int Slot;
        public Color Color;
    }

    public float Duration = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;
    public float StartDelay;
    /// <summary>Min and max of each start value (picked uniformly).</summary>
    public Vector2 Lifetime = new(1, 1), Speed = new(1, 1), Size = new(0.1f, 0.1f), StartRotation, AngularVelocity;
    public Color StartColor = Color.White;
    public Gradient? ColorOverLife;
    /// <summary>Size factor at birth and at death, blended linearly.</summary>
    public Vector2 SizeOverLife = new(1, 1);
    public float Rate = 10f;
    public List<ParticleBurst> Bursts = new();
    public int MaxParticles = 1000;
    public float Direction = 90f, Angle = 360f, Radius;
    public Vector2 Gravity;
    public bool WorldSpace = true;
    public bool UnscaledTime;
    public bool TextureSheet;
    public bool SheetOverLife;
    public List<Sprite?> Sprites = new();

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _emitDebt;
    int _burstIndex;
    bool _playing, _emitting;

    /// <summary>Each emitter starts with a material of its own (copies of a template share the template's), so
    /// giving it a main texture never changes other emitters' look.</summary>
    public ParticleEmitter() { SharedMaterial = new Material("Particles-Default"); }

    public int ParticleCount => _count;
    /// <summary>Playing: emitting, or particles still alive after a finished cycle.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Seconds into the current cycle (including the start delay).</summary>
    public float Time => _time;

    /// <summary>Puts a sprite into a slot, growing the slot list.</summary>
    public void SetSprite(int slot, Sprite? sprite)
    {
        if (slot < 0) return;
        while (Sprites.Count <= slot) Sprites.Add(null);
        Sprites[slot] = sprite;
    }

    protected internal override void OnEnable() { if (PlayOnAwake) Play(); }
    protected internal override void OnDisable() { _playing = _emitting = false; _count = 0; }

    /// <summary>Starts a new cycle (particles alive keep going).</summary>
    public void Play()
    {
        _playing = _emitting = true;
        _time = 0; _emitDebt = 0; _burstIndex = 0;
        Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Stops emitting; live particles run out unless cleared too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    protected internal override void Update() => Simulate(UnscaledTime ? Nebrix.Engine.Time.UnscaledDeltaTime : Nebrix.Engine.Time.DeltaTime);

    /// <summary>Advances the system by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || !_playing) return;
        // Age and move.
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles[i] = _particles[--_count]; i--; continue; }
            p.Velocity += new Vector3(Gravity, 0) * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (_emitting)
        {
            float t0 = _time, t1 = _time + dt;
            _time = t1;
            float local0 = t0 - StartDelay, local1 = t1 - StartDelay;
            if (local1 > 0)
            {
                float from = MathF.Max(0, local0), to = MathF.Min(local1, Duration);
                if (to > from)
                {
                    _emitDebt += (to - from) * Rate;
                    int n = (int)_emitDebt; _emitDebt -= n;
                    // Spread over the step, each particle aged by the time since its moment.
                    for (int k = 0; k < n; k++) EmitAged(1, (local1 - from) - (to - from) * (k + 0.5f) / n);
                }
                while (_burstIndex < Bursts.Count && Bursts[_burstIndex].Time < local1 && Bursts[_burstIndex].Time <= Duration)
                {
                    EmitAged(Bursts[_burstIndex].Count, local1 - MathF.Max(0, Bursts[_burstIndex].Time));
                    _burstIndex++;
                }
                if (local1 >= Duration)
                {
                    if (Loop) { _time = StartDelay + (local1 - Duration); _burstIndex = 0; }
                    else _emitting = false;
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Emits n particles now.</summary>
    public void Emit(int n) => EmitAged(n, 0);

    void EmitAged(int n, float age)
    {
        if (n <= 0) return;
        int max = System.Math.Max(0, MaxParticles);
        if (_particles.Length < System.Math.Min(max, _count + n))
            Array.Resize(ref _particles, System.Math.Min(max, System.Math.Max(_count + n, _particles.Length * 2 + 8)));
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        for (int k = 0; k < n && _count < max; k++)
        {
            float dir = (Direction + Rand.Range(-Angle / 2, Angle / 2)) * MathF.PI / 180f;
            var d = new Vector3(MathF.Cos(dir), MathF.Sin(dir), 0);
            var at = Radius > 0 ? Rand.InsideUnitCircle * Radius : Vector2.Zero;
            int slots = Sprites.Count;
            _particles[_count++] = new Particle
            {
                Position = origin + new Vector3(at, 0),
                Velocity = d * Rand.Range(Speed.X, Speed.Y),
                Life = MathF.Max(1e-3f, Rand.Range(Lifetime.X, Lifetime.Y)),
                Size = Rand.Range(Size.X, Size.Y),
                Rotation = Rand.Range(StartRotation.X, StartRotation.Y),
                Spin = Rand.Range(AngularVelocity.X, AngularVelocity.Y),
                Slot = slots > 0 ? Rand.Range(0, slots) : 0,
                Color = StartColor,
            };
            if (age > 0)
            {
                ref var p = ref _particles[_count - 1];
                if (age >= p.Life) { _count--; continue; }
                p.Age = age;
                p.Velocity += new Vector3(Gravity, 0) * age;
                p.Position += p.Velocity * age;
            }
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _count; i++)
            {
                var p = WorldSpace ? _particles[i].Position : Vector3.Transform(_particles[i].Position, m);
                b.Encapsulate(p);
            }
            return b;
        }
    }

    internal override void Draw(RenderView view, DrawList list)
    {
        if (_count == 0) return;
        var m = Transform.LocalToWorldMatrix;
        var mat = SharedMaterial;
        var custom = mat.IsCustom ? mat : null;
        var mainTex = mat.MainTexture ?? Texture.White;
        float scale = MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float life = p.Age / p.Life;
            var world = WorldSpace ? p.Position : Vector3.Transform(p.Position, m);
            if (!view.Project(world, out var c)) continue;
            float half = p.Size * (SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * life) * scale * view.ScaleAt(world) * 0.5f;
            if (half <= 0) continue;
            var color = ColorOverLife != null ? p.Color * ColorOverLife.Evaluate(life) : p.Color;
            var tex = mainTex;
            var q = new LocalQuad { U0 = 0, U1 = 1, VB = 1, VT = 0 };
            if (TextureSheet && Sprites.Count > 0)
            {
                int slot = SheetOverLife ? System.Math.Min(Sprites.Count - 1, (int)(life * Sprites.Count)) : p.Slot;
                var s = Sprites[slot];
                if (s == null) continue;
                tex = s.Texture; var uv = s.UV;
                q = new LocalQuad { U0 = uv.XMin, U1 = uv.XMax, VB = uv.YMax, VT = uv.YMin };
            }
            float cs = MathF.Cos(p.Rotation * MathF.PI / 180f) * half, sn = MathF.Sin(p.Rotation * MathF.PI / 180f) * half;
            var ax = new Vector2(cs, sn); var ay = new Vector2(-sn, cs);
            SpriteGeometry.AddQuad(list, tex, c - ax - ay, c - ax + ay, c + ax + ay, c + ax - ay, q, color, SceneObject, custom);
        }
    }
}
