using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>Runs one piece of a demo scene's script, once, a number of frames after the scene starts.</summary>
public sealed class ScriptedOnce : Component
{
    /// <summary>Frames to wait.</summary>
    public int afterFrames = 60;

    /// <summary>What to do, given the scene.</summary>
    public Action<Scene>? run;

    private int _frames;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (++_frames < afterFrames) return;
        Enabled = false;
        if (Scene != null) run?.Invoke(Scene);
    }
}
