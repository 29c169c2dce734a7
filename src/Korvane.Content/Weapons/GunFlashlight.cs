using Korvane.Content.Geometry;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>A flashlight on a gun's handguard: a small torch body and its light, off until switched on.</summary>
public static class GunFlashlight
{
    /// <summary>The flashlight part's node name.</summary>
    public const string NodeName = "Flashlight";

    /// <summary>The light's node name under the part.</summary>
    public const string LightName = "Flashlight Beam";

    /// <summary>
    /// Mounts a flashlight part on <paramref name="gun"/> at <paramref name="position"/> (gun space, shining down the
    /// barrel) and makes the gun modifiable so the weapon system can switch it. Returns the part's node.
    /// </summary>
    public static SceneNode Mount(SceneNode gun, Vec3 position)
    {
        var part = new SceneNode(NodeName) { LocalPosition = position };
        part.SetParent(gun, worldPositionStays: false);
        Mesh Torch(bool lowDetail) => new LowPolyBuilder(lowDetail)
            .AddCylinder(new Vec3(0f, 0f, -0.05f), new Vec3(0f, 0f, 0.05f), 0.013f, Rgba.FromHex(0x1E2022), 8)
            .AddCylinder(new Vec3(0f, 0f, 0.05f), new Vec3(0f, 0f, 0.056f), 0.011f, Rgba.FromHex(0xE8E4C8), 8)
            .Build(lowDetail ? "Flashlight (low detail)" : "Flashlight");
        part.AddComponent<MeshRenderer>(r => { r.Mesh = Torch(false); r.LowDetailMesh = Torch(true); });

        var beam = new SceneNode(LightName) { LocalPosition = new Vec3(0f, 0f, 0.06f) };
        beam.SetParent(part, worldPositionStays: false);
        beam.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Rgba(1f, 0.97f, 0.88f);
            l.Intensity = 3f;
            l.Range = 14f;
            l.SpotAngle = 34f;
            l.InnerSpotAngle = 16f;
        });
        beam.SetActive(false);

        var click = GunSounds.Shared.Mechanism;
        part.AddComponent<GunPart>(p =>
        {
            p.partName = "Flashlight";
            p.partInfo = "Lights what the gun points at.";
            p.partHolderType = PartHolderTypes.Other;
        });
        part.AddComponent<GPFlashlight>(f =>
        {
            f.childFlashlight = beam;
            f.turnOnAudioPrefab = click;
            f.turnOffAudioPrefab = click;
        });
        if (gun.GetComponent<ModifiableGun>() == null) gun.AddComponent<ModifiableGun>();
        return part;
    }
}
