/*
 * Checks that a gun takes its ownership flag from the stored settings as it is created, under the
 * key "WeaponNo" plus its weaponID. Each case stores a value or leaves it out, loads a scene with
 * gun 5 and compares isUnlocked.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

public class GunOwnershipTests
{
    [Theory]
    [InlineData(0, false, true)]   // stored 0: owned
    [InlineData(1, false, false)]
    [InlineData(null, false, false)] // missing reads as 1: not owned
    [InlineData(1, true, true)]    // a content value of true is not taken away
    public void The_ownership_flag_is_read_from_the_settings_on_creation(int? stored, bool contentValue, bool expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-gun-owner-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost();
            var settings = new SettingsStore(folder);
            if (stored.HasValue) settings.SetInt("WeaponNo5", stored.Value);
            host.Runtime.SettingsFactory = () => settings;
            GunAtt? gun = null;
            // The callback sets weaponID before the settings are read; otherwise the gun would not
            // look under WeaponNo5.
            host.Load(scene => gun = scene.CreateNode("Pistol").AddComponent<GunAtt>(g =>
            {
                g.weaponID = 5;
                g.isUnlocked = contentValue;
            }));
            Assert.Equal(expected, gun!.isUnlocked);
        }
        finally
        {
            // In the finally block, so the folder goes even when the assertion fails.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
