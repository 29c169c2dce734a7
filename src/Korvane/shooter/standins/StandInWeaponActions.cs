using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIAnimationDict;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>Stand-in: draw the gun.</summary>
public class StandInDraw : StandInAnimationAction
{
    /// <summary>Unarmed to armed.</summary>
    public StandInDraw()
    {
        actionPreCons.Add(WSAction.weaponArmed, false);
        actionPostEfs.Add(WSAction.weaponArmed, true);
    }

    /// <inheritdoc />
    protected override AnimationDict Animation => AnimationDict.PullOutWeapon;
}

/// <summary>Stand-in: aim the drawn gun.</summary>
public class StandInAim : StandInAnimationAction
{
    /// <summary>Armed and not aimed to aimed.</summary>
    public StandInAim()
    {
        actionPreCons.Add(WSAction.weaponArmed, true);
        actionPreCons.Add(WSAction.weaponAimed, false);
        actionPostEfs.Add(WSAction.weaponAimed, true);
    }

    /// <inheritdoc />
    protected override AnimationDict Animation => AnimationDict.Aim;
}

/// <summary>Stand-in: lower the aimed gun.</summary>
public class StandInUnAim : StandInAnimationAction
{
    /// <summary>Aimed to not aimed.</summary>
    public StandInUnAim()
    {
        actionPreCons.Add(WSAction.weaponAimed, true);
        actionPostEfs.Add(WSAction.weaponAimed, false);
    }

    /// <inheritdoc />
    protected override AnimationDict Animation => AnimationDict.UnAim;
}

/// <summary>Stand-in: change the clip.</summary>
public class StandInReload : StandInAnimationAction
{
    /// <summary>Armed with an empty clip to loaded.</summary>
    public StandInReload()
    {
        actionPreCons.Add(WSAction.weaponArmed, true);
        actionPreCons.Add(WSAction.weaponLoaded, false);
        actionPostEfs.Add(WSAction.weaponLoaded, true);
    }

    /// <inheritdoc />
    protected override AnimationDict Animation => AnimationDict.ReloadWeapon;
}

/// <summary>
/// Stand-in: fire bursts at the selected target for as long as it stays selected and the clip holds a cartridge;
/// an empty clip ends it so the reload can follow.
/// </summary>
public class StandInFire : StandInAnimationAction
{
    /// <summary>Aimed and loaded, with a target, to the target killed (repeated while it lives).</summary>
    public StandInFire()
    {
        sensorPreCons.Add(WSSensor.haveTarget, true);
        actionPreCons.Add(WSAction.weaponAimed, true);
        actionPreCons.Add(WSAction.weaponLoaded, true);
        actionPostEfs.Add(WSAction.killTarget, true);
    }

    /// <inheritdoc />
    protected override AnimationDict Animation => AnimationDict.Fire;

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
        base.OnStart(ai);
        FinishType = ET.AIActionFinishType.ActionOnly;
        RepeatType = ET.AIActionRepeatType.Repetitive;
    }

    /// <inheritdoc />
    public override bool IsStillValid(AIBrain ai)
    {
        var gun = ai.Blackboard.GetBBData<AIBBDSelectedWeapon>()?.GunAtt;
        return ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem != null && (gun == null || gun.currentClipCapacity > 0);
    }

    /// <inheritdoc />
    public override bool HasFinished(AIBrain ai) => false;
}
