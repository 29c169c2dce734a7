namespace Korvane.Player.Triggers;

/// <summary>The permissions of the locomotion system.</summary>
public sealed class LocomotionSystemTriggers : SystemTrigger
{
    /// <summary>The trigger "Walk-Run".</summary>
    public const string ct_ToggleWalk = "Walk-Run";

    /// <summary>The trigger "Crouch".</summary>
    public const string ct_ToggleCrouch = "Crouch";

    /// <summary>The trigger "Free Look".</summary>
    public const string ct_FreeLook = "Free Look";

    /// <summary>The trigger "Move".</summary>
    public const string ct_Move = "Move";

    /// <summary>The trigger "Jump".</summary>
    public const string ct_Jump = "Jump";

    private static readonly string[] OrderedNames = { ct_ToggleWalk, ct_ToggleCrouch, ct_FreeLook, ct_Move, ct_Jump };

    /// <summary>Every trigger true.</summary>
    public LocomotionSystemTriggers() : this(true)
    {
    }

    /// <summary>Every trigger set to <paramref name="all"/>.</summary>
    public LocomotionSystemTriggers(bool all) => FillAll(OrderedNames, all);

    /// <summary>One value per trigger, in the set's order.</summary>
    public LocomotionSystemTriggers(bool toggleWalk, bool toggleCrouch, bool freeLook, bool move, bool jump) =>
        Fill(OrderedNames, stackalloc bool[] { toggleWalk, toggleCrouch, freeLook, move, jump });

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => OrderedNames;
}
