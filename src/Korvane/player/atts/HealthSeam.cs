using System.Linq.Expressions;
using System.Reflection;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

namespace Korvane;

/// <summary>What the attribute hub needs of the character's health.</summary>
internal interface IPlayerHealth
{
    /// <summary>The current health value.</summary>
    float CurrentHealth { get; }

    /// <summary>Switches the character's ragdoll on or off.</summary>
    void SwitchRagdoll(bool onOff, RigidBody[] bodies, Collider[] colliders);
}

/// <summary>
/// Reaches the game's <c>Korvane.Common.Health</c> component without a compile-time dependency, so the hub works as
/// soon as that component exists in the game assembly.
/// </summary>
internal static class HealthSeam
{
    private static readonly Type? HealthType = typeof(HealthSeam).Assembly.GetType("Korvane.Common.Health");

    /// <summary>True when the game assembly has a health component at all.</summary>
    public static bool HealthExists => HealthType != null;

    /// <summary>The health component on <paramref name="node"/>, or null.</summary>
    public static IPlayerHealth? Find(SceneNode node)
    {
        if (HealthType == null) return null;
        foreach (var c in node.Components)
            if (HealthType.IsInstanceOfType(c)) return Adapter.Create(c);
        return null;
    }

    private sealed class Adapter : IPlayerHealth
    {
        private readonly Component health;
        private readonly Func<float> read;
        private readonly MethodInfo? switchRagdoll;

        private Adapter(Component health, Func<float> read, MethodInfo? switchRagdoll)
        {
            this.health = health;
            this.read = read;
            this.switchRagdoll = switchRagdoll;
        }

        public static Adapter? Create(Component health)
        {
            var type = health.GetType();
            var member = (MemberInfo?)type.GetField("health") ?? type.GetProperty("health");
            if (member == null) return null;
            // Compiled once: the hub reads the value every frame.
            var body = Expression.Convert(Expression.PropertyOrField(Expression.Constant(health), member.Name), typeof(float));
            var read = Expression.Lambda<Func<float>>(body).Compile();
            var method = type.GetMethod("SwitchRagdoll", new[] { typeof(bool), typeof(RigidBody[]), typeof(Collider[]) });
            return new Adapter(health, read, method);
        }

        public float CurrentHealth => read();

        public void SwitchRagdoll(bool onOff, RigidBody[] bodies, Collider[] colliders) =>
            switchRagdoll?.Invoke(switchRagdoll.IsStatic ? null : health, new object[] { onOff, bodies, colliders });
    }
}
