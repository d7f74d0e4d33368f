using System.Numerics;

namespace Engine;

/// <summary>
/// A particle system: emits particles for <see cref="Duration"/> seconds after <see cref="StartDelay"/> (again and
/// again when looping), each living <see cref="StartLifetime"/> seconds, leaving the object in a cone around its
/// local +Y at <see cref="StartSpeed"/>, with size and colour going from their start to their end values over its
/// life; the object's world scale scales sizes and speeds. Its <see cref="ParticleSystemRenderer"/> (added with it)
/// draws the live particles as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration = 5f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime = 5f;

    /// <summary>Seconds before emission starts.</summary>
    public float StartDelay;

    public bool Loop;

    public bool PlayOnAwake = true;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;

    /// <summary>World units per second along the emission direction.</summary>
    public float StartSpeed = 5f;

    /// <summary>Width of a particle in world units at birth.</summary>
    public float StartSize = 1f;

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSizeMultiplier = 1f;

    public Color StartColor = Color.White;

    /// <summary>Colour at the end of a particle's life (colour over life goes linearly to it).</summary>
    public Color EndColor = Color.White;

    /// <summary>Half-angle of the emission cone in degrees (0 emits straight along local +Y).</summary>
    public float ConeAngle = 25f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity;

    public int MaxParticles = 1000;

    [NonSerialized]
    private Particle[] _particles = [];

    [NonSerialized]
    private int _count;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _emitting;

    [NonSerialized]
    private float _time;

    [NonSerialized]
    private float _emitDebt;

    [NonSerialized]
    private int _cycle = -1;

    [NonSerialized]
    private Random _random = new(0x5EED);

    /// <summary>One live particle (world space).</summary>
    public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);

    /// <summary>Seconds since the system started playing (delay included).</summary>
    public float PlayTime => _time;

    /// <summary>Playing: emitting or with live particles.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether new particles are still being emitted.</summary>
    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Replaces the random source (tests, replays).</summary>
    public void SetRandom(Random random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    /// <summary>Starts (or restarts) from the beginning: clears live particles, emits again after the delay.</summary>
    public void Play()
    {
        _time = 0;
        _emitDebt = 0;
        _cycle = -1;
        _count = 0;
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    protected override void Awake() => SceneObject.GetOrAddComponent<ParticleSystemRenderer>();

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!_playing) return;
        float dt = Time.DeltaTime;
        _time += dt;
        Age(dt);
        float t = _time - StartDelay;
        if (_emitting && t >= 0)
        {
            int cycle = Duration > 0 ? (int)(t / Duration) : 0;
            if (!Loop && t >= Duration) _emitting = false;
            else
            {
                // The quality level's particle density thins every effect: rate, bursts and the maximum alike.
                float density = QualitySettings.ParticleDensity;
                if (cycle != _cycle)
                {
                    _cycle = cycle;
                    int burst = (int)MathF.Round(Burst * density);
                    for (int i = 0; i < burst; i++) Emit();
                }

                _emitDebt += EmissionRate * density * MathF.Min(dt, t);
                while (_emitDebt >= 1)
                {
                    _emitDebt -= 1;
                    Emit();
                }
            }
        }

        if (!_emitting && _count == 0 && t >= 0) _playing = false;
        if (!Loop && _time >= StartDelay + Duration + StartLifetime)
        {
            _playing = false;
            _count = 0;
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -Gravity * dt, 0);
        float scale = Scale; // walks the parents: once, not per particle
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime) continue;
            var v = p.Velocity + g;
            float k = p.Lifetime > 0 ? age / p.Lifetime : 1;
            var size = StartSize * scale * (1 + (EndSizeMultiplier - 1) * k);
            _particles[n++] = new Particle(p.Position + v * dt, v, age, p.Lifetime, size, Color.Lerp(StartColor, EndColor, k));
        }

        _count = n;
    }

    // The largest axis of the object's world scale.
    private float Scale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>The most live particles under the quality level's density (at least one while the density is above 0).</summary>
    public int ParticleBudget
    {
        get
        {
            float density = QualitySettings.ParticleDensity;
            return density <= 0 || MaxParticles <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(MaxParticles * density));
        }
    }

    private void Emit()
    {
        int budget = ParticleBudget;
        if (_count >= budget) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(budget, Math.Max(16, _particles.Length * 2)));
        float angle = ConeAngle * MathF.PI / 180f * MathF.Sqrt(_random.NextSingle());
        float turn = _random.NextSingle() * MathF.PI * 2;
        var local = new Vector3(MathF.Sin(angle) * MathF.Cos(turn), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(turn));
        var dir = Vector3.Normalize(Vector3.TransformNormal(local, Transform.LocalToWorldMatrix));
        // The object's scale scales the effect: sizes and speeds grow with it.
        float scale = Scale;
        _particles[_count++] = new Particle(Transform.Position, dir * (StartSpeed * scale), 0, StartLifetime, StartSize * scale, StartColor);
    }
}
