/*
 * Switches the camera to first person and back with the FreeLook button, and checks that the
 * renderers under the head bone go off and come on again with it.
 */
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Player;
using Korvane.Tests.Player.Jump;

namespace Korvane.Tests.Player;

public sealed class FirstPersonHeadTests
{
    [Fact]
    public void In_first_person_the_soldiers_own_head_parts_are_out_of_the_view_and_come_back_after()
    {
        var y = JumpYard.Load();
        var camera = y.Host.Scene.FindNode(TestYard.CameraRigName)!.GetComponent<PlayerCamera>()!;
        var head = SoldierRig.FindBone(y.Player, HumanBone.Head)!;
        // The renderers are collected once, while visible, so the same objects are checked in both
        // views.
        var parts = head.GetComponentsInChildren<MeshRenderer>();
        var chest = SoldierRig.FindBone(y.Player, HumanBone.Chest)!.GetComponent<MeshRenderer>();
        // Assert.All passes on an empty list, so without this the later checks could prove
        // nothing.
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Enabled));

        y.Tap("FreeLook");
        Assert.True(y.Host.StepUntil(() => camera.cameraType == CamType.FirstPerson, 180) >= 0);
        // Two more steps give the head's renderers time to follow the camera type.
        y.Host.Step(2);
        Assert.True(camera.IsHeadHidden);
        Assert.All(parts, r => Assert.False(r.Enabled));
        if (chest != null) Assert.True(chest.Enabled); // only the head goes

        y.Tap("FreeLook");
        Assert.True(y.Host.StepUntil(() => camera.cameraType == CamType.ThirdPerson, 180) >= 0);
        y.Host.Step(2);
        Assert.False(camera.IsHeadHidden);
        Assert.All(parts, r => Assert.True(r.Enabled));
    }
}
