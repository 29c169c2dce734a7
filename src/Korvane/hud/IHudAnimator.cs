namespace Korvane.Player.Hud;

/// <summary>
/// The animation of a HUD element, driven by named triggers and bools like a character's graph: a counter's roll, an
/// information text's fade.
/// </summary>
public interface IHudAnimator
{
    /// <summary>Sets the trigger <paramref name="name"/>; it stays set until the animation takes it.</summary>
    void SetTrigger(string name);

    /// <summary>Clears the trigger <paramref name="name"/>.</summary>
    void ResetTrigger(string name);

    /// <summary>True while the trigger <paramref name="name"/> is set and not yet taken.</summary>
    bool GetTrigger(string name);

    /// <summary>Sets the bool <paramref name="name"/>.</summary>
    void SetBool(string name, bool value);

    /// <summary>The bool <paramref name="name"/>.</summary>
    bool GetBool(string name);
}
