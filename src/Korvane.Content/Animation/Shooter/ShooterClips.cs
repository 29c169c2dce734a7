using Korvane.Platform.Animation;

namespace Korvane.Content.Animation.Shooter;

/// <summary>
/// The enemy soldier's own clips, baked once and shared: going into cover, the cover idles (low cover crouched, high
/// cover standing, back to the wall), the peeks (over the top, round the left and the right edge), and the legs'
/// steps on the spot. Locomotion, turns and the weapon sets come from <see cref="SoldierClips"/>.
/// </summary>
public sealed class ShooterClips
{
    private static readonly Lazy<ShooterClips> SharedLibrary = new(() => new ShooterClips());

    private ShooterClips()
    {
        var crouch = BodyPoses.Crouch();
        var crouchIn = BodyPoses.Crouch(1f);
        var stand = BodyPoses.Stand();
        var standIn = BodyPoses.Stand(1f);
        ToCover = ClipBaker.BakeNormalized("Shooter ToCover", 0.6f, false,
            new[] { (0f, stand), (0.45f, KeyPose.Lerp(stand, crouch, 0.6f)), (1f, crouch) });
        CoverIdleLow = ClipBaker.BakeNormalized("Shooter Cover Low", 3f, true,
            new[] { (0f, crouch), (0.5f, crouchIn), (1f, crouch) });
        CoverIdleHigh = ClipBaker.BakeNormalized("Shooter Cover High", 3.2f, true,
            new[] { (0f, stand), (0.5f, standIn), (1f, stand) });

        var over = CoverPoses.PeekOver(0f);
        UpPeek = ClipBaker.BakeNormalized("Shooter UpPeek", 2f, true,
            new[] { (0f, over), (0.5f, CoverPoses.PeekOver(1f)), (1f, over) });
        var left = CoverPoses.PeekRound(left: true, 0f);
        EdgePeekLeft = ClipBaker.BakeNormalized("Shooter EdgePeekLeft", 2f, true,
            new[] { (0f, left), (0.5f, CoverPoses.PeekRound(left: true, 1f)), (1f, left) });
        var right = CoverPoses.PeekRound(left: false, 0f);
        EdgePeekRight = ClipBaker.BakeNormalized("Shooter EdgePeekRight", 2f, true,
            new[] { (0f, right), (0.5f, CoverPoses.PeekRound(left: false, 1f)), (1f, right) });

        LegsStepLeft = ClipBaker.BakeNormalized("Shooter Legs Step Left", 0.8f, true, CoverPoses.StepOnTheSpot(-1f));
        LegsStepRight = ClipBaker.BakeNormalized("Shooter Legs Step Right", 0.8f, true, CoverPoses.StepOnTheSpot(1f));
    }

    /// <summary>The library, baked on first use.</summary>
    public static ShooterClips Shared => SharedLibrary.Value;

    /// <summary>Standing to crouched at the wall.</summary>
    public AnimationClip ToCover { get; }

    /// <summary>Crouched behind low cover, breathing.</summary>
    public AnimationClip CoverIdleLow { get; }

    /// <summary>Standing behind high cover, breathing.</summary>
    public AnimationClip CoverIdleHigh { get; }

    /// <summary>Risen and turned to the wall, looking over it.</summary>
    public AnimationClip UpPeek { get; }

    /// <summary>Turned to the wall and leaning out round its left edge.</summary>
    public AnimationClip EdgePeekLeft { get; }

    /// <summary>Turned to the wall and leaning out round its right edge.</summary>
    public AnimationClip EdgePeekRight { get; }

    /// <summary>The legs stepping round to the left on the spot.</summary>
    public AnimationClip LegsStepLeft { get; }

    /// <summary>The legs stepping round to the right on the spot.</summary>
    public AnimationClip LegsStepRight { get; }

    /// <summary>Every clip of the library.</summary>
    public IEnumerable<AnimationClip> All =>
        new[] { ToCover, CoverIdleLow, CoverIdleHigh, UpPeek, EdgePeekLeft, EdgePeekRight, LegsStepLeft, LegsStepRight };
}
