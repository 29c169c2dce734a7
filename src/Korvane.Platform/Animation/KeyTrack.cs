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

    /// <summary>
    /// The segment around <paramref name="time"/>: keys <paramref name="a"/> and <paramref name="b"/> and the factor
    /// between them (eased when <paramref name="ease"/>). Outside the keys it holds the end key.
    /// </summary>
    public void Locate(float time, bool ease, out T a, out T b, out float factor)
    {
        int n = Count;
        if (n == 1 || time <= _times[0])
        {
            a = b = _values[0];
            factor = 0f;
            return;
        }

        if (time >= _times[n - 1])
        {
            a = b = _values[n - 1];
            factor = 0f;
            return;
        }

        int i = Array.BinarySearch(_times, 0, n, time);
        if (i >= 0)
        {
            a = b = _values[i];
            factor = 0f;
            return;
        }

        int hi = ~i, lo = hi - 1;
        float span = _times[hi] - _times[lo];
        float u = span > 0f ? (time - _times[lo]) / span : 0f;
        if (ease) u = u * u * (3f - 2f * u);
        a = _values[lo];
        b = _values[hi];
        factor = u;
    }
}
