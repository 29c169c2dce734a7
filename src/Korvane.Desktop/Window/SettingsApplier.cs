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
    /// <summary>The bindings file's own mouse look scale, before the settings' sensitivity.</summary>
    public float BaseLookScale { get; }

    /// <summary>The bindings file's own inverted look, before the settings' switch.</summary>
    public bool BaseInvert { get; }
    private int _volume = -1, _effects = -1, _sensitivity = -1, _invert = -1, _fullscreen = -1, _quality = -1;

    public SettingsApplier(SettingsStore store, DesktopInput input, DesktopApp app, bool fullscreenFromCommandLine)
    {
        _settings = new GameSettings(store);
        BaseLookScale = input.Bindings.MouseLookScale;
        BaseInvert = input.Bindings.InvertLookY;
        if (fullscreenFromCommandLine) _settings.Set(GameSettings.Fullscreen, 1);
        app.FullscreenToggled += on => _settings.Set(GameSettings.Fullscreen, on ? 1 : 0);
    }

    /// <summary>Applies every setting again next frame (the binding table was replaced).</summary>
    public void Reapply() => _volume = _effects = _sensitivity = _invert = _fullscreen = _quality = -1;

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
            input.Bindings.MouseLookScale = BaseLookScale * sensitivity / 100f;
            input.Bindings.InvertLookY = BaseInvert ^ (invert == 1);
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
