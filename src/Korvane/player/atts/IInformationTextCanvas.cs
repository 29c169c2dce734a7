namespace Korvane;

/// <summary>A HUD that shows the player's information texts (the scene's 3D canvas).</summary>
public interface IInformationTextCanvas
{
    /// <summary>Shows <paramref name="text"/> under <paramref name="id"/> for <paramref name="timer"/> seconds.</summary>
    void PrintInformationText(string id, float timer, string text);

    /// <summary>Shows <paramref name="text"/> placed in the world.</summary>
    void PrintWorldInformationText(string id, float timer, string text, Vec3 position, Quat rotation);
}
