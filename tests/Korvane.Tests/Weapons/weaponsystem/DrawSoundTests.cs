/*
 * Draws a holstered gun and checks that exactly one emitter named after the shared mechanism sound
 * is playing while the gun's node is still inactive, which shows that the sound does not wait for
 * the gun to appear.
 */
using Korvane.Content.Weapons;
using Korvane.Platform.Audio;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

/// <summary>The draw is heard when it starts.</summary>
public sealed class DrawSoundTests
{
    [Fact]
    public void Draw_sound_played_on_the_inactive_gun_was_heard_only_when_the_hand_reached_it_it_now_plays_at_the_start()
    {
        var p = WeaponPlayer.Load(drawn: false);
        p.Host.Step(1, (input, _) => input.Press("Holster"));
        p.Host.Step(1, (input, _) => input.Release("Holster"));
        // Accepting the state as current or as a transition's target catches the draw at its first
        // frames.
        p.StepUntil(() => p.Graph.GetCurrentStateInfo(Korvane.Player.WeaponCSMB.c_RightArmLayer).IsName(S.PullOutWeapon) ||
                          p.Graph.GetNextStateInfo(Korvane.Player.WeaponCSMB.c_RightArmLayer).IsName(S.PullOutWeapon), 60, "no draw");
        p.Host.Step();
        Assert.False(p.Gun.Node.ActiveSelf); // the hand has not reached the gun yet
        var playing = p.Host.Scene.FindComponents<SoundEmitter>()
            .Where(e => e.Node.Name.StartsWith(GunSounds.Shared.Mechanism.Name, StringComparison.Ordinal) && e.IsPlaying)
            .ToList();
        Assert.Single(playing);
    }
}
