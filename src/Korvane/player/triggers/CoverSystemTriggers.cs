namespace Korvane.Player.Triggers;

/// <summary>The permissions of the cover system.</summary>
public sealed class CoverSystemTriggers : SystemTrigger
{
    /// <summary>The trigger "Cover".</summary>
    public const string ct_Cover = "Cover";

    /// <summary>The trigger "Move".</summary>
    public const string ct_Move = "Move";

    /// <summary>The trigger "Peek".</summary>
    public const string ct_EdgePeek = "Peek";

    /// <summary>The trigger "UpPeek".</summary>
    public const string ct_UpPeek = "UpPeek";

    /// <summary>The trigger "MoveToCameraCover".</summary>
    public const string ct_MoveToCameraCover = "MoveToCameraCover";

    private static readonly string[] OrderedNames = { ct_Cover, ct_Move, ct_EdgePeek, ct_UpPeek, ct_MoveToCameraCover };

    /// <summary>Every trigger true.</summary>
    public CoverSystemTriggers() : this(true)
    {
    }

    /// <summary>Every trigger set to <paramref name="all"/>.</summary>
    public CoverSystemTriggers(bool all) => FillAll(OrderedNames, all);

    /// <summary>One value per trigger, in the set's order.</summary>
    public CoverSystemTriggers(bool cover, bool move, bool edgePeek, bool upPeek, bool moveToCameraCover) =>
        Fill(OrderedNames, stackalloc bool[] { cover, move, edgePeek, upPeek, moveToCameraCover });

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => OrderedNames;
}
