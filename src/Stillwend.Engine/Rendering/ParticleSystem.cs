/*
 * Runs a particle effect on the CPU: each step ages and moves the live particles, then emits new
 * ones, and the results are read through LiveParticles and Appearance. Update drives Simulate with
 * scaled frame time, and other code may call Simulate directly to advance the system by hand. Live
 * particles fill the front of one reused array, with count marking where they end. Spawn builds
 * each new particle from the main and shape settings, drawing on the seeded generator that Awake
 * creates. Settings are read as they are used, so most edits take effect on the next step or
 * emission.
 */
using System.Numerics;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Runtime;

namespace Stillwend.Engine.Rendering;

/// <summary>A value picked uniformly between min and max (equal for a constant).</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float constant) => new(constant, constant);

    /// <summary>
    /// A constant consumes no random draw, so turning one into a real range shifts the values of
    /// later draws from the same seed. For 2 to 4, a draw of 0.25 gives 2.5.
    /// </summary>
    public readonly float Pick(System.Random random) => min == max ? min : min + (float)random.NextDouble() * (max - min);
}

public enum ParticleSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleShape
{
    Sphere = 0,
    Hemisphere = 1,
    Box = 2,
    Cone = 3,
}

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float rotation;
    /// <summary>
    /// Added to rotation per second of simulated time. Spawn leaves it at zero, so it matters only
    /// for particles written through SetParticles.
    /// </summary>
    public float angularVelocity;
    public float startSize;
    public Color startColor;
    public float remainingLifetime;
    public float startLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => startLifetime <= 0 ? 1 : 1f - remainingLifetime / startLifetime;
}

/// <summary>
/// Particles simulated on the CPU with a seeded random, so a seed always gives the same particles: emission by rate
/// and bursts, lifetime, speed, size and colour at start, colour and size over life, gravity, a sphere, box or cone
/// emitter, local or world space.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public FloatRange startLifetime = 5f;
        public FloatRange startSpeed = 1f;
        public FloatRange startSize = 0.1f;
        public FloatRange startRotation = 0f;
        public Color startColor = Color.white;
        /// <summary>When set, each particle's start colour is a random blend between startColor and this.</summary>
        public Color? startColorMax;
        public float gravityModifier;
        public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
        public int maxParticles = 1000;
        public float simulationSpeed = 1f;
    }

    public sealed class Burst
    {
        public float time;
        public int count = 10;
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        public float rateOverTime = 10f;
        /// <summary>
        /// Keep these in ascending time: the emission loop walks the list with one index and waits
        /// at the first burst not yet due. With times 2 then 1, the second is reached only after
        /// time 2 and is passed over without emitting.
        /// </summary>
        public List<Burst> bursts = new();
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleShape shapeType = ParticleShape.Cone;
        public float radius = 1f;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        public Vector3 scale = Vector3.One;
        public Vector3 position;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Gradient color = new();
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float startMultiplier = 1f;
        public float endMultiplier;
    }

    /// <summary>Lets the world's wind zones push the particles, scaled by <see cref="multiplier"/>.</summary>
    public sealed class ExternalForcesModule
    {
        public bool enabled;
        public float multiplier = 1f;
    }

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public ExternalForcesModule externalForces = new();
    public bool playOnAwake = true;
    public int randomSeed = 1;

    /// <summary>
    /// Slots 0 to count - 1 are live; those beyond hold leftovers that must not be read.
    /// </summary>
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private System.Random random = new(1);
    private float elapsed;
    /// <summary>
    /// Fraction of a particle owed from earlier steps, so low rates still emit at short time steps.
    /// </summary>
    private float emitDebt;
    private int nextBurst;
    private bool playing;
    private bool paused;

    public bool isPlaying => playing && !paused;

    public bool isPaused => paused;

    public bool isStopped => !playing && count == 0;

    public int particleCount => count;

    /// <summary>Moves whenever particles change, so the renderer rebuilds its quads only then.</summary>
    public int ChangeStamp { get; private set; }

    protected internal override void Awake()
    {
        // The seed is read here, so a later change to randomSeed has no effect on this generator.
        // Play does not reseed either; a restart continues the sequence.
        random = new System.Random(randomSeed);
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    private void EnsureCapacity()
    {
        // A limit of zero or less still leaves room for one particle. Lowering the limit at run
        // time drops the particles at the end of the array.
        int cap = Math.Max(1, main.maxParticles);
        if (particles.Length != cap) Array.Resize(ref particles, cap);
        if (count > cap) count = cap;
    }

    public void Play()
    {
        // The clock restarts only from a stopped state; on a playing or paused system, Play just
        // lifts the pause. Particles still alive from an earlier run are kept.
        if (!playing)
        {
            elapsed = 0;
            nextBurst = 0;
            emitDebt = 0;
        }
        playing = true;
        paused = false;
    }

    /// <summary>Stops emitting; live particles play out unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        // The pause is lifted too, as Update would otherwise skip Simulate and the remaining
        // particles would freeze instead of dying out.
        paused = false;
        if (clear) Clear();
    }

    public void Pause() => paused = true;

    public void Clear()
    {
        count = 0;
        ChangeStamp++;
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        // Once the array is full the rest of the request is dropped, not held for later. A zero or
        // negative n spawns nothing.
        for (int i = 0; i < n && count < particles.Length; i++) particles[count++] = Spawn();
        ChangeStamp++;
    }

    /// <summary>Copies the live particles into the array; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first n of the array.</summary>
    public void SetParticles(Particle[] from, int n)
    {
        EnsureCapacity();
        // Bounds n by both arrays, so an oversized request is cut short and a negative one empties
        // the system.
        n = Math.Clamp(n, 0, Math.Min(from.Length, particles.Length));
        Array.Copy(from, particles, n);
        count = n;
        ChangeStamp++;
    }

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>A live particle's current colour and size after the over-life modules.</summary>
    public (Color Color, float Size) Appearance(in Particle p)
    {
        float age = p.Age01;
        var c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(age);
        float s = p.startSize;
        // Linear from the start to the end multiplier: from 1 to 0, a quarter-aged particle has
        // 0.75 of its start size. The stored startSize is untouched, so nothing accumulates
        // between calls.
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.startMultiplier + (sizeOverLifetime.endMultiplier - sizeOverLifetime.startMultiplier) * age;
        return (c, s);
    }

    protected internal override void Update()
    {
        // The pause and simulationSpeed apply only here; a direct Simulate call advances even a
        // paused system, by exactly the dt given.
        if (paused) return;
        Simulate(Time.deltaTime * main.simulationSpeed);
    }

    /// <summary>Advances the particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        EnsureCapacity();
        // The world's gravity, so a scene that changes it changes its particles' fall too.
        var gravity = (World.Current?.Service<Physics.PhysicsScene>().Gravity ?? Physics.PhysicsScene.DefaultGravity) * main.gravityModifier;
        var wind = externalForces.enabled ? World.Current?.Service<WindZones>() : null;
        // With no zones, dropping the reference skips the wind lookup for each particle.
        if (wind is { Count: 0 }) wind = null;
        bool worldSpace = main.simulationSpace == ParticleSimulationSpace.World || gameObject == null;
        // Local particles feel the wind at the system's origin, turned into the system's own axes.
        var localWind = wind != null && !worldSpace ? transform.InverseTransformDirection(wind.ForceAt(transform.position)) * externalForces.multiplier : Vector3.Zero;
        // Survivors are packed towards the front in their original order. The write index never
        // passes the read index, so no unread particle is overwritten.
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            // Velocity changes before position, so this step's forces already count in its
            // movement: from rest, an acceleration of -10 over 0.1 s gives velocity -1 and a move
            // of -0.1.
            p.velocity += gravity * dt;
            if (wind != null) p.velocity += (worldSpace ? wind.ForceAt(p.position) * externalForces.multiplier : localWind) * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            particles[write++] = p;
        }
        count = write;

        // Emission follows the movement pass, so new particles appear at their spawn point and
        // first move on the next step. A stopped system skips this block but still ages its live
        // particles above.
        if (playing)
        {
            float before = elapsed;
            elapsed += dt;
            if (emission.enabled)
            {
                emitDebt += emission.rateOverTime * dt;
                // Only whole particles are emitted and the rest is carried over: at 25 per second
                // with 0.1 s steps, 2.5 emits 2 and keeps 0.5, then 3.0 emits 3.
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) Emit(n);
                var bursts = emission.bursts;
                while (nextBurst < bursts.Count && bursts[nextBurst].time <= elapsed)
                {
                    if (bursts[nextBurst].time >= before || before == 0) Emit(bursts[nextBurst].count);
                    nextBurst++;
                }
            }
            if (elapsed >= main.duration)
            {
                if (main.loop)
                {
                    // Subtracting keeps the overshoot, so cycles don't drift: 5.02 with a duration
                    // of 5 continues at 0.02.
                    elapsed -= main.duration;
                    nextBurst = 0;
                }
                else playing = false;
            }
        }
        ChangeStamp++;
    }

    private Particle Spawn()
    {
        // The order of random draws from here down is part of what a seed means; reordering them
        // changes the particles it produces.
        var (pos, dir) = ShapePoint();
        float speed = main.startSpeed.Pick(random);
        // The floor keeps the lifetime positive, since Age01 divides by it and reports 1 for zero.
        float life = Math.Max(0.001f, main.startLifetime.Pick(random));
        var color = main.startColor;
        if (main.startColorMax.HasValue) color = Color.Lerp(main.startColor, main.startColorMax.Value, (float)random.NextDouble());
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            rotation = main.startRotation.Pick(random),
            startSize = main.startSize.Pick(random),
            startColor = color,
            startLifetime = life,
            remainingLifetime = life,
        };
        // World particles are placed once, at birth, so later movement of the object leaves them
        // behind. Local ones stay in the system's own axes.
        if (main.simulationSpace == ParticleSimulationSpace.World && gameObject != null)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        return p;
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitY);
        float R() => (float)random.NextDouble();
        Vector3 pos, dir;
        switch (shape.shapeType)
        {
            case ParticleShape.Box:
                // A unit cube centred on the origin; radius is ignored and scale alone sets its
                // size.
                pos = new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f);
                dir = Vector3.UnitZ;
                break;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                if (shape.shapeType == ParticleShape.Hemisphere && dir.Y < 0) dir.Y = -dir.Y;
                // The cube root spreads points evenly through the volume: the inner half of the
                // radius holds an eighth of it, and a draw of 0.125 lands exactly at half.
                pos = dir * shape.radius * MathF.Cbrt(R());
                break;
            // Any value not listed above is also treated as a cone. Points start on a disc facing
            // +Z, and the square root below spreads them evenly over its area.
            default:
                float a = R() * MathF.PI * 2f;
                float r = MathF.Sqrt(R()) * shape.radius;
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                float spread = MathF.Tan(shape.angle * MathF.PI / 180f);
                // Tilt grows with distance from the axis: at 25 degrees the rim leans the full 25,
                // while halfway out leans about 13. The lower bound on radius avoids dividing by
                // zero, leaving a straight +Z direction.
                dir = Vector3.Normalize(new Vector3(pos.X / Math.Max(shape.radius, 1e-4f) * spread, pos.Y / Math.Max(shape.radius, 1e-4f) * spread, 1f));
                break;
        }
        return (pos * shape.scale + shape.position, dir);
    }

    private Vector3 RandomUnit()
    {
        // Uniform height plus uniform angle covers a sphere evenly, without crowding at the poles.
        // A z of 0.6 gives a ring of radius 0.8.
        float z = (float)random.NextDouble() * 2f - 1f;
        float a = (float)random.NextDouble() * MathF.PI * 2f;
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void OnCloned(ObjectRemap remap)
    {
        main = Copy(main);
        // Copied by hand because a shallow copy would share the burst list, and edits to one
        // system's bursts would reach the other.
        emission = new EmissionModule { enabled = emission.enabled, rateOverTime = emission.rateOverTime, bursts = emission.bursts.ConvertAll(b => new Burst { time = b.time, count = b.count }) };
        shape = Copy(shape);
        colorOverLifetime = new ColorOverLifetimeModule { enabled = colorOverLifetime.enabled, color = colorOverLifetime.color };
        sizeOverLifetime = Copy(sizeOverLifetime);
        externalForces = Copy(externalForces);
        // An empty array makes EnsureCapacity allocate a fresh one, so the two systems don't write
        // into the same storage.
        particles = Array.Empty<Particle>();
        count = 0;
        playing = false;
        paused = false;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. The copy is shallow, which suits modules
    /// holding only value fields; one that gains a list or other mutable object needs its own
    /// copying.
    /// </summary>
    private static T Copy<T>(T module) where T : class => (T)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(module, null)!;
}

/// <summary>How a particle system's particles are drawn: camera-facing quads with a material, alpha or additive.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}
