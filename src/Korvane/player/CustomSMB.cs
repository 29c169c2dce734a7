using Korvane.Platform.Animation;

namespace Korvane.Player;

/// <summary>
/// Base of every behaviour of the player character's animation graph. The input component hands it the input and the
/// attribute hub when it is enabled, then calls <see cref="OnEnabled"/>, and <see cref="OnStart"/> before the first frame.
/// </summary>
public abstract class CustomSMB : StateBehaviour
{
    /// <summary>The player's input flags and axes (set before <see cref="OnEnabled"/>).</summary>
    public SetupAndUserInput? userInput;

    /// <summary>The player's attribute hub (set before <see cref="OnEnabled"/>).</summary>
    public PlayerAtts? player;

    /// <summary>Called once when the input component is enabled: look up references here.</summary>
    public virtual void OnEnabled(AnimGraph graph)
    {
    }

    /// <summary>Called once before the first frame.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>Switches the player off with <paramref name="message"/> (when the input is known).</summary>
    protected void DisablePlayer(string message) => userInput?.DisablePlayer(message);

    /// <inheritdoc />
    public override string ToString() => GetType().Name;
}
