/*
 * Runs the test yard without a display, puts the tagged player where a scenario wants him, and
 * gives it buttons, a held stick and a recording of the jump. Load comes first, because the other
 * members read the host and player it stores. Follow then steps the host frame by frame, sorts
 * each frame through JumpState and InLocomotion, and returns a Flight with the states passed and
 * the height reached.
 */
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Player.Jump;

/// <summary>The real soldier in the test yard, placed where a scenario wants him, with the jump's helpers.</summary>
internal sealed class JumpYard
{
    public required HeadlessHost Host { get; init; }
    public required SceneNode Player { get; init; }
    public required PlayerAtts Atts { get; init; }
    public AnimGraph Graph => Player.GetComponent<AnimGraph>()!;
    public RigidBody Body => Player.GetComponent<RigidBody>()!;
    public JumpAirControlSMB Air => Graph.GetBehaviour<JumpAirControlSMB>()!;

    /// <summary>Open flat ground south of the yard's walls.</summary>
    public static readonly Vec3 OpenGround = new(0f, 0f, -35f);

    /// <summary>
    /// JumpState compares against this list, so a state missing here reads as null and Follow
    /// neither records it nor treats it as part of the jump.
    /// </summary>
    private static readonly string[] JumpStates =
    {
        S.IdleJumpStart, S.RunJumpStart, S.IdleToRise, S.RiseToTop, S.TopPose, S.TopToFall, S.Fall, S.FootOnGround,
        S.ToIdle, S.ToRun, S.HandOnGround, S.HandOnGroundWait, S.HandOnGroundToIdle, S.Roll,
    };

    public static JumpYard Load(Vec3? at = null, bool walking = false)
    {
        var host = new HeadlessHost();
        host.Load(new TestYard());
        var player = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = at ?? OpenGround;
        // Ten frames pass at the new position before anything is read or pressed; with walking
        // set, the tap adds two more.
        host.Step(10);
        var yard = new JumpYard { Host = host, Player = player, Atts = player.GetComponent<PlayerAtts>()! };
        if (walking) yard.Tap("WalkRun");
        return yard;
    }

    /// <summary>
    /// The frame index is ignored, so the stick stays deflected for as many frames as the script is
    /// passed to a step.
    /// </summary>
    public static Action<VirtualInput, int> Stick(float h, float v) => (i, _) =>
    {
        i.SetAxis("HorizontalL", h);
        i.SetAxis("VerticalL", v);
    };

    /// <summary>
    /// Press and release take one step each, so a tap costs two frames. The extra script runs in
    /// both, which keeps a stick deflected through the tap.
    /// </summary>
    public void Tap(string button, Action<VirtualInput, int>? also = null)
    {
        Host.Step(1, (i, f) => { also?.Invoke(i, f); i.Press(button); });
        Host.Step(1, (i, f) => { also?.Invoke(i, f); i.Release(button); });
    }

    /// <summary>The jump state playing on the base layer, or null outside the jump.</summary>
    public string? JumpState()
    {
        var info = Graph.GetCurrentStateInfo(PlayerAnimLayers.Base);
        foreach (var name in JumpStates)
            if (info.IsName(name)) return name;
        return null;
    }

    public bool InLocomotion => Graph.GetCurrentStateInfo(PlayerAnimLayers.Base).IsTag(PlayerAnimTags.Locomotion);

    /// <summary>Frames until the soldier is back in locomotion (at most <paramref name="maxFrames"/>), noting the states and the highest point.</summary>
    public Flight Follow(int maxFrames, Action<VirtualInput, int>? script = null, Action<int>? eachFrame = null)
    {
        var flight = new Flight { StartY = Player.Position.Y, Start = Player.Position };
        for (int f = 0; f < maxFrames; f++)
        {
            Host.Step(1, script);
            eachFrame?.Invoke(f);
            flight.TopY = MathF.Max(flight.TopY, Player.Position.Y);
            var state = JumpState();
            // Repeats in a row collapse: Fall, Fall, FootOnGround is stored as two entries, while
            // a state entered again later is listed again.
            if (state != null && (flight.States.Count == 0 || flight.States[^1] != state)) flight.States.Add(state);
            // Locomotion ends the recording only once a jump state was seen; otherwise the frames
            // before take-off would stop it at once. If no jump starts, all maxFrames run.
            if (state == null && flight.States.Count > 0 && InLocomotion) break;
        }

        flight.End = Player.Position;
        return flight;
    }
}

internal sealed class Flight
{
    public float StartY;
    /// <summary>
    /// The first followed frame replaces this, so TopY covers only frames after the start, and
    /// Height is negative when he only drops.
    /// </summary>
    public float TopY = float.NegativeInfinity;
    public Vec3 Start, End;
    public List<string> States { get; } = new();
    public float Height => TopY - StartY;
}
