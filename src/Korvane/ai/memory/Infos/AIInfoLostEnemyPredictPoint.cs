using System.Globalization;
using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// Where a lost enemy may be: map points around its last known position, each marked once the agent has looked
/// there. Its overall confidence is not derived.
/// </summary>
public class AIInfoLostEnemyPredictPoint : AIInfo
{
    // The search radius grows to hundreds of points; a set keeps each Update linear in the points given.
    private readonly HashSet<PointDataMono> _checkedPoints = new(ReferenceEqualityComparer.Instance);

    /// <summary>A prediction over <paramref name="points"/> (one unchecked checker each, in order) for <paramref name="lostInfo"/>.</summary>
    public AIInfoLostEnemyPredictPoint(IAgentClock clock, IReadOnlyList<PointDataMono> points, AIInfoAlive? lostInfo)
        : base(clock)
    {
        ArgumentNullException.ThrowIfNull(points);
        LostInfo = lostInfo;
        PointMonoCheckers = new List<MonoChecker>(points.Count);
        Update(points);
    }

    /// <summary>The lost enemy's record.</summary>
    public AIInfoAlive? LostInfo { get; set; }

    /// <summary>The predicted points and whether each has been looked at, in the order they were predicted.</summary>
    public List<MonoChecker> PointMonoCheckers { get; }

    /// <summary>True when every point has been looked at. Setting it true marks them all; setting it false does nothing.</summary>
    public bool AllPointsChecked
    {
        get
        {
            foreach (var checker in PointMonoCheckers)
                if (!checker.hasSeen) return false;
            return true;
        }
        set
        {
            if (!value) return;
            foreach (var checker in PointMonoCheckers) checker.hasSeen = true;
        }
    }

    /// <summary>Stamps the record and adds an unchecked checker for every given point that has none yet.</summary>
    public void Update(IReadOnlyList<PointDataMono> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        UpdateTime = Now;
        if (_checkedPoints.Count != PointMonoCheckers.Count) ResyncPointSet();
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is not null && _checkedPoints.Add(point)) PointMonoCheckers.Add(new MonoChecker(point));
        }
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "LostPredictPointCount | {0} | Confidence: {1} | LostAliveInfo: {2:0.00}",
            PointMonoCheckers.Count, OverallConfidence, LostInfo?.transform?.Name ?? string.Empty);

    // Someone edited the checker list directly; take it as the truth.
    private void ResyncPointSet()
    {
        _checkedPoints.Clear();
        foreach (var checker in PointMonoCheckers) _checkedPoints.Add(checker.pointMono);
    }

    /// <summary>One predicted point and whether the agent has looked there.</summary>
    public sealed class MonoChecker
    {
        /// <summary>The map point.</summary>
        public PointDataMono pointMono;

        /// <summary>Whether the agent has looked there.</summary>
        public bool hasSeen;

        /// <summary>An unchecked checker for <paramref name="pointMono"/>.</summary>
        public MonoChecker(PointDataMono pointMono) => this.pointMono = pointMono;

        /// <inheritdoc />
        public override string ToString() =>
            "Point " + pointMono.pointDataNo.ToString(CultureInfo.InvariantCulture) + "Checked: " + hasSeen;
    }
}
