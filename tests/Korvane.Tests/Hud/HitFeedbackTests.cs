/*
 * Checks the two hit signals on screen: the mark for hits the player lands and the veil for hits
 * the player takes. The mark tests share a range with one target and vary its position or the
 * source of the damage. The veil test damages a body part of the player directly.
 */
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Hud;

namespace Korvane.Tests.Hud;

public sealed class HitFeedbackTests
{
    // A tall plate 5 m ahead (or off to the side) with one body part: the hip-fire shots cross it whatever their height.
    private static (HudPlayer H, HitMarker Marks, Health Target) Range(float targetX)
    {
        // Filled by the callback, which runs inside Load, so it is set before the tuple is
        // returned.
        Health? health = null;
        var h = HudPlayer.Load(g => g.spreadAmount = 0f, addToScene: scene =>
        {
            var target = scene.CreateNode("Target");
            target.Position = new Vec3(targetX, 0f, 5f);
            health = target.AddComponent<Health>();
            var body = scene.CreateNode("Body", target);
            body.LocalPosition = new Vec3(0f, 2f, 0f);
            // The plate reaches from 0 to 4 m in height and 0.6 m to each side. With targetX 3 its
            // near edge is at 2.4, clear of shots fired straight ahead without spread.
            body.AddComponent<BoxCollider>(b => b.Size = new Vec3(1.2f, 4f, 0.3f));
            body.AddComponent<ApplyDamageScript>(d => d.health = health);
        });
        h.Host.StepSeconds(1.2f); // the marker looks for new body parts once a second
        return (h, h.Host.Scene.FindNode("Hit Marker")!.GetComponent<HitMarker>()!, health!);
    }

    [Fact]
    public void A_hit_shows_the_hit_mark_and_then_it_fades()
    {
        var (h, marks, target) = Range(0f);
        h.FireShots(1);
        h.Host.StepSeconds(0.1f);
        // Checked before the mark, so a missed shot is reported as such and not as a broken
        // marker.
        Assert.True(target.health < target.maxHealth, "the shot missed the target standing in front");
        Assert.Equal(1, marks.HitsMarked);
        Assert.True(marks.IsShowing);
        Assert.False(marks.LastWasKill);
        h.Host.StepSeconds(1f);
        Assert.False(marks.IsShowing);
    }

    [Fact]
    public void A_miss_shows_no_hit_mark()
    {
        var (h, marks, target) = Range(3f);
        h.FireShots(2);
        h.Host.StepSeconds(0.5f);
        Assert.Equal(target.maxHealth, target.health);
        Assert.Equal(0, marks.HitsMarked);
        Assert.False(marks.IsShowing);
    }

    [Fact]
    public void Damage_the_player_did_not_cause_shows_no_hit_mark()
    {
        var (h, marks, target) = Range(0f);
        var part = target.Node.GetComponentInChildren<ApplyDamageScript>()!;
        // The target loses health without a shot from the player, so a marker that only watched
        // health would count this.
        part.ApplyDamage(10f, Vec3.UnitZ, part.Node.Position, 0f, DamageType.BulletToBody);
        h.Host.Step(1);
        Assert.Equal(0, marks.HitsMarked);
    }

    [Fact]
    public void A_hit_on_the_player_flashes_the_hurt_veil_which_fades()
    {
        // The damage parts are added before the HUD is built, and the lookup of a part below
        // relies on them.
        var h = HudPlayer.Load(addToScene: scene => SoldierDamage.AddTo(scene.FindWithTag(Korvane.Player.PlayerNodeNames.PlayerTag)!));
        var flash = h.Host.Scene.FindNode("Hurt Veil")!.GetComponent<DamageFlash>()!;
        Assert.Equal(0f, flash.Strength);
        var part = h.P.Player.GetComponentInChildren<ApplyDamageScript>()!;
        part.ApplyDamage(20f, Vec3.UnitZ, part.Node.Position, 0f, DamageType.BulletToBody);
        h.Host.Step(1);
        Assert.True(flash.Strength > 0.1f);
        h.Host.StepSeconds(1f);
        // The veil has to reach exactly zero, not merely come close to it.
        Assert.Equal(0f, flash.Strength);
    }
}
