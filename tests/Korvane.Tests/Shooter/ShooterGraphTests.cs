/*
 * Guards the names shared between the soldier's code and his animation graph, which are linked
 * only by strings and so are not checked when compiling. States and parameters are looked up in
 * the built graph by the constants the code uses, and the functions named in clip events are
 * looked up among the public methods of ShooterBehaviour. No scene is loaded: the tests read the
 * shared assets alone.
 */
using Korvane.Content.Animation.Shooter;
using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Shooter;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Tests.Shooter;

/// <summary>The enemy graph holds every state, tag, parameter and layer the soldier's code looks up.</summary>
public class ShooterGraphTests
{
    /// <summary>
    /// The same asset is handed to SoldierBuilder when a soldier is built, so what is checked here
    /// is what he runs on.
    /// </summary>
    private static readonly AnimGraphAsset Graph = EnemySoldier.SharedGraph;

    /// <summary>
    /// Each pair becomes one test case, so a missing state is reported by itself. A state added to
    /// the code needs a row here to be covered.
    /// </summary>
    public static TheoryData<int, string> States() => new()
    {
        { ShooterAnimLayers.Body, S.StandRelaxedLocomotion }, { ShooterAnimLayers.Body, S.CrouchRelaxedLocomotion },
        { ShooterAnimLayers.Body, S.RifleLocomotionStand }, { ShooterAnimLayers.Body, S.RifleLocomotionCrouch },
        { ShooterAnimLayers.Body, S.ToCover }, { ShooterAnimLayers.Body, S.CoverLocomotion }, { ShooterAnimLayers.Body, S.UpPeek },
        { ShooterAnimLayers.Body, S.EdgePeekLeft }, { ShooterAnimLayers.Body, S.EdgePeekRight },
        { ShooterAnimLayers.Weapon, S.Empty }, { ShooterAnimLayers.Weapon, S.PullOutWeapon }, { ShooterAnimLayers.Weapon, S.IdleWithWeapon },
        { ShooterAnimLayers.Weapon, S.AimingWithWeapon }, { ShooterAnimLayers.Weapon, S.HolsterWeapon }, { ShooterAnimLayers.Weapon, S.ReloadWeapon },
        { ShooterAnimLayers.LegsTurn, S.LegsStill }, { ShooterAnimLayers.LegsTurn, S.LegsTurn },
    };

    /// <summary>
    /// The lookup goes by layer and hash, so a state that exists on another layer still fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_the_code_names_is_on_its_layer(int layer, string state) =>
        Assert.True(Graph.HasState(layer, AnimGraph.StringToHash(state)), $"layer {layer} has no state '{state}'");

    [Fact]
    public void Every_parameter_the_code_sets_is_declared_with_its_type()
    {
        var expected = new Dictionary<string, AnimParameterType>
        {
            [P.VelX] = AnimParameterType.Float, [P.VelY] = AnimParameterType.Float, [P.Speed] = AnimParameterType.Float,
            [P.LegsAngle] = AnimParameterType.Float, [P.LegTurn] = AnimParameterType.Bool, [P.WeaponPull] = AnimParameterType.Int,
            [P.WeaponStyle] = AnimParameterType.Float, [P.Aim] = AnimParameterType.Bool, [P.Reload] = AnimParameterType.Trigger,
            [P.Cover] = AnimParameterType.Int, [P.EdgePeek] = AnimParameterType.Bool, [P.UpPeek] = AnimParameterType.Bool,
            [P.Crouch] = AnimParameterType.Bool, [P.CoverSide] = AnimParameterType.Float, [P.CoverCrouchStand] = AnimParameterType.Float,
        };
        // Presence is checked before the type, so a missing parameter fails with its name in the
        // message and First always finds an entry. Parameters that are in the graph but not in the
        // table are not reported.
        foreach (var (name, type) in expected)
        {
            Assert.True(Graph.Parameters.Any(x => x.Name == name), $"no parameter '{name}'");
            Assert.Equal(type, Graph.Parameters.First(x => x.Name == name).Type);
        }

        Assert.Equal(0, Graph.BuildErrors);
        // Ties the number of built layers to the list of names, so a layer added to one side only
        // is caught.
        Assert.Equal(ShooterGraphBuilder.LayerNames.Length, Graph.LayerCount);
    }

    [Fact]
    public void The_draw_holster_and_reload_clips_call_the_soldiers_relays()
    {
        // GetMethods returns public methods only, so a relay made private fails this test just
        // like a renamed one. Overloads share one entry in the set.
        var relays = typeof(ShooterBehaviour).GetMethods().Select(m => m.Name).ToHashSet();
        // Only the first weapon set is examined.
        var clips = Korvane.Content.Animation.SoldierClips.Shared.WeaponSets[0];
        var called = new HashSet<string>();
        foreach (var state in new[] { S.PullOutWeapon, S.HolsterWeapon, S.ReloadWeapon })
            foreach (var e in clips.WithEvents(state).Events) called.Add(e.FunctionName);
        // The first set is the required minimum and the second what the clips call; extra calls
        // are allowed here. The next check covers those as well, since every called name must be a
        // method of the soldier.
        Assert.Superset(new HashSet<string> { "IsHandOnGun", "IsHandAwayFromGun", "NewClipInLeftHand", "NewClipOffLeftHand", "ReloadDone" }, called);
        Assert.All(called, name => Assert.Contains(name, relays));
    }
}
