using System.Globalization;
using Korvane.AIGeneralLogic;
using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// Something the agent suspects is there: a sound it heard, or (in the derived records) a creature it saw. The
/// suspicion manager raises and lowers <see cref="suspicionFirm"/> and decides when the agent is sure of it.
/// Overall confidence: the confidence of the last known position.
/// </summary>
public class AIInfoSuspicion : AIInfo
{
    private float _suspicionFirm;
    private bool _foundAndLost;

    /// <summary>Name of what is suspected ("Unknown source Audio", an enemy's node name).</summary>
    public string name;

    /// <summary>True once the suspicion manager is sure of the suspicion.</summary>
    public bool isSure;

    /// <summary>Where the suspected thing was last believed to be, and how far that is believed.</summary>
    public Attribute<Vec3> lastKnownPosition;

    /// <summary>A new, unsure suspicion at <paramref name="lastKnownPosition"/>.</summary>
    public AIInfoSuspicion(IAgentClock clock, string name, Vec3 lastKnownPosition, float confidence)
        : base(clock)
    {
        this.name = name ?? string.Empty;
        this.lastKnownPosition = new Attribute<Vec3>(lastKnownPosition, confidence);
        isSure = false;
        OverallConfidence = this.lastKnownPosition.Confidence;
    }

    /// <summary>
    /// A copy of <paramref name="other"/> (refresh time, name, firmness, position and base node) that is sure from the
    /// start: copies are made of what a friend was already sure about.
    /// </summary>
    public AIInfoSuspicion(AIInfoSuspicion other)
        : base(other)
    {
        name = other.name;
        _suspicionFirm = other._suspicionFirm;
        lastKnownPosition.Set(other.lastKnownPosition);
        if (other.BaseTransform is not null) BaseTransform = other.BaseTransform;
        isSure = true;
    }

    /// <summary>
    /// Turns a record nobody holds any more into what <see cref="AIInfoSuspicion(IAgentClock, string, Vec3, float)"/>
    /// makes: a new, unsure suspicion at <paramref name="position"/> without a base node, stamped now. The hearing
    /// sensor reuses its forgotten records of unknown sounds this way, so a fight does not allocate one per sound.
    /// </summary>
    public void Renew(string suspicionName, Vec3 position, float confidence)
    {
        Restamp();
        name = suspicionName ?? string.Empty;
        lastKnownPosition = new Attribute<Vec3>(position, confidence);
        isSure = false;
        _suspicionFirm = 0f;
        _foundAndLost = false;
        LastPositionChecked = false;
        BaseTransform = null;
        OverallConfidence = lastKnownPosition.Confidence;
    }

    /// <summary>How firmly the suspicion is held, in [0, 1] (clamped when set).</summary>
    public float suspicionFirm
    {
        get => _suspicionFirm;
        set => _suspicionFirm = Unit.Clamp01(value);
    }

    /// <summary>The agent had been sure and lost it. Always the negation of <see cref="LostAndFound"/>.</summary>
    public bool FoundAndLost
    {
        get => _foundAndLost;
        set => _foundAndLost = value;
    }

    /// <summary>The agent has become sure of it (again). Always the negation of <see cref="FoundAndLost"/>.</summary>
    public bool LostAndFound
    {
        get => !_foundAndLost;
        set => _foundAndLost = !value;
    }

    /// <summary>Whether the agent has been to the last known position since becoming sure.</summary>
    public bool LastPositionChecked { get; set; }

    /// <summary>The node the suspicion is about (a sound's source, an enemy's body); none when unknown.</summary>
    public SceneNode? BaseTransform { get; set; }

    /// <summary>Refreshes the position belief and stamps the record.</summary>
    public void Update(Vec3 position, float confidence)
    {
        UpdateTime = Now;
        lastKnownPosition.Set(position, confidence);
        UpdateOverallConfidence();
    }

    /// <inheritdoc />
    public override void UpdateOverallConfidence() => OverallConfidence = lastKnownPosition.Confidence;

    /// <inheritdoc />
    public override string ToString() =>
        "\"Suspicion\"" + string.Format(CultureInfo.InvariantCulture,
            "Name:{0}| LastPos:{1}, {2:0.00} | C:{3:0.00} | IsSure:{4} | Firm:{5}",
            name, lastKnownPosition.Value, lastKnownPosition.Confidence, OverallConfidence, isSure, suspicionFirm);
}
