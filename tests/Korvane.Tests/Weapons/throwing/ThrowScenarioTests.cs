/*
 * Plays whole throws through scripted input and checks the path preview, the counts and selection
 * of grenades, the overrides a throw places on other systems, and the cases where a throw is
 * refused or cut short. HoldAndAim returns the grenade held ready, Release lets it go, and
 * TapThrow throws in one go. SettleEmpty comes between a throw and whatever needs the throw to be
 * over. Overrides are stored under keys, and a key placed for a throw has to be gone after it, or
 * the weapon or the movement would stay switched off.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Player;
using Korvane.Player.Triggers;
using N = Korvane.Player.ThrowAnimNames;

namespace Korvane.Tests.Weapons.Throwing;

/// <summary>The player throwing in a yard of his own, by scripted input.</summary>
public sealed class ThrowScenarioTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_thrown_frag_lands_where_the_path_preview_said(bool slope)
    {
        var yard = ThrowYard.Load(slope);
        var held = yard.HoldAndAim(40);
        Assert.True(held.lineRendEnabled);
        Assert.NotNull(held._hitObject);
        Assert.Equal(slope ? "Slope" : "Ground", held._hitObject!.Node.Name);
        // Kept before the release as the forecast. It is compared with the first contact and not
        // with the resting place, because a frag bounces on after landing.
        var predicted = held.PredictedLandingPoint;
        Assert.True(held.landingMarker!.ActiveInHierarchy);
        Assert.True(Vec3.Distance(held.landingMarker.Position, predicted) < 0.05f);

        var thrown = yard.Release();
        Assert.Same(held, thrown);
        // Attached only after the release, so a touch while the grenade is still in the hand
        // cannot count as the landing.
        var contact = thrown.Node.AddComponent<FirstContact>();
        yard.StepUntil(() => contact.Touched, 400, "the grenade never landed");
        float miss = Vec3.Distance(contact.Position, predicted);
        Assert.True(miss < 0.5f, $"landed at {contact.Position}, {miss:F2} m from the preview's {predicted}");
        // Keeps the test from passing trivially: a grenade dropped at the player's feet would also
        // land close to its preview.
        Assert.True(Vec3.Distance(predicted, yard.Player.Position) > 4f, $"a throw of only {predicted}");
        Assert.False(thrown.landingMarker!.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_throws_along_the_camera_tilted_up()
    {
        var yard = ThrowYard.Load();
        var cam = yard.Camera.Cam!.Node;
        var thrown = yard.TapThrow();
        // Turning the camera's forward by minus the grenade's own angle about the camera's right
        // axis raises it. The limit of 0.995 below allows a little under 6 degrees of error.
        var expected = Vec3.Transform(cam.Forward, Platform.LinearMath.KMath.AngleAxis(-thrown.additionalThrowAngleHorizontal, cam.Right));
        Assert.True(Vec3.Dot(Vec3.Normalize(expected), yard.Throw.ThrowDirection) > 0.995f);
        // The velocity is checked apart from the stored direction, because a correct direction
        // could still be applied wrongly to the body.
        var v = thrown.GetComponent<Platform.Physics.RigidBody>()!.Velocity;
        Assert.True(Vec3.Dot(Vec3.Normalize(v), yard.Throw.ThrowDirection) > 0.99f, $"flies {v} for {yard.Throw.ThrowDirection}");
    }

    [Fact]
    public void A_held_aim_throws_tilted_up_like_a_tap_and_not_sideways()
    {
        var yard = ThrowYard.Load();
        yard.HoldAndAim();
        // Sideways error and rise are judged apart: the flattened vectors show only the heading,
        // and the Y comparison shows only the tilt.
        var dir = yard.Throw.ThrowDirection;
        var camForward = yard.Camera.Cam!.Node.Forward;
        // Straight ahead in plan (within a few degrees of where the camera looks) and rising.
        var flatDir = Vec3.Normalize(dir with { Y = 0f });
        var flatCam = Vec3.Normalize(camForward with { Y = 0f });
        Assert.True(Vec3.Dot(flatDir, flatCam) > 0.99f, $"throw {dir} against camera {camForward}");
        Assert.True(dir.Y > camForward.Y + 0.3f);
    }

    [Fact]
    public void While_a_throw_runs_the_weapon_system_is_switched_off_and_given_back_after()
    {
        var yard = ThrowYard.Load();
        yard.HoldAndAim(10);
        var weapon = yard.Atts.WeaponSystem()!;
        // LastId names the override in force. Its value has the pull-out trigger off, so no weapon
        // can be drawn in the middle of a throw.
        Assert.Equal(ThrowCSMB.c_overrideKey, weapon.TriggS!.LastId);
        Assert.False(weapon.TriggS.LastValue.GetTrigger(WeaponSystemTriggers.ct_PullOut));
        Assert.False(weapon.LeftHandEnabled);
        yard.Release();
        // Letting go of the grenade does not yet end the throw, so the keys are checked only once
        // the player has settled.
        yard.SettleEmpty();
        Assert.False(weapon.TriggS.IsOverridenWithKey(ThrowCSMB.c_overrideKey));
        Assert.False(yard.Atts.SmbLoco!.IsOverridenWithKey(ThrowCSMB.c_overrideKey));
        Assert.True(weapon.LeftHandEnabled);
    }

    [Fact]
    public void Counts_and_selection_stay_consistent_down_to_the_last_grenade_of_every_bag()
    {
        var yard = ThrowYard.Load(bags: new List<ThrowableBag>
        {
            ThrowYard.Bag(GrenadeKind.Impact, 1), ThrowYard.Bag(GrenadeKind.Sticky, 3), ThrowYard.Bag(GrenadeKind.Frag, 2),
        });
        var t = yard.Throw;
        var bags = yard.Atts.throwableBag;
        // Kept by reference, because the frag bag moves from index 2 to 1 when the empty impact
        // bag is removed from the list.
        var frag = bags[2].throwablePrefab;
        int noGrenade = 0;
        t.Events.SubscribeOnNoGrenadeTry(() => noGrenade++);

        // The last impact grenade empties the first bag: the selection goes to the bag after it, the frags.
        var thrown = yard.TapThrow();
        Assert.Equal("Impact Grenade", thrown.throwableName);
        Assert.Equal(2, bags.Count);
        Assert.Equal(1, t.CurrentThrowableIndex);
        Assert.Same(frag, bags[t.CurrentThrowableIndex].throwablePrefab);
        Assert.Equal(2, t.GetThrowableCount());

        // The bags held 1 + 3 + 2 = 6 grenades, and one has been thrown.
        int total = 5;
        while (total > 0)
        {
            // The previous throw has to be over before the next tap, or that tap would fall into a
            // throw still running.
            yard.SettleEmpty();
            int index = t.CurrentThrowableIndex;
            Assert.InRange(index, 0, bags.Count - 1);
            Assert.Equal(bags[index].haveCount, t.GetThrowableCount());
            // Read before the throw, because using up a bag removes it and moves the selection to
            // another kind.
            string name = t.GetThrowableName();
            thrown = yard.TapThrow();
            Assert.Equal(name, thrown.throwableName);
            total--;
            int left = 0;
            foreach (var b in bags) left += b.haveCount;
            Assert.Equal(total, left);
            // An index of -1 is accepted only when nothing is left; otherwise the selection has to
            // point at an existing bag.
            Assert.True(t.CurrentThrowableIndex == -1 ? total == 0 : t.CurrentThrowableIndex < bags.Count);
        }

        yard.SettleEmpty();
        Assert.Empty(bags);
        Assert.Equal(-1, t.CurrentThrowableIndex);
        Assert.Equal(0, t.GetThrowableCount());
        Assert.Equal("", t.GetThrowableName());
        Assert.False(t.HaveAnyThrowable());
        // A press with no grenades has to raise the no-grenade event and start no throw.
        yard.Host.Step(1, (i, _) => i.Press("Throw"));
        yard.Host.Step(1, (i, _) => i.Release("Throw"));
        yard.Host.Step(30);
        Assert.True(noGrenade > 0);
        // These are the six grenades the bags held; the press with empty bags adds none.
        Assert.Equal(7 - 1, yard.Thrown.Count);
        Assert.True(yard.InThrowState(N.Empty));
    }

    [Fact]
    public void Using_up_the_last_bag_in_the_list_keeps_the_selection_in_range()
    {
        var yard = ThrowYard.Load(bags: new List<ThrowableBag> { ThrowYard.Bag(GrenadeKind.Frag, 2), ThrowYard.Bag(GrenadeKind.Sticky, 1) });
        var t = yard.Throw;
        t.SetThrowable(1);
        // Uses up one grenade of the selected bag. The only sticky is gone and its bag is removed,
        // so index 1 no longer exists in a list of one, and the selection has to come back to 0.
        t.CalculateNextThrowable();
        Assert.Single(yard.Atts.throwableBag);
        Assert.Equal(0, t.CurrentThrowableIndex);
        Assert.Equal(2, t.GetThrowableCount());
        Assert.Equal("Frag Grenade", t.GetThrowableName());
    }

    [Fact]
    public void A_grenade_that_goes_off_in_the_hand_is_used_up_once_and_ends_the_throw()
    {
        var yard = ThrowYard.Load(bags: new List<ThrowableBag> { ThrowYard.Bag(GrenadeKind.Frag, 3) });
        int exits = 0;
        // Only exits that carry no grenade are counted, which is how the event reports one lost in
        // the hand.
        yard.Throw.Events.SubscribeOnThrowableExit(e => { if (e == null) exits++; });
        var held = yard.HoldAndAim(5);
        // The player's body takes blasts now; he outlives this one, so what is tested is the throw's bookkeeping.
        yard.Atts.GetComponent<Health>()!.health = 1e6f;
        // Leaves almost nothing of the fuse, so the grenade goes off within a few frames while it
        // is still held.
        held._tempTimer = 0.01f;
        // The button stays down while waiting, since letting go would throw the grenade before it
        // goes off.
        yard.StepUntil(() => !held.IsAlive, 10, "the grenade did not go off", (i, _) => i.SetButton("Throw", true));
        // Still holding on for a moment, then letting go: the lost grenade is not thrown and not used up again.
        yard.Host.Step(5, (i, _) => i.SetButton("Throw", true));
        yard.Host.Step(1, (i, _) => i.Release("Throw"));
        yard.SettleEmpty();
        // A second deduction might come late, so another 60 frames pass before the count is
        // checked: 3 - 1 has to remain 2.
        yard.Host.Step(60);
        Assert.Equal(2, yard.Atts.throwableBag[0].haveCount);
        Assert.Equal(1, exits);
        Assert.Empty(yard.Thrown);
    }

    [Fact]
    public void Nothing_is_thrown_while_airborne()
    {
        var yard = ThrowYard.Load();
        // What the jump's airborne machine places on the throw store while the feet are off the ground.
        yard.Throw.TriggS!.Override("OnAir", -10, new ThrowSystemTriggers(false));
        yard.Host.Step(1, (i, _) => i.Press("Throw"));
        // The button stays down for 90 frames, so a throw that was merely delayed would show as
        // well.
        yard.Host.Step(90, (i, _) => i.SetButton("Throw", true));
        Assert.False(yard.Throw.IsThrowing);
        Assert.Null(yard.Throw.ThrowableInHand);
        Assert.True(yard.InThrowState(N.Empty));
        // With the key released the same yard throws normally, which shows that the refusal came
        // from the override and not from the setup.
        yard.Throw.TriggS.Release("OnAir");
        yard.Host.Step(1, (i, _) => i.Release("Throw"));
        Assert.NotNull(yard.TapThrow());
    }

    [Fact]
    public void Nothing_is_thrown_in_free_look()
    {
        var yard = ThrowYard.Load();
        yard.Host.Step(1, (i, _) => i.Press("FreeLook"));
        yard.Host.Step(1, (i, _) => i.Release("FreeLook"));
        yard.Host.Step(5);
        // Free look stays on after its button is let go, so the throw input below falls wholly
        // inside it.
        Assert.True(yard.Atts.SmbLoco!.IsFreeLooking);
        yard.Host.Step(1, (i, _) => i.Press("Throw"));
        yard.Host.Step(90, (i, _) => i.SetButton("Throw", true));
        Assert.False(yard.Throw.IsThrowing);
        Assert.Empty(yard.Thrown);
        // The selected bag still holds its 10 grenades, so the refused throw did not use one up.
        Assert.Equal(10, yard.Throw.GetThrowableCount());
    }

    [Fact]
    public void A_thrown_impact_grenade_explodes_where_it_lands()
    {
        var yard = ThrowYard.Load(bags: new List<ThrowableBag> { ThrowYard.Bag(GrenadeKind.Impact, 2) });
        var held = yard.HoldAndAim(30);
        var predicted = held.PredictedLandingPoint;
        var thrown = yard.Release();
        var contact = thrown.Node.AddComponent<FirstContact>();
        // Waits for the explosion and not for the first touch. A soft touch does not set an impact
        // grenade off, so it may travel on past the forecast point, which the limit of 1.5 m below
        // allows for.
        for (int i = 0; i < 300 && !thrown.exploded; i++) yard.Host.Step();
        Assert.True(thrown.exploded, $"not off: touched {contact.Touched} by contact {contact.ByContact} at {contact.Speed} m/s, {contact.Position}, now {thrown.Node.Position}");
        Assert.True(Vec3.Distance(thrown.Node.Position, predicted) < 1.5f, $"went off at {thrown.Node.Position}, preview {predicted}");
    }

    [Fact]
    public void A_swipe_with_nothing_in_hand_selects_the_next_kind_at_once()
    {
        var yard = ThrowYard.Load();
        var t = yard.Throw;
        Exploder? from = null, to = null;
        t.Events.SubscribeOnSwitch((a, b) => (from, to) = (a, b));
        yard.SwipeLeft();
        // Two frames are enough here, because no grenade has to be put away before the selection
        // can change.
        yard.Host.Step(2);
        Assert.Equal(1, t.CurrentThrowableIndex);
        Assert.Equal("Impact Grenade", t.GetThrowableName());
        Assert.Equal("Frag Grenade", from!.throwableName);
        Assert.Equal("Impact Grenade", to!.throwableName);
        Assert.Equal("Impact Grenade", yard.TapThrow().throwableName);
    }

    [Fact]
    public void A_swipe_while_holding_puts_the_grenade_away_and_takes_the_next_kind_out()
    {
        var yard = ThrowYard.Load();
        var first = yard.HoldAndAim(10);
        Assert.Equal("Frag Grenade", first.throwableName);
        yard.SwipeLeft();
        // Throw is held through the whole switch, because letting go would throw the grenade
        // instead of exchanging it.
        yard.Host.Step(3, (i, _) => i.SetButton("Throw", true));
        // Both conditions are needed: the ready state alone could still be that of the first
        // grenade, and a new grenade alone could still be on its way up.
        yard.StepUntil(() => yard.Throw.ThrowableInHand is { } e && e != first && yard.InThrowState(N.ReadyIdle), 240,
            "the next grenade did not come up", (i, _) => i.SetButton("Throw", true));
        Assert.False(first.IsAlive);
        Assert.Equal("Impact Grenade", yard.Throw.ThrowableInHand!.throwableName);
        Assert.Equal(10, yard.Atts.throwableBag[0].haveCount); // the frag was put back, not used up
        Assert.Equal("Impact Grenade", yard.Release().throwableName);
        // Only the thrown kind is charged: the impact bag goes from 4 to 3.
        Assert.Equal(3, yard.Atts.throwableBag[1].haveCount);
    }

    [Fact]
    public void A_mirrored_throw_takes_the_grenade_in_the_right_hand()
    {
        var yard = ThrowYard.Load();
        yard.Throw.UseMirrorThrow = true;
        var held = yard.HoldAndAim(5);
        // The name of the parent node tells which hand holds the grenade.
        Assert.Equal(PlayerNodeNames.PosRotFixer2, held.Node.Parent!.Name);
        // The mirrored throw passes through the same ready state as the normal one, so code that
        // asks for the state by name works for both.
        Assert.True(yard.Graph.GetCurrentStateInfo(ThrowCSMB.c_ThrowLayer).IsName(N.ReadyIdle));
        Assert.NotNull(yard.Release());
    }

    [Fact]
    public void In_cover_the_throw_looks_at_the_aim_and_leaves_the_camera_to_the_cover()
    {
        var yard = ThrowYard.Load();
        // What the cover system places on the throw store while the character is in cover.
        yard.Throw.TriggS!.Override(ThrowCSMB.c_coverOverrideKey, 1, new ThrowSystemTriggers(true));
        yard.HoldAndAim(5);
        Assert.True(yard.Throw.InCover);
        // In cover the throw still takes over the look IK but places no key on the camera. The
        // look key has to be gone again once the throw is over.
        Assert.True(yard.Atts.SmbLookIK!.IsOverridenWithKey(ThrowCSMB.c_overrideKey));
        Assert.False(yard.Camera.IsOverridenWithKey(ThrowCSMB.c_overrideKey));
        yard.Release();
        yard.SettleEmpty();
        Assert.False(yard.Atts.SmbLookIK.IsOverridenWithKey(ThrowCSMB.c_overrideKey));
    }

    [Fact]
    public void A_grant_into_an_empty_bag_list_makes_the_bag_instead_of_failing()
    {
        var yard = ThrowYard.Load(bags: new List<ThrowableBag>());
        // With no bags there is nothing to select, so the index starts at -1. The first grant has
        // to create the bag and select it as well.
        Assert.Equal(-1, yard.Throw.CurrentThrowableIndex);
        yard.Throw.GrantThrowables(Grenades.Shared[GrenadeKind.Frag], 10, 15);
        var bag = Assert.Single(yard.Atts.throwableBag);
        Assert.Equal(10, bag.haveCount);
        Assert.Equal(0, yard.Throw.CurrentThrowableIndex);
        Assert.Equal(10, yard.Throw.GetThrowableCount());
        // A grant without a grenade and a grant of zero are both ignored, so the bag still holds
        // 10 after the two calls.
        yard.Throw.GrantThrowables(null, 10, 15);
        yard.Throw.GrantThrowables(Grenades.Shared[GrenadeKind.Frag], 0, 15);
        Assert.Equal(10, bag.haveCount);
    }

    [Fact]
    public void The_yards_player_starts_with_his_grenades_selected()
    {
        var host = new Platform.HeadlessHost();
        host.Load(new global::Korvane.Content.Scenes.TestYard());
        host.Step(3);
        var atts = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!.GetComponent<PlayerAtts>()!;
        // Compares the counts in bag order, so a change in the order of the bags fails here as
        // well as a change in the amounts.
        Assert.Equal(new[] { 10, 4, 4 }, atts.throwableBag.ConvertAll(b => b.haveCount));
        Assert.Equal("Frag Grenade", atts.ThrowSystem()!.GetThrowableName());
    }

    /// <summary>
    /// Drags the look finger until the camera stops at its limit, then checks three values that
    /// follow from the pitch: the camera's rotation, the distance given to the animation graph and
    /// the strength of the throw.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]    // looking fully up: the longest throw
    [InlineData(-5f, 0f)]   // fully down: the shortest
    public void The_camera_pitch_at_its_limits_sets_the_throw_distance_and_speed(float lookPixels, float distance)
    {
        var yard = ThrowYard.Load();
        var held = yard.HoldAndAim(1);
        void Script(Platform.Input.VirtualInput i, int frame)
        {
            i.SetButton("Throw", true);
            i.SetButton("RightSide", true);
            // The finger goes down on the first frame and moves on each one after it. 179 moves of
            // 5 pixels make 895 in all, which has to be enough to reach the limit.
            if (frame == 0) i.TouchDown(Platform.Input.DeviceInputMapper.LookFingerId, new Vec2(512f, 288f), Platform.Input.TouchSource.Look);
            else i.MoveTouchBy(Platform.Input.DeviceInputMapper.LookFingerId, new Vec2(0f, lookPixels));
        }

        yard.Host.Step(180, Script);
        var limits = yard.Camera.GetVerticalLimitsMaxMin();
        // The camera's rotation has the opposite sign to the limits, so looking fully up gives
        // -limits.X and fully down gives -limits.Y.
        Assert.Equal(distance > 0.5f ? -limits.X : -limits.Y, yard.Camera.VerticalRotation, 1);
        Assert.Equal(distance, yard.Graph.GetFloat(N.ThrowDistance), 2);
        // A distance of 1 goes with the largest throw force, Y of the pair, and a distance of 0
        // with the smallest, X.
        float expected = distance > 0.5f ? held.throwForceMinMax.Y : held.throwForceMinMax.X;
        Assert.Equal(expected, held.FireStrength, 1);
    }

    [Fact]
    public void A_throw_pressed_in_the_middle_of_a_jump_is_not_thrown()
    {
        var yard = ThrowYard.Load();
        var store = yard.Throw.TriggS!;
        yard.Host.Step(1, (i, _) => i.Press("Jump"));
        yard.Host.Step(1, (i, _) => i.Release("Jump"));
        // Waits for a real jump to place the key that the airborne test places by hand, so the
        // press below is sure to come in the air.
        yard.StepUntil(() => store.LastId == "OnAir", 60, "the jump never left the ground");
        yard.Host.Step(1, (i, _) => i.Press("Throw"));
        yard.Host.Step(1, (i, _) => i.Release("Throw"));
        // Checks each airborne frame and ends when the key is gone, or after 120 frames.
        for (int f = 0; f < 120 && store.LastId == "OnAir"; f++)
        {
            Assert.False(yard.Throw.IsThrowing);
            yard.Host.Step();
        }

        // The press made in the air must not be remembered either, so another 60 frames pass after
        // the loop before the last check.
        yard.Host.Step(60);
        Assert.False(yard.Throw.IsThrowing);
        Assert.Empty(yard.Thrown);
    }
}
