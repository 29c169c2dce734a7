using Korvane.Platform.Scenes;
using Korvane.Player;

namespace GameFlow;

/// <summary>Keeps the player camera's field of view on the settings screen's choice (a change shows at once).</summary>
public sealed class FieldOfViewSetting : Component
{
    private PlayerCamera? _camera;
    private GameSettings? _settings;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _camera = GetComponent<PlayerCamera>();
        _settings = new GameSettings(Scene!.Runtime.Settings);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_camera == null || _settings == null) return;
        _camera.defaultFieldOfView = _settings.Get(GameSettings.FieldOfView);
    }
}
