using System.Numerics;
using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.Particles;

/// <summary>
/// A particle emitter simulated in world space and game time by the loop's particle step (nothing
/// moves at time scale 0 or while the object is hidden). It plays for <see cref="duration"/> seconds
/// per cycle, emitting at <see cref="emissionRate"/> plus its <see cref="bursts"/>; a looping system
/// starts the next cycle, a non-looping one stops emitting and lets its particles run out.
/// <see cref="isPlaying"/> stays true until emission is over and the last particle has died.
/// Particles live in fixed buffers of <see cref="maxParticles"/>; births beyond that are dropped.
/// The object's scale (the mean of its world scale's axes) scales sizes, speeds and the shape.
/// Child systems are the particle systems of the object's descendants.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int CapacityLimit = 100_000;
    static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // The step reads and writes only the motion of a particle; its look is set at birth and read when drawn.
    // A dying particle is one swap in each array, so the live ones stay packed and keep their order.
    struct Motion
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    struct Look
    {
        public float Size;
        public Color Color;
    }

    Motion[] motions = [];
    Look[] looks = [];
    int count;
    bool emitting;
    float cycleTime;
    float emissionDebt;
    int nextBurst;

    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public ParticleRange startLifetime { get; set; } = 5f;
    public ParticleRange startSpeed { get; set; } = 5f;
    public ParticleRange startSize { get; set; } = 1f;
    public ColorRange startColor { get; set; } = Color.white;
    public float gravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Bursts within a cycle; they fire in time order.</summary>
    public List<ParticleBurst> bursts { get; } = [];

    public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere, or of the cone's base.</summary>
    public float shapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle { get; set; } = 25f;

    public bool playOnAwake { get; set; } = true;
    public ParticleStopAction stopAction { get; set; }
    public int maxParticles { get; set; } = 1000;
    public LifetimeFactor sizeOverLifetime { get; set; } = LifetimeFactor.One;
    public LifetimeColor colorOverLifetime { get; set; } = LifetimeColor.White;

    bool playing;
    ParticleSystemManager? manager;

    /// <summary>The manager steps only playing systems: a pool of finished effects that stay shown costs nothing a frame.</summary>
    public bool isPlaying
    {
        get => playing;
        private set
        {
            if (playing == value) return;
            playing = value;
            if (manager != null)
            {
                if (value && enableCalled && !destroyed) manager.Register(this);
                else if (!value) manager.Unregister(this);
            }
            if (!value) Finished?.Invoke(this);
        }
    }

    /// <summary>
    /// Raised once each time the system stops playing: its last particle died after emission ended,
    /// it was stopped with no particle left, or its object was hidden while it played. Owners that
    /// pool systems learn from it which ones are free without asking every busy one.
    /// </summary>
    public event Action<ParticleSystem>? Finished;
    public bool isEmitting => isPlaying && emitting;
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Starts the system (and its children); a system already emitting goes on undisturbed.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(static (p, _) => p.PlaySelf(), 0);
    }

    /// <summary>Stops emitting; by default live particles run out and <see cref="isPlaying"/> ends with the last of them.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren) ForChildren(static (p, behavior) => p.StopSelf(behavior), stopBehavior);
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static (p, _) => p.count = 0, 0);
    }

    /// <summary>Whether this system (and, by default, a child) still plays.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (isPlaying) return true;
        if (!withChildren) return false;
        return AnyPlaying(transform);
    }

    /// <summary>Emits <paramref name="n"/> particles at once, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsureBuffers();
        if (n <= 0) return;
        var place = new Place();
        Spawn(n, ref place);
        if (count > 0) isPlaying = true;
    }

    /// <summary>The live particle <paramref name="index"/> as drawn now: position, size and colour.</summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        ref readonly var p = ref motions[index];
        ref readonly var look = ref looks[index];
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        var sol = sizeOverLifetime;
        var col = colorOverLifetime;
        position = p.Position;
        size = look.Size * (sol.start + (sol.end - sol.start) * t);
        var c = Color.Lerp(col.start, col.end, t);
        var s = look.Color;
        color = new Color(s.r * c.r, s.g * c.g, s.b * c.b, s.a * c.a);
    }

    public override void OnEnable()
    {
        manager = gameObject.loop.GetSystem<ParticleSystemManager>();
        if (playOnAwake) PlaySelf();
        if (isPlaying) manager.Register(this);
    }

    public override void OnDisable()
    {
        manager?.Unregister(this);
        emitting = false;
        isPlaying = false;
        count = 0;
    }

    void PlaySelf()
    {
        EnsureBuffers();
        if (isPlaying && emitting) return;
        isPlaying = true;
        emitting = true;
        cycleTime = 0f;
        emissionDebt = 0f;
        nextBurst = 0;
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
        if (count == 0) isPlaying = false;
    }

    static bool AnyPlaying(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.GetComponent<ParticleSystem>() is { isPlaying: true } || AnyPlaying(child)) return true;
        }
        return false;
    }

    void ForChildren<T>(Action<ParticleSystem, T> action, T arg) => Visit(transform, action, arg);

    static void Visit<T>(Transform t, Action<ParticleSystem, T> action, T arg)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.gameObject.GetComponent<ParticleSystem>();
            if (p != null) action(p, arg);
            Visit(child, action, arg);
        }
    }

    void EnsureBuffers()
    {
        int capacity = Math.Clamp(maxParticles, 1, CapacityLimit);
        if (motions.Length == capacity) return;
        if (count > 0 && motions.Length > 0)
        {
            // Resizing while particles live would drop or reorder them; keep the old buffers until they die.
            return;
        }
        motions = new Motion[capacity];
        looks = new Look[capacity];
        count = 0;
    }

    float UniformScale()
    {
        var s = transform.lossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    /// <summary>One simulation step: age and move the live particles, then emit what is due.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f || !isPlaying) return;
        int n = count;
        if (n > 0) n = Step(motions.AsSpan(0, n), looks, dt, Gravity * (gravityModifier * dt));
        count = n;
        if (emitting) Emission(dt);
        if (!emitting && count == 0) Finish();
    }

    // The looks are touched only when a particle dies: most steps of a small burst see no death, and
    // reading the second buffer every step would cost a cache miss per system.
    static int Step(Span<Motion> live, Look[] look, float dt, Vector3 gravity)
    {
        int n = live.Length;
        bool falls = gravity != Vector3.Zero;
        for (int i = 0; i < n;)
        {
            ref var p = ref live[i];
            float a = p.Age + dt;
            if (a >= p.Lifetime)
            {
                n--;
                p = live[n];
                look[i] = look[n];
                continue;
            }
            p.Age = a;
            if (falls) p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        return n;
    }

    /// <summary>Where new particles start; read from the transform only when one is due (most frames of a trail spawn none).</summary>
    struct Place
    {
        public bool Ready;
        public Vector3 Origin;
        public Quaternion Rotation;
        public float Scale;
    }

    /// <summary>Emits up to <paramref name="n"/> particles (fewer when the buffer is full), reading the settings once for the lot.</summary>
    void Spawn(int n, ref Place place)
    {
        n = Math.Min(n, motions.Length - count);
        if (n <= 0) return;
        var form = shape;
        if (!place.Ready)
        {
            place.Ready = true;
            place.Scale = UniformScale();
            place.Origin = transform.position;
            // A sphere or point spreads evenly every way, so only the cone turns with its object.
            place.Rotation = form == ParticleShape.Cone ? transform.rotation : Quaternion.Identity;
        }
        var origin = place.Origin;
        var rotation = place.Rotation;
        float scale = place.Scale;
        float radius = shapeRadius * scale;
        float spread = form == ParticleShape.Cone ? MathF.Tan(Mathf.Clamp(coneAngle, 0f, 89f) * Mathf.Deg2Rad) : 0f;
        var speed = startSpeed;
        var lifetime = startLifetime;
        var size = startSize;
        var color = startColor;
        // A still point needs no direction at all (a flash).
        bool still = form == ParticleShape.Point && speed.min == 0f && speed.max == 0f;
        // Looked up once for the lot: the thread's generator sits behind a thread-static field.
        var dice = Random.Source;
        var motion = motions.AsSpan(count, n);
        var look = looks.AsSpan(count, n);
        for (int i = 0; i < motion.Length; i++)
        {
            Vector3 position = origin, direction;
            switch (form)
            {
                case ParticleShape.Sphere:
                    direction = ParticleSampling.OnUnitSphere(dice);
                    if (radius != 0f) position += direction * (radius * ParticleSampling.Cbrt01(dice.Value()));
                    break;
                case ParticleShape.Cone:
                    var disc = ParticleSampling.InsideUnitCircle(dice);
                    position += Vector3.Transform(new Vector3(disc.X * radius, disc.Y * radius, 0f), rotation);
                    direction = Vector3.Transform(Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f)), rotation);
                    break;
                default:
                    direction = still ? Vector3.Zero : ParticleSampling.OnUnitSphere(dice);
                    break;
            }
            ref var p = ref motion[i];
            p.Position = position;
            p.Velocity = direction * (speed.Evaluate(dice) * scale);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0f, lifetime.Evaluate(dice));
            ref var l = ref look[i];
            l.Size = size.Evaluate(dice) * scale;
            l.Color = color.Evaluate(dice);
        }
        count += n;
    }

    void Emission(float dt)
    {
        float cycle = MathF.Max(duration, 0.01f);
        var place = new Place();
        float from = cycleTime;
        float to = from + dt;
        emissionDebt += MathF.Max(0f, emissionRate) * dt;
        int due = (int)emissionDebt;
        emissionDebt -= due;
        if (due > 0) Spawn(due, ref place);
        while (to >= cycle)
        {
            FireBursts(float.PositiveInfinity, ref place);
            if (!loop)
            {
                emitting = false;
                cycleTime = cycle;
                return;
            }
            to -= cycle;
            nextBurst = 0;
        }
        FireBursts(to, ref place);
        cycleTime = to;
    }

    void FireBursts(float before, ref Place place)
    {
        for (; nextBurst < bursts.Count && bursts[nextBurst].time < before; nextBurst++) Spawn(bursts[nextBurst].count, ref place);
    }

    void Finish()
    {
        isPlaying = false;
        if (stopAction == ParticleStopAction.Hide) gameObject.SetActive(false);
    }
}

/// <summary>Simulates the loop's shown, playing particle systems in game time.</summary>
public sealed class ParticleSystemManager : EngineSystem
{
    readonly ComponentSet<ParticleSystem> active = new();

    /// <summary>The shown systems that play (the only ones with particles to draw), in the order they started.</summary>
    public IReadOnlyList<ParticleSystem> Active => active.Items;

    internal void Register(ParticleSystem p) => active.Add(p);

    internal void Unregister(ParticleSystem p) => active.Remove(p);

    protected internal override void ParticleStep(float deltaTime) => active.Step(static (p, dt) => p.Simulate(dt), deltaTime);

    protected internal override void OnSceneUnloaded() => active.RemoveDead();
}
