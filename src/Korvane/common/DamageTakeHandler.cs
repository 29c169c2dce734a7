using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The damage event of a body part: which part was hit, how, the damage before the part's multiplier, whether the part
/// is dead after the hit, the travel direction, the point of impact and the push that came with it.
/// </summary>
public delegate void DamageTakeHandler(SceneNode bodyPart, DamageType damageType, float damageTaken, bool isDead,
    Vec3 direction, Vec3 hitPoint, float force);
