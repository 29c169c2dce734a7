/*
 * Checks two agent systems on a SystemRig. The ammunition manager turns the clip of the gun posted
 * on the blackboard into the weaponLoaded fact; the damage manager takes bullet hits out of memory
 * and turns them into a sensation that rises with hits and drains with time. The tests call
 * OnStart before the first Run, which returns whether the system asked for a replan and a
 * re-evaluation.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISystems;

namespace Korvane.Tests.AI;

public class AISystemAmmoAndDamageTests
{
    [Fact]
    public void The_ammunition_manager_says_the_agent_has_ammunition_and_raises_the_reload_need_at_an_empty_clip()
    {
        var ammo = new AISystemAmmoManager();
        var rig = new SystemRig(ammo);
        // Set to false first, so the true found below can come only from OnStart.
        rig.World.SetKey(AIWorldKeys.WSSensor.haveAmmo, false);
        ammo.OnStart(rig.Brain);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.haveAmmo));

        rig.Run(ammo);
        Assert.True(rig.Fact(AIWorldKeys.WSAction.weaponLoaded)); // no gun posted yet

        var gun = new SceneNode("Rifle").AddComponent<GunAtt>();
        gun.maxClipCapacity = 30;
        // One round left still counts as loaded; the fact changes at zero.
        gun.currentClipCapacity = 1;
        rig.Blackboard.Add(new AIBBDSelectedWeapon { GunAtt = gun });
        rig.Run(ammo);
        Assert.True(rig.Fact(AIWorldKeys.WSAction.weaponLoaded));

        gun.currentClipCapacity = 0;
        rig.Run(ammo);
        Assert.False(rig.Fact(AIWorldKeys.WSAction.weaponLoaded));

        gun.currentClipCapacity = -1; // a gun fired past empty is empty too
        rig.Run(ammo);
        Assert.False(rig.Fact(AIWorldKeys.WSAction.weaponLoaded));

        gun.currentClipCapacity = 30;
        rig.Run(ammo);
        Assert.True(rig.Fact(AIWorldKeys.WSAction.weaponLoaded));
    }

    [Fact]
    public void One_hit_stays_below_the_threshold_and_a_second_by_the_next_update_makes_the_agent_take_bullet_damage()
    {
        var damage = new AISystemDamageManager();
        var rig = new SystemRig(damage);
        damage.OnStart(rig.Brain);
        rig.Memory.Add(Hit(rig));

        var (replan, reevaluate) = rig.Run(damage);
        // Each hit adds 0.31, so the threshold lies somewhere between one hit and two, 0.62.
        Assert.Equal(0.31f, damage.HumanoidBulletDamageSens, 4);
        Assert.Equal(0.31f, damage.DamageMeter!.damageMeter, 4);
        Assert.False(rig.Fact(AIWorldKeys.WSSensor.takingBulletDamage));
        Assert.True(rig.Fact(AIWorldKeys.WSAction.bulletDodged)); // unchanged below the threshold
        Assert.False(replan || reevaluate);
        Assert.Empty(rig.Memory.Items); // the hit was taken out of memory

        rig.Memory.Add(Hit(rig));
        (replan, reevaluate) = rig.Run(damage);
        Assert.Equal(0.62f, damage.HumanoidBulletDamageSens, 4);
        Assert.True(rig.Fact(AIWorldKeys.WSSensor.takingBulletDamage));
        Assert.False(rig.Fact(AIWorldKeys.WSAction.bulletDodged));
        Assert.True(replan && reevaluate);

        // A second without hits drains 0.45, from 0.62 to 0.17, and the fact clears by itself.
        rig.Run(damage, 1f);
        Assert.Equal(0.17f, damage.HumanoidBulletDamageSens, 4);
        Assert.False(rig.Fact(AIWorldKeys.WSSensor.takingBulletDamage));
    }

    [Fact]
    public void The_sensation_never_leaves_zero_to_one()
    {
        var damage = new AISystemDamageManager();
        var rig = new SystemRig(damage);
        damage.OnStart(rig.Brain);
        for (int i = 0; i < 5; i++) rig.Memory.Add(Hit(rig));

        // Five hits would add up to 1.55 and are held at 1. With zero time nothing drains in the
        // same update. Ten seconds would then take off 4.5, and the value stops at 0.
        rig.Run(damage, 0f);
        Assert.Equal(1f, damage.HumanoidBulletDamageSens);
        rig.Run(damage, 10f);
        Assert.Equal(0f, damage.HumanoidBulletDamageSens);
    }

    /// <summary>
    /// Stamped from the rig's clock, so the hit is as recent as the update that reads it.
    /// </summary>
    private static AIInfoReceivedDamageBulletToHumanoid Hit(SystemRig rig) =>
        new(rig.Clock, 25f, 25f, Vec3.UnitZ, 1f, 10f, 1f, null);
}
