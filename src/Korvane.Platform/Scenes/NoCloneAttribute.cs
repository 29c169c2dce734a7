namespace Korvane.Platform.Scenes;

/// <summary>
/// Marks a component field that <see cref="Scene.Instantiate(SceneNode, Vec3, Quat, SceneNode?)"/> must not copy from
/// the template (run-time caches, handles, per-instance state); the clone keeps the value its constructor gave it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NoCloneAttribute : Attribute
{
}
