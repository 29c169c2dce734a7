namespace Korvane.AIGeneralLogic;

/// <summary>
/// Keeps the results of recent level analyses by their key (the level's geometry and the analysis parameters), so
/// loading a mission again takes its map points at once. The owner (the game's content, for the program's lifetime)
/// hands it to the analyzers; each use gets its own copy, because agents change the points they use (cover order,
/// scene nodes). Least recently used results are dropped beyond <see cref="Capacity"/>.
/// </summary>
public sealed class MapAnalysisCache
{
    private readonly List<(ulong Key, List<PointData> Points)> _entries = new();

    /// <summary>A cache that keeps up to <paramref name="capacity"/> results (at least 1).</summary>
    public MapAnalysisCache(int capacity = 4) => Capacity = Math.Max(1, capacity);

    /// <summary>How many results are kept.</summary>
    public int Capacity { get; }

    /// <summary>Results held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Look-ups that found their result.</summary>
    public int Hits { get; private set; }

    /// <summary>Look-ups that did not.</summary>
    public int Misses { get; private set; }

    /// <summary>A copy of the result stored under <paramref name="key"/>, when there is one.</summary>
    public bool TryGet(ulong key, out List<PointData> points)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != key) continue;
            var entry = _entries[i];
            _entries.RemoveAt(i);
            _entries.Add(entry);
            Hits++;
            points = Copy(entry.Points);
            return true;
        }

        Misses++;
        points = null!;
        return false;
    }

    /// <summary>Stores a copy of <paramref name="points"/> under <paramref name="key"/>, replacing what was there.</summary>
    public void Store(ulong key, IReadOnlyList<PointData> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != key) continue;
            _entries.RemoveAt(i);
            break;
        }

        if (_entries.Count == Capacity) _entries.RemoveAt(0);
        _entries.Add((key, Copy(points)));
    }

    /// <summary>Drops every result.</summary>
    public void Clear() => _entries.Clear();

    private static List<PointData> Copy(IReadOnlyList<PointData> points)
    {
        var copy = new List<PointData>(points.Count);
        foreach (var point in points)
        {
            var data = new PointData(point.pointDataNo, point.Position, null);
            if (point.possibleCovers is { } covers)
            {
                foreach (var cover in covers)
                {
                    data.possibleCovers!.Add(new PointCoverData(cover)
                    {
                        isEdge = cover.isEdge,
                        isLeftEdge = cover.isLeftEdge,
                        coverUniqueNo = cover.coverUniqueNo,
                    });
                }
            }

            copy.Add(data);
        }

        return copy;
    }
}
