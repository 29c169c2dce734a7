/*
 * Checks that the stored field of view reaches the player camera when a scene loads and again when
 * it changes during play. The settings live in a temporary folder that is deleted even when an
 * assertion fails.
 */
using GameFlow;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Storage;
using Korvane.Player;

namespace Korvane.Tests.Game;

public class FieldOfViewSettingTests
{
    [Fact]
    public void The_player_camera_takes_the_field_of_view_from_the_settings_and_follows_a_change()
    {
        var folder = Directory.CreateTempSubdirectory("korvane-fov-").FullName;
        try
        {
            var host = new HeadlessHost();
            // Set before Settings is first read here, so the store works in the temporary folder.
            host.Runtime.SettingsFactory = () => new SettingsStore(folder);
            var settings = new GameSettings(host.Runtime.Settings);
            settings.Set(GameSettings.FieldOfView, 80);
            host.Load(new TestYard());
            host.Step(3);
            var camera = host.Scene.FindComponent<PlayerCamera>()!;
            Assert.Equal(80f, camera.defaultFieldOfView);

            settings.Set(GameSettings.FieldOfView, 55);
            // The camera is given two frames to pick up the new value; the scene is not reloaded.
            host.Step(2);
            Assert.Equal(55f, camera.defaultFieldOfView);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
