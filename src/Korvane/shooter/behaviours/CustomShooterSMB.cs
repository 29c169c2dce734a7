using Korvane.AIGeneralLogic;
using Korvane.Platform.Animation;

namespace Korvane.Shooter;

/// <summary>
/// The base of the soldier's animation-state behaviours: the soldier binds them to itself and to its brain each time
/// it is enabled, then calls <see cref="Init"/>.
/// </summary>
public abstract class CustomShooterSMB : StateBehaviour
{
    /// <summary>The soldier; set by the soldier when enabled.</summary>
    public ShooterBehaviour? shooter;

    /// <summary>The soldier's brain; set by the soldier when enabled.</summary>
    public AIBrain? ai;

    /// <summary>Set-up with the soldier's graph; runs on every enable of the soldier. The base does nothing.</summary>
    public virtual void Init(AnimGraph animator)
    {
    }
}
