using System.Numerics;

namespace Platform.Rendering;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShape { Cone, Sphere, Point }
public enum ParticleBlend { Alpha, Additive }

/// <summary>
/// Camera-facing sprites that are born, fly under gravity and drag, and die. Particles live in a fixed pool of
/// <see cref="MainModule.MaxParticles"/>, so emitting allocates nothing; past the limit new particles are dropped.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistered
{
    static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Birth values, lifetime and simulation.</summary>
    public sealed class MainModule
    {
        public float Duration = 5f;
        public bool Looping = true;
        public bool PlayOnAwake = true;
        public float StartLifetime = 5f;
        public float StartSpeed = 5f;
        public float StartSize = 1f;
        /// <summary>Each birth picks a size within ± this fraction of <see cref="StartSize"/>.</summary>
        public float StartSizeVariation;
        public Color StartColor = Color.White;
        /// <summary>Colour reached at the end of life; alpha 0 fades particles out.</summary>
        public Color EndColor = Color.White;
        /// <summary>Size at the end of life relative to the start size (smoke grows, sparks shrink).</summary>
        public float EndSizeMultiplier = 1f;
        public float GravityModifier;
        /// <summary>Fraction of speed lost per second.</summary>
        public float Drag;
        public int MaxParticles = 1000;
        public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    }

    /// <summary>Automatic emission while playing.</summary>
    public sealed class EmissionModule
    {
        public bool Enabled = true;
        public float RateOverTime = 10f;
        /// <summary>Particles per metre the system moves (exhaust trails behind a moving car).</summary>
        public float RateOverDistance;
    }

    /// <summary>Where particles start and which way they fly, in the system's local axes (cones open along +z).</summary>
    public sealed class ShapeModule
    {
        public ParticleShape Shape = ParticleShape.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float Angle = 25f;
        public float Radius = 1f;
    }

    public MainModule Main = new();
    public EmissionModule Emission = new();
    public ShapeModule Shape = new();
    public Material? SharedMaterial;
    public ParticleBlend Blend = ParticleBlend.Alpha;

    // Runtime state, never copied by Instantiate.
    Particle[] pool = [];
    int count;
    bool playing;
    float playTime;
    float emitDebt;
    Vector3 lastPosition;
    bool hasLastPosition;
    Random? random;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public int ParticleCount => count;
    public bool IsPlaying => playing;

    /// <summary>The live particles, for drawing and tests.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        if (!playing)
        {
            playing = true;
            playTime = 0f;
            emitDebt = 0f;
            hasLastPosition = false;
        }
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Stops emitting; particles in the air live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        if (clear) count = 0;
        if (withChildren) ForChildren(clear ? static c => c.Stop(false, true) : static c => c.Stop(false, false));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>Emits with the system's own settings (also when stopped, not when switched off).</summary>
    public void Emit(int count) => Emit(default, count);

    /// <summary>Emits with explicit values; a system that is switched off emits nothing.</summary>
    public void Emit(in EmitParams p, int count)
    {
        if (!IsActiveAndEnabled) return;
        EnsurePool();
        for (int i = 0; i < count && this.count < pool.Length; i++) Spawn(p);
    }

    void Spawn(in EmitParams p)
    {
        var main = Main;
        float lifetime = p.StartLifetime ?? main.StartLifetime;
        if (!(lifetime > 0f)) return;   // a zero lifetime (a cold tyre) is born dead
        var rng = random ??= new Random(unchecked((int)Id));
        SampleShape(rng, out var localPosition, out var localDirection);
        Vector3 position, velocity;
        if (main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = p.Position ?? Transform.TransformPoint(localPosition);
            velocity = p.Velocity ?? Transform.TransformDirection(localDirection) * main.StartSpeed;
        }
        else
        {
            position = p.Position ?? localPosition;
            velocity = p.Velocity ?? localDirection * main.StartSpeed;
        }
        float size = p.StartSize ?? main.StartSize * (1f + main.StartSizeVariation * (float)(rng.NextDouble() * 2.0 - 1.0));
        if (!IsFinite(position) || !IsFinite(velocity) || !float.IsFinite(size) || !float.IsFinite(lifetime))
        {
            Log.Warning("[{0}] particle with non-finite values dropped", Name);
            return;
        }
        pool[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartSize = size,
            StartColor = p.StartColor ?? main.StartColor,
            Lifetime = lifetime,
            Age = 0f,
            Rotation = (float)(rng.NextDouble() * Math.PI * 2.0),
        };
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    void SampleShape(Random rng, out Vector3 position, out Vector3 direction)
    {
        var shape = Shape;
        switch (shape.Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit(rng);
                position = direction * shape.Radius * MathF.Cbrt((float)rng.NextDouble());
                break;
            case ParticleShape.Point:
                direction = RandomUnit(rng);
                position = Vector3.Zero;
                break;
            default:
                float a = (float)(rng.NextDouble() * Math.PI * 2.0);
                float r = MathF.Sqrt((float)rng.NextDouble());
                var ring = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                position = ring * shape.Radius;
                float spread = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89f) * Mathf.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(ring.X * spread, ring.Y * spread, 1f));
                break;
        }
    }

    static Vector3 RandomUnit(Random rng)
    {
        float z = (float)(rng.NextDouble() * 2.0 - 1.0);
        float a = (float)(rng.NextDouble() * Math.PI * 2.0);
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z);
    }

    /// <summary>Ages, moves and retires particles, then emits what the rates ask for.</summary>
    internal void Simulate(float dt)
    {
        if (dt > 0f) Advance(dt);
        if (!playing) return;
        var main = Main;
        playTime += dt;
        if (!main.Looping && playTime >= main.Duration)
        {
            playing = false;
            return;
        }
        var emission = Emission;
        if (!emission.Enabled) return;
        var position = Transform.Position;
        float moved = hasLastPosition ? Vector3.Distance(position, lastPosition) : 0f;
        lastPosition = position;
        hasLastPosition = true;
        emitDebt += MathF.Max(0f, emission.RateOverTime) * dt + MathF.Max(0f, emission.RateOverDistance) * moved;
        int due = (int)emitDebt;
        if (due <= 0) return;
        emitDebt -= due;
        Emit(due);
    }

    void Advance(float dt)
    {
        var main = Main;
        var pull = Gravity * main.GravityModifier * dt;
        float keep = MathF.Max(0f, 1f - main.Drag * dt);
        int i = 0;
        while (i < count)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];   // swap the last one in; order does not matter
                continue;
            }
            p.Velocity = (p.Velocity + pull) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void EnsurePool()
    {
        int size = Math.Max(0, Main.MaxParticles);
        if (pool.Length == size) return;
        var resized = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(pool, resized, count);
        pool = resized;
    }

    // Children are gathered into one reused list: effects are played on every collision, so no array per call.
    static readonly List<ParticleSystem> children = new();

    void ForChildren(Action<ParticleSystem> action)
    {
        children.Clear();
        GameObject.CollectInChildren(children, includeInactive: true);
        for (int i = 0; i < children.Count; i++)
            if (children[i] != this) action(children[i]);
        children.Clear();
    }

    protected override void Awake()
    {
        EnsurePool();
        // Made here rather than at the first particle, so a backfire's first puff allocates nothing.
        random ??= new Random(unchecked((int)Id));
    }

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.ParticleSystems.Add(this);
        if (Main.PlayOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        RenderWorld.ParticleSystems.Remove(this);
        playing = false;
        count = 0;
    }
}
