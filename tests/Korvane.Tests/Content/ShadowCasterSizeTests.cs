using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Content;

/// <summary>
/// On the software set the shadow map leaves out a soldier's and a gun's small parts, never the ones that give the
/// shadow its shape: body, head, limbs, feet and the gun itself still cast.
/// </summary>
public sealed class ShadowCasterSizeTests
{
    private static readonly float Limit = RenderQuality.ForSoftwareRenderer().MinShadowCasterSize;

    [Theory]
    [InlineData(HumanBone.Hips, true)]
    [InlineData(HumanBone.Spine, true)]
    [InlineData(HumanBone.Chest, true)]
    [InlineData(HumanBone.UpperChest, true)]
    [InlineData(HumanBone.Head, true)]
    [InlineData(HumanBone.LeftUpperArm, true)]
    [InlineData(HumanBone.RightLowerArm, true)]
    [InlineData(HumanBone.LeftUpperLeg, true)]
    [InlineData(HumanBone.RightLowerLeg, true)]
    [InlineData(HumanBone.LeftFoot, true)]
    [InlineData(HumanBone.Neck, false)]
    [InlineData(HumanBone.RightShoulder, false)]
    [InlineData(HumanBone.LeftHand, false)]
    [InlineData(HumanBone.RightFingers, false)]
    [InlineData(HumanBone.LeftToes, false)]
    public void A_soldier_part_casts_on_the_software_set_only_when_it_shapes_his_shadow(HumanBone bone, bool casts)
    {
        foreach (var palette in new[] { SoldierPalette.Enemy, SoldierPalette.Player })
        {
            // The shadow map draws the stand-in.
            var mesh = SoldierParts.Build(bone, palette, lowDetail: true)!;
            Assert.Equal(casts, !MeshRenderer.IsSmallerThan(mesh.BoundsMin, mesh.BoundsMax, System.Numerics.Matrix4x4.Identity, Limit));
        }
    }

    [Theory]
    [InlineData(GunKind.Rifle)]
    [InlineData(GunKind.Pistol)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.SniperRifle)]
    [InlineData(GunKind.RocketLauncher)]
    public void Every_gun_still_casts_its_shadow_on_the_software_set(GunKind kind)
    {
        var root = GunModels.Build(kind).Root;
        var r = root.GetComponent<MeshRenderer>()!;
        var mesh = r.LowDetailMesh ?? r.Mesh!;

        Assert.True(r.CastsShadows);
        Assert.False(MeshRenderer.IsSmallerThan(mesh.BoundsMin, mesh.BoundsMax, root.LocalToWorld, Limit), $"{kind} is left out of the shadow map.");
    }
}
