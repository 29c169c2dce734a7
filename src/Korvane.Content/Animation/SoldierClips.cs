using Korvane.Platform.Animation;
using Korvane.Player;

namespace Korvane.Content.Animation;

/// <summary>
/// Every clip of the soldier, baked once on first use and shared by all soldiers (clips and blend trees are
/// immutable once built): locomotion blend sets per style, turns, the jump set, the weapon sets per gun style,
/// recoil and hand poses.
/// </summary>
public sealed class SoldierClips
{
    /// <summary>Blend-tree radius of the walk ring on ("VelX", "VelY"), the run ring and the sprint ring.</summary>
    public const float WalkRadius = 0.5f, RunRadius = 0.8f, SprintRadius = 1f;

    /// <summary>The eight directions of the gait cycles, degrees (0 forward, 90 right).</summary>
    public static readonly float[] Directions = { 0f, 45f, 90f, 135f, 180f, -135f, -90f, -45f };

    private static readonly Lazy<SoldierClips> SharedLibrary = new(() => new SoldierClips());

    private readonly List<AnimationClip> _all = new();

    private SoldierClips()
    {
        for (int style = 0; style < PlayerLocomotionStyles.Count; style++)
        {
            bool crouched = PlayerLocomotionStyles.IsCrouched(style);
            bool armed = style >= PlayerLocomotionStyles.ArmedStand;
            var idle = Keep(Idle(crouched, armed));
            var tree = new BlendTree2D($"Locomotion {style}", PlayerAnimParams.VelX, PlayerAnimParams.VelY).Add(idle, 0f, 0f);
            AddRing(tree, crouched ? SoldierGaits.CrouchWalk : SoldierGaits.Walk, armed, WalkRadius);
            AddRing(tree, crouched ? SoldierGaits.CrouchRun : SoldierGaits.Run, armed, RunRadius);
            if (!crouched) AddRing(tree, SoldierGaits.Sprint, armed, SprintRadius);
            Locomotion[style] = tree;
            Idles[style] = idle;
        }

        foreach (bool crouched in new[] { false, true })
        foreach (float angle in new[] { -90f, 90f, -180f, 180f })
        {
            string name = TurnName(angle, crouched);
            Turns[name] = Keep(TurnGenerator.Turn(name, angle, crouched));
        }

        foreach (var (name, clip) in JumpClips.Build()) Jump[name] = Keep(clip);
        WeaponSets[0] = WeaponClips.Rifle();
        WeaponSets[1] = WeaponClips.Pistol();
        foreach (var set in WeaponSets)
        foreach (var state in set.States)
        {
            Keep(set.WithEvents(state));
            if (set.Silent(state) != set.WithEvents(state)) Keep(set.Silent(state));
        }

        Recoil = Keep(WeaponClips.Recoil());
        for (int i = 0; i < HandPoseCount; i++)
        {
            RightHandPoses[i] = Keep(WeaponClips.HandPose(left: false, i));
            LeftHandPoses[i] = Keep(WeaponClips.HandPose(left: true, i));
        }
    }

    /// <summary>The library, baked on first use.</summary>
    public static SoldierClips Shared => SharedLibrary.Value;

    /// <summary>The number of hand poses per hand.</summary>
    public const int HandPoseCount = 3;

    /// <summary>The locomotion blend set of each "LocomotionStyle" value.</summary>
    public BlendTree2D[] Locomotion { get; } = new BlendTree2D[PlayerLocomotionStyles.Count];

    /// <summary>The idle of each locomotion style.</summary>
    public AnimationClip[] Idles { get; } = new AnimationClip[PlayerLocomotionStyles.Count];

    /// <summary>Turns in place by name ("TurnRight90", "CrouchTurnLeft180", …).</summary>
    public Dictionary<string, AnimationClip> Turns { get; } = new();

    /// <summary>The jump set by state name.</summary>
    public Dictionary<string, AnimationClip> Jump { get; } = new();

    /// <summary>The weapon clips of the rifle style (index 0) and the pistol style (index 1).</summary>
    public WeaponClipSet[] WeaponSets { get; } = new WeaponClipSet[2];

    /// <summary>The additive recoil kick.</summary>
    public AnimationClip Recoil { get; }

    /// <summary>Right-hand finger poses by "RightHand" value.</summary>
    public AnimationClip[] RightHandPoses { get; } = new AnimationClip[HandPoseCount];

    /// <summary>Left-hand finger poses by "LeftHand" value.</summary>
    public AnimationClip[] LeftHandPoses { get; } = new AnimationClip[HandPoseCount];

    /// <summary>Every clip of the library.</summary>
    public IReadOnlyList<AnimationClip> All => _all;

    /// <summary>The gait clips by name ("Walk 0", "Run -45", "Armed CrouchWalk 90", …).</summary>
    public Dictionary<string, AnimationClip> Gaits { get; } = new();

    /// <summary>The name of a turn clip and state.</summary>
    public static string TurnName(float degrees, bool crouched) =>
        $"{(crouched ? "Crouch" : "")}Turn{(degrees > 0f ? "Right" : "Left")}{MathF.Abs(degrees):0}";

    /// <summary>The name of a gait cycle.</summary>
    public static string GaitName(GaitProfile gait, bool armed, float direction) => $"{(armed ? "Armed " : "")}{gait.Name} {direction:0}";

    private void AddRing(BlendTree2D tree, GaitProfile gait, bool armed, float radius)
    {
        var profile = armed ? gait with { Armed = true } : gait;
        foreach (float direction in Directions)
        {
            string name = GaitName(gait, armed, direction);
            if (!Gaits.TryGetValue(name, out var clip))
            {
                clip = Keep(GaitGenerator.Cycle(profile, direction, name));
                Gaits[name] = clip;
            }

            // Diagonals sit on the corners of the square: the velocity parameters are clamped per axis.
            float rad = direction * MathF.PI / 180f;
            float x = MathF.Sin(rad), y = MathF.Cos(rad);
            float scale = radius / MathF.Max(MathF.Abs(x), MathF.Abs(y));
            tree.Add(clip, MathF.Round(x * scale, 4), MathF.Round(y * scale, 4));
        }
    }

    private static AnimationClip Idle(bool crouched, bool armed)
    {
        string name = $"{(armed ? "Armed " : "")}{(crouched ? "Crouch" : "Stand")} Idle";
        var keys = new List<(float, KeyPose)>();
        for (int k = 0; k <= 4; k++)
        {
            float breath = 0.5f - 0.5f * MathF.Cos(MathF.PI * k / 2f);
            keys.Add((k / 4f, crouched ? BodyPoses.Crouch(breath) : BodyPoses.Stand(breath)));
        }

        return ClipBaker.BakeNormalized(name, crouched ? 2.8f : 3.4f, loop: true, keys);
    }

    private AnimationClip Keep(AnimationClip clip)
    {
        _all.Add(clip);
        return clip;
    }
}
