using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Emits camera-facing particles from its node: a burst when it starts playing and/or a steady rate while it plays.
/// Each particle lives a random lifetime, leaves along the node's forward axis within a cone at a random speed, falls
/// with gravity, slows with drag, and changes size and colour from start to end over its life. The simulation runs in
/// the render model (after the late updates), so headless tests can count particles.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 256;
    private float _emissionRate;
    private float _lifetimeMin = 1f, _lifetimeMax = 1f;
    [NoClone] private float _emitDebt;
    [NoClone] private float _playTime;
    [NoClone] private bool _isPlaying;
    [NoClone] private RenderRandom _random;
    [NoClone] private RenderWorld? _world;

    /// <summary>Starts playing when the emitter becomes enabled (true by default).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles emitted at once each time it starts playing.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second while playing (0 or more).</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) && value >= 0f ? value : _emissionRate;
    }

    /// <summary>Seconds it plays before it stops emitting by itself; 0 (the default) plays until stopped.</summary>
    public float Duration { get; set; }

    /// <summary>Destroys the node once it has stopped and its last particle has died (one-shot effects).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>The shortest lifetime of a particle in seconds.</summary>
    public float LifetimeMin
    {
        get => _lifetimeMin;
        set => _lifetimeMin = float.IsFinite(value) && value > 0f ? value : _lifetimeMin;
    }

    /// <summary>The longest lifetime of a particle in seconds.</summary>
    public float LifetimeMax
    {
        get => _lifetimeMax;
        set => _lifetimeMax = float.IsFinite(value) && value > 0f ? value : _lifetimeMax;
    }

    /// <summary>The slowest start speed in metres per second.</summary>
    public float SpeedMin { get; set; } = 1f;

    /// <summary>The fastest start speed in metres per second.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Half-angle in degrees of the cone around the node's forward axis that particles leave in (180 = any direction).</summary>
    public float SpreadAngle { get; set; } = 20f;

    /// <summary>Particles start anywhere within this radius of the node, in metres.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiplies the world's gravity (9.81 m/s² down): 0 floats, 1 falls like a stone, negative rises (smoke).</summary>
    public float GravityScale { get; set; }

    /// <summary>Share of its speed a particle loses per second (0 or more).</summary>
    public float Drag { get; set; }

    /// <summary>Size at birth in metres.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at death in metres.</summary>
    public float EndSize { get; set; } = 0.1f;

    /// <summary>Colour and alpha at birth.</summary>
    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Colour and alpha at death (fade out with a transparent end colour).</summary>
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);

    /// <summary>Drawn additively (fire, sparks, flashes) instead of blended (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>The most particles alive at once (1 to 10 000); emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, 10_000);
    }

    /// <summary>True while it emits (bursts on play, then its rate).</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The number of particles alive.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts playing: emits <see cref="BurstCount"/> particles now, then <see cref="EmissionRate"/> per second.</summary>
    public void Play()
    {
        _isPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _isPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsAttached) return;
        EnsureCapacity(_count + count);
        var origin = Node.Position;
        var axis = Node.Forward;
        float speedMin = float.IsFinite(SpeedMin) ? SpeedMin : 0f, speedMax = float.IsFinite(SpeedMax) ? SpeedMax : speedMin;
        float lifeMax = MathF.Max(_lifetimeMin, _lifetimeMax);
        for (int i = 0; i < count && _count < _maxParticles && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = ShapeRadius > 0f ? origin + _random.InUnitSphere() * ShapeRadius : origin;
            p.Velocity = _random.InCone(axis, SpreadAngle) * _random.Range(speedMin, speedMax);
            p.Age = 0f;
            p.Lifetime = _random.Range(_lifetimeMin, lifeMax);
            p.Size = StartSize;
            p.Color = StartColor;
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> game seconds, removes the dead, then emits by rate.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        var gravity = new Vec3(0f, -9.81f * GravityScale, 0f);
        float damping = MathF.Max(0f, 1f - Drag * dt);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count]; // order does not matter; the last one takes its slot
                continue;
            }

            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Rgba.Lerp(StartColor, EndColor, t);
            i++;
        }

        if (_isPlaying) EmitByRate(dt);
        if (DestroyWhenDone && !_isPlaying && _count == 0 && Scene != null) Scene.Destroy(Node);
    }

    private void EmitByRate(float dt)
    {
        float step = dt;
        if (Duration > 0f)
        {
            float left = Duration - _playTime;
            if (left <= 0f) { _isPlaying = false; return; }
            step = MathF.Min(dt, left);
        }

        _playTime += dt;
        _emitDebt += _emissionRate * step;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        if (Duration > 0f && _playTime >= Duration) _isPlaying = false;
    }

    private void EnsureCapacity(int needed)
    {
        needed = Math.Min(needed, _maxParticles);
        if (_particles.Length >= needed) return;
        int size = Math.Max(16, _particles.Length * 2);
        while (size < needed) size *= 2;
        var grown = new Particle[Math.Min(size, _maxParticles)];
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene!.GetSystem<RenderWorld>();
        _random = new RenderRandom(_world.NextEffectSeed());
        _world.Register(this);
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
        _isPlaying = false;
        _count = 0;
    }
}
