namespace Korvane.AIGeneralLogic;

/// <summary>The map points read from a mission's data, and what was wrong with the data (each problem also logged).</summary>
public sealed class MapDataLoadResult
{
    internal MapDataLoadResult(List<PointData> points, List<string> errors)
    {
        Points = points;
        Errors = errors;
    }

    /// <summary>The points that passed the checks, in the order given.</summary>
    public IReadOnlyList<PointData> Points { get; }

    /// <summary>One line per problem found; empty when the data was sound.</summary>
    public IReadOnlyList<string> Errors { get; }
}
