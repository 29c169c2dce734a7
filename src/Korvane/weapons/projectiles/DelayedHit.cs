using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>One pending consequence of a bullet: a plain record so that queueing it allocates nothing.</summary>
internal struct DelayedHit
{
    public DelayedHitKind Kind;
    public float DueTime;
    public SceneNode? Node;      // spawn: the template; destroy: the victim; damage: the object hit
    public SceneNode? Parent;    // spawn: where the clone hangs, if it still exists
    public Collider? Collider;   // push: the collider hit
    public Vec3 Position;        // spawn: position; damage: hit point
    public Quat Rotation;        // spawn only
    public Vec3 Direction;       // push and damage
    public float Amount;         // push: force; damage: damage
    public float Force;          // damage: the push that comes with it
    public int Use;              // destroy of a pooled effect: the use it was queued for
}
