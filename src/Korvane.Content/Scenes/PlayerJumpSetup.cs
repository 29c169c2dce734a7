using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Effects;
using Korvane.Content.Sounds;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// The player's jump, landings and footsteps: the air-control and take-off behaviours and the landings' root motion
/// in his graph, the jump tuning for an 80 kg soldier, and footstep sounds and dust for every surface.
/// </summary>
public static class PlayerJumpSetup
{
    /// <summary>The child of the player that plays his footsteps.</summary>
    public const string FootstepsName = "Footsteps";

    /// <summary>Seconds into the standing take-off at which the legs push off.</summary>
    public const float IdlePushOffTime = 0.28f;

    /// <summary>Seconds into the running take-off at which the leg pushes off (as the blend into it ends).</summary>
    public const float RunPushOffTime = 0.08f;

    /// <summary>Take-off speed of a standing jump (m/s): about 45 cm up.</summary>
    public const float IdleTakeOffSpeed = 3f;

    /// <summary>Take-off speed of a running jump (m/s): about 35 cm up, carried forward by the run.</summary>
    public const float RunTakeOffSpeed = 2.6f;

    /// <summary>Adds the jump's behaviours to <paramref name="slots"/>.</summary>
    public static PlayerGraphSlots Attach(PlayerGraphSlots slots) => slots
        .Attach<JumpAirControlSMB>(PlayerGraphSlot.Airborne)
        .Attach<JumpForceApplySMB>(PlayerGraphSlot.IdleJumpTakeOff, j =>
        {
            j.whenToApplyForce = WhenToApplyJumpForce.TimeAfterEnter;
            j.whichForceToApply = WhichForceToApply.IdleJumping;
            j.timeAfterEnterToApplyForce = IdlePushOffTime;
        })
        .Attach<JumpForceApplySMB>(PlayerGraphSlot.RunJumpTakeOff, j =>
        {
            j.whenToApplyForce = WhenToApplyJumpForce.TimeAfterEnter;
            j.whichForceToApply = WhichForceToApply.RunJumping;
            j.timeAfterEnterToApplyForce = RunPushOffTime;
        })
        .Attach<RootMotionSMB>(PlayerGraphSlot.Landing);

    /// <summary>The jump tuning for a body of <paramref name="mass"/> kg.</summary>
    public static JumpProps Props(float mass) => new()
    {
        idleJumpUpForce = IdleTakeOffSpeed * mass,
        runJumpUpForce = RunTakeOffSpeed * mass,
        // About 6 m/s² of steering in the air and 7.5 m/s² more pull once falling: a heavier fall than the rise.
        airControlForce = 6.25f * mass,
        airDownForce = mass / 8f,
        // "VelocityY" follows the fall within a fifth of a second, so a landing knows how hard it is.
        velocityParamSmooth = 5f,
    };

    /// <summary>
    /// Gives <paramref name="player"/> a footstep emitter at his feet and <paramref name="hub"/> a sound set per
    /// surface (untagged ground sounds like the default surface), with dust from the surface table.
    /// </summary>
    public static void Footsteps(SceneNode player, PlayerAtts hub, SurfaceSounds? sounds = null)
    {
        sounds ??= SurfaceSounds.Shared;
        var node = new SceneNode(FootstepsName);
        node.SetParent(player, worldPositionStays: false);
        var emitter = node.AddComponent<SoundEmitter>(e =>
        {
            e.SpatialBlend = 1f;
            e.MinDistance = 1.5f;
            e.MaxDistance = 30f;
            e.Volume = 0.7f;
        });

        var surfaces = new List<AudioSurface>();
        foreach (var tag in SurfaceTags.All) surfaces.Add(Surface(tag, sounds.FootstepsOf(tag), emitter));
        surfaces.Add(Surface(SurfaceTags.Untagged, sounds.FootstepsOf(SurfaceTags.Default), emitter));
        hub.footStepFx = new FootStepSoundsAndFx
        {
            useFootStepSound = true,
            useFootStepFx = true,
            footStepSoundAndFxLayermask = LayerMask.Only(LayerMask.Default),
            surfaces = surfaces.ToArray(),
        };
    }

    private static AudioSurface Surface(string tag, IReadOnlyList<SoundClip> clips, SoundEmitter emitter)
    {
        var array = new SoundClip?[clips.Count];
        for (int i = 0; i < array.Length; i++) array[i] = clips[i];
        return new AudioSurface { tag = tag, clips = array, source = emitter };
    }
}
