/*
 * Checks how a gun picks its sight and hand-hold nodes for a character, using plain objects and no
 * scene. Gun builds a new gun for each test with entries for Soldier and SoldierB, in that order,
 * and a fallback; the order matters because GetFixer takes the first match.
 */
using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons;

public class GunFixerTests
{
    private static readonly SceneNode SoldierSight = new("Soldier sight");
    private static readonly SceneNode SoldierBSight = new("SoldierB sight");
    private static readonly SceneNode OtherSight = new("Other sight");

    private static GunAtt Gun()
    {
        var gun = new GunAtt();
        // Only aimSight is filled in; the null checks on leftHandle rely on that.
        gun.characterFixHolders.Add(new CharacterWeaponFixer { characterName = "Soldier", allFixHolders = { aimSight = SoldierSight } });
        gun.characterFixHolders.Add(new CharacterWeaponFixer { characterName = "SoldierB", allFixHolders = { aimSight = SoldierBSight } });
        gun.otherFixers.aimSight = OtherSight;
        return gun;
    }

    [Theory]
    [InlineData("Soldier", "Soldier sight")]
    [InlineData("Soldier (3)", "Soldier sight")]   // numbered copies share the base entry
    [InlineData("SoldierB", "Soldier sight")]      // the earlier entry is also contained, and wins
    [InlineData("Player", "Other sight")]
    public void GetFixer_takes_the_first_entry_contained_in_the_name(string character, string expected)
    {
        Assert.Equal(expected, Gun().GetFixer(character, WeaponFixerTypes.AimSight)!.Name);
    }

    [Fact]
    public void A_matching_entry_with_an_empty_slot_and_an_unknown_type_yield_nothing()
    {
        var gun = Gun();
        // The name matches an entry here, but its slot is unset. The next call casts 9 to the enum
        // and must give null, not throw.
        Assert.Null(gun.GetFixer("Soldier", WeaponFixerTypes.LeftHandle));
        Assert.Null(gun.GetFixer("Player", (WeaponFixerTypes)9));
    }

    [Fact]
    public void Fixers_of_one_type_round_trip_by_character_name()
    {
        var gun = Gun();
        var list = gun.GetFixersForType(WeaponFixerTypes.AimSight);
        Assert.Equal(new[] { "Soldier", "SoldierB" }, list.Select(f => f.characterName));
        // GetFixerForChar does not stop at "Soldier", although "SoldierB" contains it, unlike
        // GetFixer.
        Assert.Same(SoldierBSight, WeaponFixersSingleType.GetFixerForChar(list, "SoldierB"));

        var grip = new SceneNode("New grip");
        gun.SetFixersForType(new List<WeaponFixersSingleType> { new("SoldierB", grip) }, WeaponFixerTypes.LeftHandle);
        Assert.Same(grip, gun.characterFixHolders[1].allFixHolders.leftHandle);
        // The written list names only SoldierB, so the Soldier entry must stay untouched.
        Assert.Null(gun.characterFixHolders[0].allFixHolders.leftHandle);
    }
}
