using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>Called when the head starts looking at a node.</summary>
public delegate void LookAtObjectEventHandler(SceneNode node);

/// <summary>Called when the head starts looking at a point.</summary>
public delegate void LookAtPositionEventHandler(Vec3 position);

/// <summary>Called when the head stops looking.</summary>
public delegate void StopLookingAtEventHandler();

/// <summary>The look-at system's events.</summary>
public sealed class LookIKEvents
{
    /// <summary>Started looking at a node.</summary>
    public event LookAtObjectEventHandler? onStartToLookAtObject;

    /// <summary>Started looking at a point.</summary>
    public event LookAtPositionEventHandler? onStartToLookAtPosition;

    /// <summary>Stopped looking.</summary>
    public event StopLookingAtEventHandler? onStopLookingAt;

    /// <summary>Raises <see cref="onStartToLookAtObject"/>.</summary>
    public void InvokeStartToLookAtObject(SceneNode node) => onStartToLookAtObject?.Invoke(node);

    /// <summary>Raises <see cref="onStartToLookAtPosition"/>.</summary>
    public void InvokeStartToLookAtPosition(Vec3 position) => onStartToLookAtPosition?.Invoke(position);

    /// <summary>Raises <see cref="onStopLookingAt"/>.</summary>
    public void InvokeStopLookingAt() => onStopLookingAt?.Invoke();
}
