using Korvane.Common;
using Korvane.Platform.Physics;

namespace Korvane.Content.Characters;

/// <summary>What <see cref="SoldierBodyBuilder.AddBodyParts"/> put on a rig.</summary>
public sealed class SoldierBody
{
    internal SoldierBody(ApplyDamageScript[] parts, RigidBody[] bodies, Collider[] colliders, Joint[] joints)
    {
        Parts = parts;
        Bodies = bodies;
        Colliders = colliders;
        Joints = joints;
    }

    /// <summary>The damage entries, one per part, in the order of <see cref="SoldierBodyBuilder.Parts"/>.</summary>
    public IReadOnlyList<ApplyDamageScript> Parts { get; }

    /// <summary>The parts' rigid bodies.</summary>
    public IReadOnlyList<RigidBody> Bodies { get; }

    /// <summary>The parts' colliders (the lower legs carry a foot box besides their shin).</summary>
    public IReadOnlyList<Collider> Colliders { get; }

    /// <summary>The ragdoll joints, one per part but the pelvis.</summary>
    public IReadOnlyList<Joint> Joints { get; }
}
