/*
 * Exercises a soldier's life cycle: set-up, repeated set-up, switching off and on, death, and the
 * relays his animation events call. Most tests get one soldier from One, change a field or his
 * health directly, step the host if the change needs frames to be noticed, and then look at his
 * brain, weapon behaviour and kill score. The brain serves as the main witness: it exists after
 * set-up and is null once he is dead. Repeating a step and counting the results shows whether
 * anything was added twice.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Shooter;

namespace Korvane.Tests.Shooter;

/// <summary>The soldier component's set-up, enable and death paths, with the faults they used to have.</summary>
public class ShooterBehaviourTests
{
    /// <summary>
    /// One soldier and no player, so no fight disturbs the state under test. The tune action runs
    /// after he is built but before the first frame.
    /// </summary>
    private static ShooterArena One(Action<ShooterBehaviour>? tune = null, bool armed = true, GunKind gun = GunKind.Rifle) =>
        new(new[] { new EnemySoldierPlacement("Soldier", new Vec3(0f, 0f, 5f), 0f, gun) { StartArmed = armed } }, null, tune: tune);

    [Fact]
    public void Set_up_builds_the_brain_with_the_three_state_systems_in_tick_order_and_shares_the_memory()
    {
        using var arena = One();
        var s = arena.Soldier();
        Assert.NotNull(s.ai);
        // Compares element by element, so a changed order of the three systems fails as surely as
        // a missing one.
        Assert.Equal(new object?[] { s.SsAnimate, s.SsLookAt, s.SsMove }, s.ai!.states);
        Assert.Same(s.Memory, s.GetComponent<SharedProps>()!.memory);
        // The world state hands the value back as text, hence the string and not a bool.
        Assert.Equal("True", s.ai.WorldState.GetValue(Korvane.AIDictionary.AIWorldKeys.WSAction.weaponArmed));
        Assert.Same(ShooterArena.Weapon(s).CGunAtt, s.ai.Blackboard.GetBBData<AIBBDSelectedWeapon>()!.GunAtt);
    }

    [Fact]
    public void Regression_setting_up_again_does_not_leave_extra_state_systems()
    {
        using var arena = One();
        var s = arena.Soldier();
        // Building the arena has already set him up once. If each call added its systems without
        // clearing the old ones, the lists would hold nine entries after these two and not three.
        s.Init();
        s.Init();
        Assert.Equal(3, s.states.Count);
        Assert.Equal(3, s.ai!.states.Count);
    }

    [Fact]
    public void Regression_re_enabling_a_soldier_leaves_his_weapon_behaviour_subscribed_once()
    {
        using var arena = One();
        var s = arena.Soldier();
        arena.Host.Step(30);
        // Two full cycles: a handler left behind at each switch-off would make three subscriptions
        // by the end.
        s.Enabled = false;
        s.Enabled = true;
        s.Enabled = false;
        s.Enabled = true;
        var weapon = ShooterArena.Weapon(s);
        var hand = weapon.leftHandHold!;
        // The hand may already hold other nodes, so only the growth is checked. Three
        // subscriptions would give before + 3.
        int before = hand.ChildCount;

        s.NewClipInLeftHand(); // each subscription would put one more clip into the hand

        Assert.Equal(before + 1, hand.ChildCount);
        Assert.Single(s.ai!.Blackboard.GetAllBBDatasOfType<AIBBDSelectedWeapon>());
    }

    [Fact]
    public void Regression_enabling_a_dead_soldier_builds_no_brain_on_the_corpse()
    {
        using var arena = One();
        var s = arena.Soldier();
        // Health is written directly, without a hit, so the death is noticed only while the host
        // steps.
        s.GetComponent<Health>()!.health = 0f;
        arena.Host.Step(2);
        Assert.True(s.isDead);
        s.Enabled = false;
        s.Enabled = true;
        arena.Host.Step(2);
        Assert.Null(s.ai);
        // Being enabled again must not report the same death a second time.
        Assert.Equal(1, arena.Score.kills);
    }

    [Fact]
    public void A_soldier_dead_in_his_first_frame_dies_then_and_never_runs_his_brain()
    {
        // The value is below zero and is set before any frame has run, so his very first step must
        // already treat him as dead.
        using var arena = One(tune: s => s.GetComponent<Health>()!.health = -5f);
        var s = arena.Soldier();
        // Kept here because the soldier drops his reference when he dies, and the plan is checked
        // afterwards.
        var brain = s.ai!;
        arena.Host.Step();
        Assert.True(s.isDead);
        Assert.Null(s.ai);
        Assert.Null(brain.Plan); // it never planned
        Assert.Equal(1, arena.Score.kills);
    }

    [Fact]
    public void A_soldier_without_a_configuration_set_is_disabled_and_stands_inert()
    {
        using var arena = One(tune: s => s.goalSet = null);
        var s = arena.Soldier();
        // The set is missing when the soldier is added: set-up ran while it was already built, so build it again.
        s.Init();
        Assert.False(s.Enabled);
    }

    [Fact]
    public void A_soldier_disabled_in_content_is_set_up_only_when_enabled()
    {
        var specs = new[] { new EnemySoldierPlacement("Late", new Vec3(0f, 0f, 5f), 0f, GunKind.Rifle) };
        using var arena = new ShooterArena(specs, null, tune: null);
        // Built enabled by the arena; a disabled twin shows the content path.
        var node = EnemySoldier.Build(arena.Scene, new EnemySoldierPlacement("Twin", new Vec3(3f, 0f, 5f), 0f, GunKind.Rifle));
        // The ordinary path gives a brain as soon as the soldier is built, in contrast to the
        // disabled one below.
        Assert.NotNull(node.ai);

        var kit = SoldierAIKit.Standard();
        var template = SoldierBuilder.Build("Disabled", SoldierPalette.Enemy, EnemySoldier.SharedGraph);
        SoldierDamage.AddTo(template);
        template.AddComponent<Korvane.Platform.Navigation.NavAgent>();
        template.AddComponent<SharedProps>();
        // The component is switched off inside its own configuration, before the template joins
        // the scene, so entering the scene finds it already disabled.
        var late = template.AddComponent<ShooterBehaviour>(b =>
        {
            b.sensorSet = kit.Sensors;
            b.systemSet = kit.Systems;
            b.actionSet = kit.Actions;
            b.goalSet = kit.Goals;
            b.Enabled = false;
        });
        arena.Scene.Add(template);
        Assert.Null(late.ai);
        // The animation graph waits together with the soldier, and enabling him below has to start
        // both.
        Assert.False(template.GetComponent<Korvane.Platform.Animation.AnimGraph>()!.Enabled);

        late.Enabled = true;
        Assert.NotNull(late.ai);
        Assert.True(template.GetComponent<Korvane.Platform.Animation.AnimGraph>()!.Enabled);
    }

    [Fact]
    public void A_start_weapon_index_past_the_end_selects_the_first_gun()
    {
        using var arena = One(tune: s => s.fireProps.startWeaponIndex = 7);
        var s = arena.Soldier();
        // The index was changed after set-up had chosen a gun, so he is switched off and on to
        // make the choice run again. Index 7 lies past his weapons, and the gun at 0 is expected.
        s.Enabled = false;
        s.Enabled = true;
        Assert.Same(s.fireProps.weapons[0].GetComponent<GunAtt>(), ShooterArena.Weapon(s).CGunAtt);
    }

    [Fact]
    public void Without_copies_two_soldiers_sharing_a_kit_share_its_building_blocks()
    {
        var kit = SoldierAIKit.Standard();
        var specs = new[]
        {
            new EnemySoldierPlacement("A", new Vec3(-2f, 0f, 5f), 0f, GunKind.Rifle), new EnemySoldierPlacement("B", new Vec3(2f, 0f, 5f), 0f, GunKind.Rifle),
        };
        // The factory returns the one kit for both soldiers. They were built with copies before
        // this action runs, so the flag is cleared and Init called again to rebuild each brain
        // from the shared blocks.
        using var shared = new ShooterArena(specs, null, kit: () => kit, tune: s =>
        {
            s.useCopyOfScriptables = false;
            s.Init();
        });
        Assert.Same(shared.Soldier(0).ai!.AllSystems[0], shared.Soldier(1).ai!.AllSystems[0]);
        // The block is the kit's own object, which rules out a single copy used by both.
        Assert.Same(kit.Systems.systemList[0], shared.Soldier(0).ai!.AllSystems[0]);

        // The same kit with the flag left at its default: each soldier now gets blocks of his own.
        using var copied = new ShooterArena(specs, null, kit: () => kit);
        Assert.NotSame(copied.Soldier(0).ai!.AllSystems[0], copied.Soldier(1).ai!.AllSystems[0]);
    }

    [Fact]
    public void Regression_death_with_the_gun_holstered_leaves_it_with_the_body_and_still_counts_the_kill_once()
    {
        using var arena = One(armed: false);
        var s = arena.Soldier();
        arena.Host.Step(10);
        var gun = ShooterArena.Weapon(s).CGunAtt!;
        // A holstered gun is an inactive node. This confirms the starting state before the death
        // is tested.
        Assert.False(gun.Node.ActiveSelf);

        s.GetComponent<Health>()!.health = 0f;
        arena.Host.StepSeconds(1f);

        Assert.True(gun.Node.IsDescendantOf(s.Node));
        Assert.False(gun.Node.ActiveSelf);
        // The gun must not become a falling body, as a gun held in the hand does; it stays
        // kinematic under the soldier.
        Assert.True(gun.Node.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(1, arena.Score.kills);
        Assert.True(s.GetComponent<Collider>()!.IsTrigger);
        Assert.True(s.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void The_animation_event_relays_reach_subscribers_with_the_brain_and_do_nothing_without_any()
    {
        using var arena = One();
        var s = arena.Soldier();
        // The weapon behaviour listens to the same events, so it is removed first. That leaves the
        // event without subscribers for the first call and with only the test's handler for the
        // second.
        ShooterArena.Weapon(s).Unsubscribe();
        s.ReloadDone(); // nobody listens: nothing happens
        AIBrain? got = null;
        s.onReloadDone += brain => got = brain;
        s.ReloadDone();
        Assert.Same(s.ai, got);
    }
}
