/*
 * Drives the key bindings screen inside the real menu scene, with an in-memory table in place of a
 * real key editor. OpenScreen hands that table to the GameSession and walks through the settings
 * to the bindings. The tests then begin a change on one row, report a raw control through the host
 * input and compare the table, the label and WaitingFor, which is -1 while no row waits for a key.
 * The last test opens the screen without providing a table.
 */
using GameFlow;
using Korvane.Content.Screens;

namespace Korvane.Tests.Game;

public class BindingsScreenTests
{
    /// <summary>
    /// Accepts every rebind without looking for conflicts and replaces the action's whole key list
    /// with the one new control; an unknown action has no keys.
    /// </summary>
    private sealed class FakeTable : IKeyBindingsEditor
    {
        public readonly Dictionary<string, List<string>> Keys = new() { ["Reload"] = ["Key.R"], ["Cover"] = ["Key.Q"] };
        public bool Reset;

        public IReadOnlyList<string> KeysOf(string action) => Keys.TryGetValue(action, out var k) ? k : [];

        public bool Rebind(string action, string control, out string? problem)
        {
            problem = null;
            Keys[action] = [control];
            return true;
        }

        public void ResetToDefaults() => Reset = true;
    }

    private static (MenuKit, BindingsScreen, FakeTable) OpenScreen()
    {
        var kit = new MenuKit().PastSplash();
        var table = new FakeTable();
        // Set before the bindings open, because the tests read the labels straight after opening.
        kit.Host.Runtime.Service<GameSession>().Bindings = table;
        var screen = kit.Scene.FindComponent<BindingsScreen>(includeInactive: true)!;
        var settings = kit.Scene.FindComponent<SettingsScreen>(includeInactive: true)!;
        settings.Open();
        settings.OpenBindings();
        return (kit, screen, table);
    }

    /// <summary>
    /// Gives -1 for an action the screen does not list, so indexing the labels with it throws
    /// instead of testing a wrong row.
    /// </summary>
    private static int Row(string action) => Array.FindIndex(BindingsScreen.Actions, a => a.Action == action);

    [Fact]
    public void Change_waits_for_the_next_key_and_binds_the_action_to_it()
    {
        var (kit, screen, table) = OpenScreen();
        using var _ = kit;
        Assert.Equal("R", screen.keys[Row("Reload")]!.Text);

        screen.BeginChange(Row("Reload"));
        kit.Host.Step(1, (input, _) => input.ReportPressedControl("Key.K"));

        Assert.Equal(["Key.K"], table.Keys["Reload"]);
        Assert.Equal("K", screen.keys[Row("Reload")]!.Text);
        Assert.Equal(-1, screen.WaitingFor);
    }

    [Fact]
    public void Escape_while_waiting_keeps_the_old_key_and_back_returns_to_the_settings()
    {
        var (kit, screen, table) = OpenScreen();
        using var _ = kit;
        screen.BeginChange(Row("Cover"));
        // Cancel arrives by the same route as a new key, so a screen that did not tell it apart
        // would bind Cover to it.
        kit.Host.Step(1, (input, _) => input.ReportPressedControl(BindingsScreen.CancelControl));
        Assert.Equal(["Key.Q"], table.Keys["Cover"]);
        Assert.Equal(-1, screen.WaitingFor);

        screen.Close();
        Assert.True(kit.Shown(MenuScreens.SettingsName));
        Assert.False(kit.Shown(MenuScreens.BindingsName));
    }

    [Fact]
    public void Without_a_table_to_edit_the_screen_says_keys_change_in_the_window_only()
    {
        using var kit = new MenuKit().PastSplash();
        var screen = kit.Scene.FindComponent<BindingsScreen>(includeInactive: true)!;
        screen.Open();
        screen.BeginChange(0);

        Assert.Equal(-1, screen.WaitingFor);
        Assert.Contains("in its window", screen.status!.Text, StringComparison.Ordinal);
    }
}
