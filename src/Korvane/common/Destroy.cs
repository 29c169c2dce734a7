using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Removes its object after a lifetime (bullet holes, hit effects, shells, tracers, sound objects, dropped clips).
/// Code that sets <see cref="destroyTime"/> after creation replaces the randomised lifetime.
/// </summary>
public sealed class Destroy : Component, IPooledEffectPart
{
    private const float FallbackTime = 2f;

    /// <summary>Lifetime in seconds.</summary>
    public float destroyTime = 2f;

    /// <summary>Up to this much random extra lifetime, added once at creation.</summary>
    public float destroyTimeRandomize;

    [NoClone] private float countToTime;
    [NoClone] private float _baseTime;

    /// <summary>Seconds lived so far.</summary>
    public float CountToTime => countToTime;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _baseTime = destroyTime;
        destroyTime += Random.Range(0f, 1f) * destroyTimeRandomize;
    }

    /// <inheritdoc />
    public void OnReuse()
    {
        // A reused object lives its template's time again, randomised as a fresh clone's would be.
        destroyTime = _baseTime + Random.Range(0f, 1f) * destroyTimeRandomize;
        countToTime = 0f;
    }

    /// <inheritdoc />
    public void OnRelease() { }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (float.IsNaN(destroyTime))
        {
            // A NaN lifetime would keep the object for ever; broken content gets the default instead.
            Log.Error($"{this}: lifetime is not a number; using {FallbackTime} s.");
            destroyTime = FallbackTime;
        }

        countToTime += Clock.DeltaTime;
        if (destroyTime <= countToTime && !PooledEffect.TryRelease(Node)) Destroy(Node);
    }
}
