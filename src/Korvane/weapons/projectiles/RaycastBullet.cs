using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>Beside <see cref="ProjectileBase"/> on hit-scan ammunition: damage added to every ray the player fires with it.</summary>
public sealed class RaycastBullet : Component
{
    /// <summary>Extra damage per ray.</summary>
    public float damage = 25f;
}
