using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

/// <summary>Writes every lifecycle call it receives into a shared journal, and can act inside any hook.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "?";
    public Action<Recorder, string>? OnHook;

    private void Note(string hook)
    {
        Journal.Add($"{Label}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void OnCreate() => Note("Create");
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnStart() => Note("Start");
    protected internal override void OnFixedUpdate() => Note("Fixed");
    protected internal override void OnUpdate() => Note("Update");
    protected internal override void OnLateUpdate() => Note("Late");
    protected internal override void OnDestroy() => Note("Destroy");
}

/// <summary>Helpers for building small scenes of recorders.</summary>
public static class RecorderScene
{
    public static Recorder Add(SceneNode node, List<string> journal, string label, Action<Recorder, string>? onHook = null) =>
        node.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = label;
            r.OnHook = onHook;
        });

    /// <summary>A host running at exactly one physics step per frame.</summary>
    public static HeadlessHost Host() => new(frameTime: 1f / 60f);
}
