using System.Globalization;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The settings screen, reachable from the main menu and the pause screen: a row per setting with its value and
/// buttons to lower and raise it; every change is saved at once through the settings store.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The value labels, one per setting of <see cref="GameSettings.All"/>.</summary>
    public UiText?[] values = Array.Empty<UiText?>();

    /// <summary>The screen's panel.</summary>
    public SceneNode? panel;

    /// <summary>The key-bindings screen it opens.</summary>
    public BindingsScreen? bindings;

    /// <summary>Raised when the screen closes (the caller shows itself again).</summary>
    public event Action? Closed;

    /// <summary>Shows the screen with the stored values.</summary>
    public void Open()
    {
        Refresh();
        panel?.SetActive(true);
    }

    /// <summary>Hides the screen.</summary>
    public void Close()
    {
        panel?.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Opens the key-bindings screen in place of this one; it comes back when that one closes.</summary>
    public void OpenBindings()
    {
        if (bindings == null) return;
        panel?.SetActive(false);
        bindings.Open();
    }

    /// <summary>The key-bindings screen closed: this one shows again.</summary>
    public void BindingsClosed()
    {
        Refresh();
        panel?.SetActive(true);
    }

    /// <summary>Moves setting <paramref name="index"/> one step in <paramref name="direction"/>.</summary>
    public void Change(int index, int direction)
    {
        if (index < 0 || index >= GameSettings.All.Count) return;
        new GameSettings(Scene!.Runtime.Settings).Step(GameSettings.All[index], direction);
        Refresh();
    }

    /// <summary>Shows the stored values.</summary>
    public void Refresh()
    {
        var settings = new GameSettings(Scene!.Runtime.Settings);
        for (int i = 0; i < values.Length && i < GameSettings.All.Count; i++)
        {
            var label = values[i];
            if (label != null) label.Text = Describe(GameSettings.All[i], settings.Get(GameSettings.All[i]));
        }
    }

    /// <summary>How a value reads on the screen.</summary>
    public static string Describe(GameSettings.Setting setting, int value)
    {
        if (setting == GameSettings.RenderQuality) return value switch { 1 => "Software", 2 => "Full", _ => "Automatic" };
        if (setting.Max - setting.Min == 1) return value != 0 ? "On" : "Off";
        string number = value.ToString(CultureInfo.InvariantCulture);
        return setting == GameSettings.FieldOfView ? number + " deg" : number + " %";
    }
}
