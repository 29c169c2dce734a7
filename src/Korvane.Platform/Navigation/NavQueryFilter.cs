namespace Korvane.Platform.Navigation;

/// <summary>
/// Which polygons a query may use and what walking on them costs: a polygon passes when its flags share a bit with
/// <see cref="IncludeFlags"/>, share none with <see cref="ExcludeFlags"/>, and its area is enabled. Path costs are
/// distances multiplied by the cost of the area walked through.
/// </summary>
public sealed class NavQueryFilter
{
    /// <summary>Number of area ids (0 to 31).</summary>
    public const int AreaCount = 32;

    /// <summary>The lowest area cost accepted; costs must stay positive for the path search to stay exact.</summary>
    public const float MinAreaCost = 0.01f;

    private readonly float[] _costs = new float[AreaCount];
    private uint _enabledAreas = uint.MaxValue;
    private ushort _includeFlags = ushort.MaxValue;
    private ushort _excludeFlags;

    /// <summary>A filter that lets every polygon through at cost 1.</summary>
    public NavQueryFilter() => Array.Fill(_costs, 1f);

    /// <summary>Polygons need at least one of these flags.</summary>
    public ushort IncludeFlags
    {
        get => _includeFlags;
        set
        {
            _includeFlags = value;
            UpdatePlain();
        }
    }

    /// <summary>Polygons with any of these flags are refused.</summary>
    public ushort ExcludeFlags
    {
        get => _excludeFlags;
        set
        {
            _excludeFlags = value;
            UpdatePlain();
        }
    }

    /// <summary>The smallest cost among enabled areas; path heuristics scale by it.</summary>
    public float MinCost { get; private set; } = 1f;

    /// <summary>The cost per metre of walking through <paramref name="area"/> (1 unless set).</summary>
    /// <param name="area">Area id.</param>
    public float GetAreaCost(int area) => (uint)area < AreaCount ? _costs[area] : 1f;

    /// <summary>
    /// Sets the cost per metre of an area. Costs below <see cref="MinAreaCost"/> are raised to it; a non-finite cost
    /// or an unknown area is refused.
    /// </summary>
    /// <param name="area">Area id.</param>
    /// <param name="cost">Cost multiplier.</param>
    /// <returns>False when refused.</returns>
    public bool SetAreaCost(int area, float cost)
    {
        if ((uint)area >= AreaCount || !float.IsFinite(cost)) return false;
        _costs[area] = MathF.Max(cost, MinAreaCost);
        UpdateMinCost();
        return true;
    }

    /// <summary>Whether polygons of <paramref name="area"/> may be used.</summary>
    /// <param name="area">Area id.</param>
    public bool IsAreaEnabled(int area) => (uint)area < AreaCount && (_enabledAreas & (1u << area)) != 0;

    /// <summary>Allows or forbids the polygons of an area.</summary>
    /// <param name="area">Area id; unknown ids are ignored.</param>
    /// <param name="enabled">True to allow.</param>
    public void SetAreaEnabled(int area, bool enabled)
    {
        if ((uint)area >= AreaCount) return;
        if (enabled) _enabledAreas |= 1u << area;
        else _enabledAreas &= ~(1u << area);
        UpdateMinCost();
    }

    /// <summary>
    /// True while the filter lets every polygon through at one cost: the shortest path is then the cheapest, and the
    /// exact shortest-path search may serve it.
    /// </summary>
    internal bool IsPlain { get; private set; } = true;

    internal bool Passes(in NavPoly poly) =>
        (poly.Flags & IncludeFlags) != 0 && (poly.Flags & ExcludeFlags) == 0 && (_enabledAreas & (1u << poly.Area)) != 0;

    internal float Cost(in NavPoly poly) => _costs[poly.Area];

    private void UpdateMinCost()
    {
        float min = float.MaxValue;
        for (int i = 0; i < AreaCount; i++)
            if ((_enabledAreas & (1u << i)) != 0) min = MathF.Min(min, _costs[i]);
        MinCost = min == float.MaxValue ? 1f : min;
        UpdatePlain();
    }

    private void UpdatePlain()
    {
        bool oneCost = true;
        for (int i = 1; i < AreaCount; i++) oneCost &= _costs[i] == _costs[0];
        IsPlain = oneCost && _enabledAreas == uint.MaxValue && _includeFlags == ushort.MaxValue && _excludeFlags == 0;
    }
}
