using System.Globalization;
using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// A cover spot the agent has found and rates against its current enemy. Overall confidence: 0 while either the
/// position or the normal confidence is at or below <see cref="zeroConfidenceLimit"/>, otherwise their mean.
/// </summary>
public class AIInfoCoverPosition : AIInfo
{
    /// <summary>At or below this, a position or normal confidence makes the whole spot worthless.</summary>
    public const float zeroConfidenceLimit = 0.05f;

    /// <summary>The map point the spot belongs to.</summary>
    public PointData? pointData;

    /// <summary>Where the agent stands in cover, with how good that place is.</summary>
    public Attribute<Vec3> coverPosition;

    /// <summary>The wall's outward normal, with how well the wall faces the enemy.</summary>
    public Attribute<Vec3> coverNormal;

    /// <summary>The angle of the spot to the enemy.</summary>
    public Attribute<float> coverAngle;

    /// <summary>The wall is low enough to fire over.</summary>
    public bool canAgentUpPeek;

    /// <summary>The spot is at the end of a wall.</summary>
    public bool isEdgeCover;

    /// <summary>The wall ends to the spot's left.</summary>
    public bool isLeftEdge;

    /// <summary>The spot's level-wide unique number.</summary>
    public int coverUniqueNo;

    /// <summary>The wall's height, which decides between crouching and standing there.</summary>
    public float crouchStand;

    /// <summary>A cover record stamped now; the agent has not entered it.</summary>
    public AIInfoCoverPosition(IAgentClock clock, int coverUniqueNo, PointData? pointData, Vec3 coverPosition,
        float coverPosConfidence, Vec3 coverNormal, float coverNormalConfidence, bool canAgentUpPeek, bool isEdgeCover,
        float crouchStand, bool isLeftEdge)
        : base(clock)
    {
        this.coverUniqueNo = coverUniqueNo;
        this.pointData = pointData;
        this.coverPosition = new Attribute<Vec3>(coverPosition, coverPosConfidence);
        this.coverNormal = new Attribute<Vec3>(coverNormal, coverNormalConfidence);
        this.canAgentUpPeek = canAgentUpPeek;
        this.isEdgeCover = isEdgeCover;
        this.crouchStand = crouchStand;
        this.isLeftEdge = isLeftEdge;
        UpdateOverallConfidence();
    }

    /// <summary>
    /// Turns a record nobody holds any more into what the constructor makes with these values: stamped now, not
    /// invalidated, not entered. The cover finder reuses the records it forgot this way.
    /// </summary>
    public void Renew(int uniqueNo, PointData? point, Vec3 position, float coverPosConfidence, Vec3 normal,
        float coverNormalConfidence, bool upPeek, bool isEdge, float crouchStandHeight, bool leftEdge)
    {
        Restamp();
        coverUniqueNo = uniqueNo;
        pointData = point;
        coverPosition = new Attribute<Vec3>(position, coverPosConfidence);
        coverNormal = new Attribute<Vec3>(normal, coverNormalConfidence);
        coverAngle = default;
        canAgentUpPeek = upPeek;
        isEdgeCover = isEdge;
        crouchStand = crouchStandHeight;
        isLeftEdge = leftEdge;
        Invalidated = false;
        EnterTime = float.PositiveInfinity;
        UpdateOverallConfidence();
    }

    /// <summary>
    /// How many readers outside memory and the blackboard still look at the spot (a soldier's cover animation that
    /// keeps placing him at it). Unlike users, readers do not keep the record in memory; they only keep the cover
    /// finder from reusing it for another spot.
    /// </summary>
    public int OutsideReaders { get; private set; }

    /// <summary>A reader outside memory starts looking at the spot.</summary>
    public void StartReading() => OutsideReaders++;

    /// <summary>A reader outside memory stops looking at the spot.</summary>
    public void StopReading()
    {
        if (OutsideReaders > 0) OutsideReaders--;
    }

    /// <summary>The spot no longer protects or allows firing; it is dropped as soon as nobody uses it.</summary>
    public bool Invalidated { get; set; }

    /// <summary>Game time the agent entered the spot; +infinity until then.</summary>
    public float EnterTime { get; set; } = float.PositiveInfinity;

    /// <summary>Re-rates the spot (its position is fixed) and stamps the record.</summary>
    public void Update(float coverPosConfidence, float coverNormalConfidence, bool canAgentUpPeek)
    {
        coverPosition.Confidence = coverPosConfidence;
        coverNormal.Confidence = coverNormalConfidence;
        this.canAgentUpPeek = canAgentUpPeek;
        UpdateTime = Now;
        UpdateOverallConfidence();
    }

    /// <inheritdoc />
    public override void UpdateOverallConfidence()
    {
        float position = coverPosition.Confidence, normal = coverNormal.Confidence;
        OverallConfidence = position <= zeroConfidenceLimit || normal <= zeroConfidenceLimit ? 0f : (position + normal) * 0.5f;
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture,
            "Cover: {0} | PosC: {1:00} | NormalC: {2:0.00} | EdgeCover: {3} | IsLeftEdge: {4} | OverallC: {5:0.00} | BeingUsed: {6} | Invalidated: {7}",
            coverUniqueNo, coverPosition.Confidence, coverNormal.Confidence, isEdgeCover, isLeftEdge, OverallConfidence,
            IsBeingUsed, Invalidated);
}
