using Korvane.Platform.LinearMath;
using Korvane.Platform.Time;

namespace Korvane;

/// <summary>
/// A decaying random jitter: its amplitude falls as T / (e + T) with e the time since it started, and it ends once
/// that factor drops below <see cref="_minMultip"/>.
/// </summary>
[Serializable]
public sealed class CameraShaker
{
    /// <summary>The decay factor below which a shake ends.</summary>
    public const float _minMultip = 0.07f;

    /// <summary>Time constant of the decay, in seconds.</summary>
    public float shakeTimer;

    /// <summary>Jitter amplitude at the start.</summary>
    public float maxShakeAmount;

    /// <summary>Jitter along x.</summary>
    public bool useX;

    /// <summary>Jitter along y.</summary>
    public bool useY;

    /// <summary>Jitter along z.</summary>
    public bool useZ;

    /// <summary>Game time the shake started (+infinity until started).</summary>
    public float shakeStartedAt = float.PositiveInfinity;

    [NonSerialized] private GameClock? clock;
    [NonSerialized] private GameRandom? random;

    /// <summary>A tuned shaker, not started.</summary>
    public CameraShaker(float shakeTimer, float maxShakeAmount, bool useX, bool useY, bool useZ)
    {
        this.shakeTimer = shakeTimer;
        this.maxShakeAmount = maxShakeAmount;
        this.useX = useX;
        this.useY = useY;
        this.useZ = useZ;
    }

    /// <summary>
    /// A copy of <paramref name="other"/>'s tuning; with <paramref name="start"/> it is started at once on
    /// <paramref name="gameClock"/>, taking its jitter from <paramref name="randomSource"/>.
    /// </summary>
    public CameraShaker(CameraShaker other, bool start, GameClock? gameClock = null, GameRandom? randomSource = null)
        : this(other.shakeTimer, other.maxShakeAmount, other.useX, other.useY, other.useZ)
    {
        clock = gameClock ?? other.clock;
        random = randomSource ?? other.random;
        if (start) StartShake();
    }

    /// <summary>True once the shake has died out (or before it started).</summary>
    public bool HasEnded { get; private set; }

    /// <summary>The jitter returned by the last <see cref="Shake"/>.</summary>
    public Vec3 LastShake { get; private set; }

    /// <summary>Binds the clock and random source the shake runs on.</summary>
    public void Bind(GameClock gameClock, GameRandom randomSource)
    {
        clock = gameClock;
        random = randomSource;
    }

    /// <summary>Starts (or restarts) the shake now.</summary>
    public void StartShake()
    {
        shakeStartedAt = clock?.Time ?? 0f;
        HasEnded = false;
    }

    /// <summary>This frame's jitter.</summary>
    public Vec3 Shake()
    {
        if (HasEnded) return Vec3.Zero;
        float now = clock?.Time ?? shakeStartedAt;
        float t = MathF.Max(shakeTimer, 0.001f);
        float e = MathF.Max(0f, now - shakeStartedAt);
        float m = KMath.Lerp(1f, 0f, e / (e + t));
        if (!float.IsFinite(m) || m < _minMultip)
        {
            HasEnded = true;
            LastShake = Vec3.Zero;
            return Vec3.Zero;
        }

        float a = m * maxShakeAmount;
        var jitter = new Vec3(Axis(useX, a), Axis(useY, a), Axis(useZ, a));
        LastShake = jitter;
        return jitter;
    }

    private float Axis(bool on, float a)
    {
        if (!on || random == null) return 0f;
        // A negative amplitude (a shaker scaled by k below 0) mirrors the range.
        return random.Range(-MathF.Abs(a), MathF.Abs(a)) * MathF.Sign(a);
    }

    /// <summary>A new shaker, not started, with the amplitude scaled by <paramref name="k"/>.</summary>
    public static CameraShaker operator *(CameraShaker shaker, float k)
    {
        var scaled = new CameraShaker(shaker, start: false) { maxShakeAmount = shaker.maxShakeAmount * k };
        return scaled;
    }
}
