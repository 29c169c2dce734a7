namespace Korvane.Platform.Animation;

/// <summary>
/// Keys of one animated value, kept sorted by time. Sampling finds the segment by binary search and eases inside it;
/// it never allocates.
/// </summary>
internal sealed class KeyTrack<T> where T : struct
{
    private float[] _times = new float[4];
    private T[] _values = new T[4];

    public int Count { get; private set; }

    public float FirstTime => _times[0];

    public float LastTime => _times[Count - 1];

    public T FirstValue => _values[0];

    /// <summary>Adds a key, replacing a key at the same time.</summary>
    public void Set(float time, T value)
    {
        int i = Array.BinarySearch(_times, 0, Count, time);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }

        i = ~i;
        if (Count == _times.Length)
        {
            Array.Resize(ref _times, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }

        Array.Copy(_times, i, _times, i + 1, Count - i);
        Array.Copy(_values, i, _values, i + 1, Count - i);
        _times[i] = time;
        _values[i] = value;
        Count++;
    }

    /// <summary>The key times, in order.</summary>
    public ReadOnlySpan<float> Times => _times.AsSpan(0, Count);

    /// <summary>The value of key <paramref name="index"/>.</summary>
    public T ValueAt(int index) => _values[index];

    /// <summary>
    /// The segment around <paramref name="time"/>: keys <paramref name="a"/> and <paramref name="b"/> and the factor
    /// between them (eased when <paramref name="ease"/>). Outside the keys it holds the end key.
    /// </summary>
    public void Locate(float time, bool ease, out T a, out T b, out float factor)
    {
        Segment(Times, time, ease, out int lo, out int hi, out factor);
        a = _values[lo];
        b = _values[hi];
    }

    /// <summary>
    /// The segment of sorted key <paramref name="times"/> around <paramref name="time"/>: the indices of the keys
    /// before and after it and the factor between them (eased when <paramref name="ease"/>). On a key, before the
    /// first or after the last (or for a time that is not a number) both indices are that key's and the factor is 0.
    /// Tracks keyed at the same times share one segment, so a clip finds it once for all of them.
    /// </summary>
    public static void Segment(ReadOnlySpan<float> times, float time, bool ease, out int lo, out int hi, out float factor)
    {
        int n = times.Length;
        factor = 0f;
        if (n == 1 || time <= times[0] || float.IsNaN(time))
        {
            lo = hi = 0;
            return;
        }

        if (time >= times[n - 1])
        {
            lo = hi = n - 1;
            return;
        }

        // Invariant: times[lo] <= time < times[hi].
        lo = 0;
        hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }

        if (times[lo] == time)
        {
            hi = lo;
            return;
        }

        float span = times[hi] - times[lo];
        float u = span > 0f ? (time - times[lo]) / span : 0f;
        if (ease) u = u * u * (3f - 2f * u);
        factor = u;
    }
}
