using System.Numerics;

namespace Qelvar.GameCore;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShapeType { Point, Circle, Cone }
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>The main settings of a particle system.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Seconds from Play to the first emission.</summary>
    public float startDelay;
    /// <summary>The lifetime of a particle in seconds (each particle takes between <see cref="startLifetimeMinFactor"/> and 1 times it).</summary>
    public float startLifetimeMultiplier = 5f;
    public float startLifetimeMinFactor = 1f;
    public float startSpeedMin = 5f, startSpeedMax = 5f;
    public float startSizeMin = 1f, startSizeMax = 1f;
    /// <summary>Start rotation about the view axis in degrees.</summary>
    public float startRotationMin, startRotationMax;
    public Color startColor = Color.white;
    /// <summary>Times the pull of gravity (9.81 units per second squared, downwards).</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
}

/// <summary>A number of particles emitted at a time into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>How many particles are emitted: a steady rate and bursts.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
}

/// <summary>Where particles start and which way they fly: from a point in any direction, from a disc outwards, or in a cone around the object's up.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;
    /// <summary>The cone's half angle in degrees.</summary>
    public float angle = 25f;
}

/// <summary>Colour and size multipliers that a particle moves to over its life (white and 1 at birth).</summary>
[Serializable]
public sealed class ParticleLifetimeModule
{
    public bool enabled;
    public Color endColor = Color.white;
    public float endSize = 1f;
}

/// <summary>A particle as drawn now.</summary>
public readonly record struct ParticleView(Vector3 position, float size, float rotation, Color color, float age01);

/// <summary>
/// Simple particles, simulated from a random seed: every particle's values come from the seed and its emission
/// number, and its position is worked out from its birth time, so a system gives the same particles for a seed
/// whatever the frame times (only world-space systems take the emitter's position at the frame of emission).
/// Play starts a stopped system from time 0 (with a fresh seed when <see cref="useAutoRandomSeed"/> is on);
/// with playOnAwake it plays from its first frame, and again each time it is enabled after that;
/// a system that does not loop stops emitting after its duration and stops playing when its last particle is gone.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleLifetimeModule overLifetime = new();
    /// <summary>The picture of one particle (the backend draws a soft disc without one).</summary>
    public Texture2D? texture;
    public bool useAutoRandomSeed = true;

    [Setting] uint _seed;

    struct Particle
    {
        public long index;
        public float birth, lifetime, size, rotation;
        public Vector3 origin, velocity;
        public Color color;
    }

    readonly List<Particle> _particles = new();
    bool _playing, _emitting, _paused;
    float _time;
    long _emitted;

    /// <summary>The seed of the particles' values; can be set only while the system is stopped (it then stays).</summary>
    public uint randomSeed
    {
        get => _seed;
        set
        {
            if (_playing)
            {
                Log.Warning($"The random seed of the particle system on {SceneObject.Path} can be set only while it is stopped.");
                return;
            }
            _seed = value;
            useAutoRandomSeed = false;
        }
    }

    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    /// <summary>Neither playing nor holding live particles.</summary>
    public bool isStopped => !_playing && _particles.Count == 0;
    public int particleCount => _particles.Count;
    /// <summary>Seconds of simulation since Play.</summary>
    public float time => _time;

    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing) return;
        if (useAutoRandomSeed) _seed = (uint)HostRandom.LooksRange(int.MinValue, int.MaxValue);
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitted = 0;
        _particles.Clear();
        // Emissions due at time 0 happen at once.
        Advance(0f, true);
    }

    public void Pause() { if (_playing) _paused = true; }

    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _playing = false;
        _paused = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits a number of particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(_time);
    }

    // Playing on awake waits for the first frame, so settings made right after the system was added count;
    // a system enabled again later starts at once.
    protected internal override void Start()
    {
        if (main.playOnAwake && !_playing) Play();
    }

    protected internal override void OnEnable()
    {
        if (Started && main.playOnAwake && !_playing) Play();
    }

    protected internal override void Update()
    {
        if (_paused || (!_playing && _particles.Count == 0)) return;
        var t = World.Time;
        float dt = (main.useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime) * main.simulationSpeed;
        if (dt <= 0f) return;
        Advance(dt, false);
    }

    void Advance(float dt, bool first)
    {
        float from = _time, to = _time + dt;
        _time = to;
        if (_playing && _emitting) EmitBetween(from, to, first);
        RemoveExpired();
        if (_playing && !_emitting && _particles.Count == 0) _playing = false;
    }

    /// <summary>Drops the particles whose lifetime is over, keeping the others in their order.</summary>
    void RemoveExpired()
    {
        int kept = 0;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (_time - p.birth >= p.lifetime) continue;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        if (kept < _particles.Count) _particles.RemoveRange(kept, _particles.Count - kept);
    }

    // The emission times due in one step, kept for the next step (per thread: worlds on several threads step at once).
    [ThreadStatic] static List<float>? t_due;

    /// <summary>Emits what is due in (from, to] (and at from itself on the first step), in time order.</summary>
    void EmitBetween(float from, float to, bool first)
    {
        float d = Math.Max(main.duration, 0.0001f);
        float delay = main.startDelay;
        float a = from - delay, b = to - delay;
        if (b < 0f) return;
        var due = t_due ?? new List<float>();
        t_due = null;
        due.Clear();
        if (emission.enabled)
        {
            int c0 = Math.Max(0, (int)MathF.Floor(Math.Max(a, 0f) / d));
            int c1 = (int)MathF.Floor(b / d);
            if (!main.loop) c1 = Math.Min(c1, 0);
            for (int c = c0; c <= c1; c++)
            {
                float start = c * d;
                foreach (var burst in emission.bursts)
                {
                    float at = start + burst.time;
                    if (burst.time >= 0 && burst.time < d && In(at, a, b, first)) for (int i = 0; i < burst.count; i++) due.Add(at);
                }
                if (emission.rateOverTime > 0f)
                {
                    int perCycle = (int)MathF.Ceiling(emission.rateOverTime * d - 1e-4f);
                    int j0 = Math.Max(0, (int)MathF.Floor((a - start) * emission.rateOverTime) - 1);
                    for (int j = j0; j < perCycle; j++)
                    {
                        float at = start + j / emission.rateOverTime;
                        if (at > b) break;
                        if (In(at, a, b, first)) due.Add(at);
                    }
                }
            }
        }
        due.Sort();
        // Room for the whole step's particles at once, as far as the system can hold them.
        if (due.Count > 0) _particles.EnsureCapacity(Math.Min(_particles.Count + due.Count, Math.Max(main.maxParticles, 0)));
        foreach (var at in due) Spawn(at + delay);
        due.Clear();
        t_due = due;
        if (!main.loop && b >= d) _emitting = false;
    }

    static bool In(float at, float a, float b, bool first) => (at > a || (first && at >= a)) && at <= b;

    void Spawn(float birth)
    {
        if (_particles.Count >= main.maxParticles) return;
        long index = _emitted++;
        var r = new SeededValues(_seed, index);
        var m = main;
        float lifetime = m.startLifetimeMultiplier * Lerp(m.startLifetimeMinFactor, 1f, r.Next());
        float speed = Lerp(m.startSpeedMin, m.startSpeedMax, r.Next());
        float size = Lerp(m.startSizeMin, m.startSizeMax, r.Next());
        float rotation = Lerp(m.startRotationMin, m.startRotationMax, r.Next());
        Vector3 offset, direction;
        switch (shape.shapeType)
        {
            case ParticleShapeType.Point:
            {
                float angle = r.Next() * MathF.Tau;
                offset = Vector3.Zero;
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                break;
            }
            case ParticleShapeType.Circle:
            {
                float angle = r.Next() * MathF.Tau;
                float radius = shape.radius * MathF.Sqrt(r.Next());
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                offset = direction * radius;
                break;
            }
            default:
            {
                float spread = (r.Next() * 2f - 1f) * shape.angle * MathF.PI / 180f;
                direction = new Vector3(-MathF.Sin(spread), MathF.Cos(spread), 0);
                offset = new Vector3((r.Next() * 2f - 1f) * shape.radius, 0, 0);
                break;
            }
        }
        var p = new Particle
        {
            index = index, birth = birth, lifetime = Math.Max(lifetime, 1e-4f), size = size, rotation = rotation,
            color = m.startColor, velocity = direction * speed, origin = offset,
        };
        if (m.simulationSpace == ParticleSimulationSpace.World && !SceneObject.IsTemplate)
        {
            var w = Transform.LocalToWorld;
            p.origin = Vector3.Transform(offset, w);
            p.velocity = Vector3.TransformNormal(p.velocity, w);
        }
        _particles.Add(p);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The live particles as they stand now, oldest first, in world space.</summary>
    public List<ParticleView> GetParticles()
    {
        var list = new List<ParticleView>(_particles.Count);
        var local = Transform.LocalToWorld;
        var gravity = new Vector3(0, -9.81f * main.gravityModifier, 0);
        foreach (var p in _particles)
        {
            float age = Math.Max(0f, _time - p.birth);
            float k = Math.Clamp(age / p.lifetime, 0f, 1f);
            var pos = p.origin + p.velocity * age;
            if (main.simulationSpace == ParticleSimulationSpace.Local) pos = Vector3.Transform(pos, local);
            pos += 0.5f * gravity * age * age;
            var color = p.color;
            float size = p.size;
            if (overLifetime.enabled)
            {
                color *= Color.Lerp(Color.white, overLifetime.endColor, k);
                size *= 1f + (overLifetime.endSize - 1f) * k;
            }
            list.Add(new ParticleView(pos, size, p.rotation, color, k));
        }
        return list;
    }

    public override Bounds bounds => Bounds.Of(GetParticles().Select(p => p.position).Append(Transform.Position));

    /// <summary>Uniform values in [0, 1) from a seed and a particle number (SplitMix64).</summary>
    struct SeededValues
    {
        ulong _state;
        public SeededValues(uint seed, long index) => _state = ((ulong)seed << 32) ^ (ulong)index * 0x9E3779B97F4A7C15UL;

        public float Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / (float)(1UL << 24);
        }
    }
}
