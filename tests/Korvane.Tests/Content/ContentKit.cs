/*
 * Gives animation tests a soldier in a headless host and the means to watch him. Soldier loads a
 * scene with one soldier and a recorder on his root, and RunUntilState steps that host until a
 * layer plays the wanted state, failing the test with the name of the state it is stuck in.
 * RelayRecorder and StateJournal keep what they are called with, for the test to read afterwards.
 */
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Content;

/// <summary>Writes down which relay events reach the character, in order.</summary>
public sealed class RelayRecorder : Component
{
    public readonly List<string> Calls = new();
    public void NewClipInLeftHand() => Calls.Add(nameof(NewClipInLeftHand));
    public void NewClipOffLeftHand() => Calls.Add(nameof(NewClipOffLeftHand));
    public void ReloadDone() => Calls.Add(nameof(ReloadDone));
    public void IsHandOnGun() => Calls.Add(nameof(IsHandOnGun));
    public void IsHandAwayFromGun() => Calls.Add(nameof(IsHandAwayFromGun));
    public void GunPartReloadDone() => Calls.Add(nameof(GunPartReloadDone));
}

/// <summary>Notes the states it sees, per layer, by short name.</summary>
public sealed class StateJournal : StateBehaviour
{
    private readonly Dictionary<int, string> _names;
    public readonly List<string> Entered = new();
    public int MachineEnters, MachineExits;

    public StateJournal(IEnumerable<string> names)
    {
        _names = new Dictionary<int, string>();
        // State callbacks carry only a hash, so the names are hashed up front to be looked up in
        // reverse. A name given twice just overwrites itself.
        foreach (var n in names) _names[AnimGraph.StringToHash(n)] = n;
    }

    /// <summary>
    /// A state whose name was not supplied is logged as # and its hash, so it still shows in the
    /// order. Entries from different layers go into the same list.
    /// </summary>
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
        Entered.Add(_names.TryGetValue(stateInfo.ShortNameHash, out var n) ? n : $"#{stateInfo.ShortNameHash}");

    public override void OnStateMachineEnter(AnimGraph graph, int stateMachinePathHash, int layerIndex) => MachineEnters++;

    public override void OnStateMachineExit(AnimGraph graph, int stateMachinePathHash, int layerIndex) => MachineExits++;
}

/// <summary>Soldiers in headless scenes.</summary>
public static class ContentKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A host with one player soldier playing <paramref name="asset"/>, with a relay recorder on it.</summary>
    public static (HeadlessHost Host, SceneNode Soldier, AnimGraph Graph) Soldier(AnimGraphAsset asset)
    {
        var host = new HeadlessHost(Frame);
        SceneNode? soldier = null;
        host.Load(scene =>
        {
            soldier = SoldierBuilder.Build("Soldier", SoldierPalette.Player, asset);
            // Added before the soldier joins the scene, so that it is there from his first frame.
            soldier.AddComponent<RelayRecorder>();
            scene.Add(soldier);
        });
        // Relies on Load having run the callback by the time it returns; otherwise soldier would
        // still be null.
        return (host, soldier!, soldier!.GetComponent<AnimGraph>()!);
    }

    /// <summary>Steps until <paramref name="state"/> is the current state of <paramref name="layer"/>, at most <paramref name="maxFrames"/>.</summary>
    public static bool RunUntilState(HeadlessHost host, AnimGraph graph, int layer, string state, int maxFrames = 240)
    {
        // The check comes before the step, so a state that is already current costs no frame. The
        // default 240 frames are 4 seconds.
        for (int i = 0; i < maxFrames; i++)
        {
            if (graph.GetCurrentStateInfo(layer).IsName(state)) return true;
            host.Step();
        }

        // The loop ends on a step, so a state reached by the last one is caught only here.
        if (graph.GetCurrentStateInfo(layer).IsName(state)) return true;
        var names = AllStateNames();
        var current = graph.GetCurrentStateInfo(layer);
        Assert.Fail($"layer {layer} did not reach '{state}' in {maxFrames} frames; it plays '{names.FirstOrDefault(n => current.IsName(n)) ?? "?"}'");
        // Assert.Fail throws, so this line serves only to satisfy the compiler.
        return false;
    }

    public static string[] AllStateNames()
    {
        var names = new List<string>();
        names.AddRange(PlayerGraphBuilder.LocomotionStates);
        // Picks up public string constants by reflection, so a state name added there needs no
        // change here.
        foreach (var f in typeof(Korvane.Player.PlayerAnimStates).GetFields())
            if (f.IsLiteral && f.GetRawConstantValue() is string s) names.Add(s);
        // Two stances by four angles add eight turn names.
        foreach (bool c in new[] { false, true })
        foreach (float a in new[] { -90f, 90f, -180f, 180f })
            names.Add(SoldierClips.TurnName(a, c));
        names.Add(WeaponLayerExtras.DropWeapon);
        return names.ToArray();
    }
}
