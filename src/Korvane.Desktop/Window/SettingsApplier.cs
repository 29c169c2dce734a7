using GameFlow;
using Korvane.Desktop.Audio;
using Korvane.Desktop.Devices;
using Korvane.Platform.Rendering;
using Korvane.Platform.Storage;

namespace Korvane.Desktop.Window;

/// <summary>
/// Puts the settings screen's choices into the devices: the volumes into the mixer, the mouse sensitivity and inverted
/// look into the input, full screen and render quality into the window. It looks each frame and acts only when a
/// value changed, so a change shows at once; F11 writes its new state back, so the screen and the key agree.
/// </summary>
internal sealed class SettingsApplier
{
    private readonly GameSettings _settings;
    private readonly float _baseLookScale;
    private readonly bool _baseInvert;
    private int _volume = -1, _effects = -1, _sensitivity = -1, _invert = -1, _fullscreen = -1, _quality = -1;

    public SettingsApplier(SettingsStore store, DesktopInput input, DesktopApp app, bool fullscreenFromCommandLine)
    {
        _settings = new GameSettings(store);
        _baseLookScale = input.Bindings.MouseLookScale;
        _baseInvert = input.Bindings.InvertLookY;
        if (fullscreenFromCommandLine) _settings.Set(GameSettings.Fullscreen, 1);
        app.FullscreenToggled += on => _settings.Set(GameSettings.Fullscreen, on ? 1 : 0);
    }

    /// <summary>Applies what changed since the last frame.</summary>
    public void Apply(DesktopApp app, DesktopAudio audio, DesktopInput input)
    {
        int volume = _settings.Get(GameSettings.MasterVolume), effects = _settings.Get(GameSettings.EffectsVolume);
        if (volume != _volume || effects != _effects)
        {
            (_volume, _effects) = (volume, effects);
            audio.Volume = volume / 100f * (effects / 100f); // every sound of the game is an effect; there is no music
        }

        int sensitivity = _settings.Get(GameSettings.MouseSensitivity), invert = _settings.Get(GameSettings.InvertLook);
        if (sensitivity != _sensitivity || invert != _invert)
        {
            (_sensitivity, _invert) = (sensitivity, invert);
            input.Bindings.MouseLookScale = _baseLookScale * sensitivity / 100f;
            input.Bindings.InvertLookY = _baseInvert ^ (invert == 1);
        }

        int fullscreen = _settings.Get(GameSettings.Fullscreen);
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            app.SetFullscreen(fullscreen == 1);
        }

        int quality = _settings.Get(GameSettings.RenderQuality);
        if (quality != _quality)
        {
            _quality = quality;
            app.SetQuality(quality switch
            {
                1 => RenderQuality.ForSoftwareRenderer(),
                2 => RenderQuality.ForGpu(),
                _ => app.StartQuality,
            });
        }
    }
}
