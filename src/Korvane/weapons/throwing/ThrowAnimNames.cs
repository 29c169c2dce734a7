namespace Korvane.Player;

/// <summary>State and parameter names of the throw layer of the player's graph, shared by the throw system and content.</summary>
public static class ThrowAnimNames
{
    /// <summary>Nothing in hand.</summary>
    public const string Empty = PlayerAnimStates.Empty;

    /// <summary>Taking the throwable out (the hand-on event creates it in the hand).</summary>
    public const string PullOut = "PullOut";

    /// <summary>Bringing it up to throw.</summary>
    public const string ToReady = "ToReady";

    /// <summary>Holding it up, aiming.</summary>
    public const string ReadyIdle = "ReadyIdle";

    /// <summary>The throwing motion (the hand-off event lets it fly).</summary>
    public const string Throw = "Throw";

    /// <summary>Int: 1 start and ready, 2 switch while holding, -1 release to throw, 0 back to empty.</summary>
    public const string ThrowParam = "Throw";

    /// <summary>Float: the throw distance, 0 to 1.</summary>
    public const string ThrowDistance = "Throw Distance";

    /// <summary>Float: the throwable's throw style.</summary>
    public const string ThrowStyle = "Throw Style";

    /// <summary>Bool: throw with the right hand.</summary>
    public const string MirrorThrow = "MirrorThrow";
}
