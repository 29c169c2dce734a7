using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Screens;

/// <summary>Keeps the minimap centre high above the player, where the mission controller keeps it in a mission.</summary>
public sealed class MinimapFollow : Component
{
    /// <summary>Height of the centre above the ground.</summary>
    public float height = 100f;

    [NoClone] private SceneNode? player;

    /// <inheritdoc />
    protected override void OnFixedUpdate()
    {
        player ??= Scene?.FindWithTag(PlayerNodeNames.PlayerTag);
        if (player == null || !player.IsAlive) return;
        var p = player.Position;
        Node.Position = new Vec3(p.X, height, p.Z);
    }
}
