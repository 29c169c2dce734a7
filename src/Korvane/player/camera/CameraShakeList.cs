namespace Korvane;

/// <summary>The shakers running on one channel of the camera and the sum of their current jitters.</summary>
public sealed class CameraShakeList
{
    private readonly List<CameraShaker> shakers = new();

    /// <summary>The sum of the running shakers' jitters.</summary>
    public Vec3 Sum { get; private set; }

    /// <summary>The number of running shakers.</summary>
    public int Count => shakers.Count;

    /// <summary>Adds a running shaker.</summary>
    public void Add(CameraShaker shaker) => shakers.Add(shaker);

    /// <summary>Advances every shaker once, dropping those that ended (their last jitter leaves the sum).</summary>
    public void Update()
    {
        var sum = Sum;
        // Walk by index with a manual step so the shaker after a removed one is still visited this frame.
        int i = 0;
        while (i < shakers.Count)
        {
            var s = shakers[i];
            sum -= s.LastShake;
            var jitter = s.Shake();
            if (s.HasEnded)
            {
                shakers.RemoveAt(i);
                continue;
            }

            sum += jitter;
            i++;
        }

        Sum = shakers.Count == 0 ? Vec3.Zero : sum;
    }
}
