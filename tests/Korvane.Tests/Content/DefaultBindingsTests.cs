/*
 * Checks the default key table: each listed action has at least one control and only known ones,
 * both move axes are bound, and the table survives being written to text and parsed back.
 */
using Korvane.Content.Input;
using Korvane.Platform.Input;

namespace Korvane.Tests.Content;

public sealed class DefaultBindingsTests
{
    /// <summary>
    /// Kept by hand: an action that the player starts to read is covered only once it is added
    /// here.
    /// </summary>
    public static TheoryData<string> ActionsThePlayerReads => new()
    {
        InputActionNames.Ready, InputActionNames.Sprint, InputActionNames.Fire, InputActionNames.Throw,
        InputActionNames.UpSwipe, InputActionNames.DownSwipe, InputActionNames.Use, InputActionNames.Jump,
        InputActionNames.Holster, InputActionNames.Crouch, InputActionNames.Drop, InputActionNames.Reload,
        InputActionNames.Cover, InputActionNames.Modify, InputActionNames.Flashlight, InputActionNames.WalkRun,
        InputActionNames.SecondaryFire, InputActionNames.FreeLook, InputActionNames.CameraReset, InputActionNames.Pause,
    };

    [Theory]
    [MemberData(nameof(ActionsThePlayerReads))]
    public void Every_action_the_player_reads_has_a_default_binding(string action)
    {
        var defaults = DefaultBindings.Create();

        // Needed before Assert.All, which passes on an empty collection.
        Assert.NotEmpty(defaults.ControlsOf(action));
        Assert.All(defaults.ControlsOf(action), c => Assert.True(DeviceControl.IsKnown(c), c));
    }

    [Fact]
    public void The_default_table_round_trips_through_its_file_form_and_binds_both_move_axes()
    {
        var defaults = DefaultBindings.Create();
        var problems = new List<string>();

        InputBindings.Parse(defaults.Format(), defaults, problems, out var back);

        Assert.Empty(problems);
        // Compares the text forms, so a difference in anything Format writes shows up, while the
        // check above catches lines the parser complained about.
        Assert.Equal(defaults.Format(), back.Format());
        Assert.NotEmpty(defaults.TermsOf(InputActionNames.HorizontalL));
        Assert.NotEmpty(defaults.TermsOf(InputActionNames.VerticalL));
        Assert.Equal(InputActionNames.RightSide, defaults.LookButton);
    }
}
