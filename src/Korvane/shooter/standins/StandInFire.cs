using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using static Korvane.AIDictionary.AIAnimationDict;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Shooter.StandIns;

/// <summary>
/// Stand-in for the catalogue's fire action, which needs the free firing position that the systems still to come
/// choose: fire bursts at the selected target from where the soldier stands, for as long as it stays selected and the
/// clip holds a cartridge; an empty clip ends it so the reload can follow.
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
