using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Navigation;

/// <summary>
/// A scene's navigation: its baked mesh and the crowd of its agents. Agents step once per frame after the update pass
/// and before the animation graphs, so root motion and the agent's simulated position meet in the same frame.
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    // Bakes are cached across scene loads by a hash of their geometry, so reloading a mission is instant.
    private static readonly NavMeshBakeCache SharedCache = new();
    private static readonly object CacheLock = new();

    private readonly NavCrowd _crowd = new();
    private readonly List<NavAgent> _agents = new();
    private NavMesh? _mesh;

    /// <summary>Runs before the animation system (order 0) in the animation phase.</summary>
    public override int Order => -100;

    /// <summary>The scene's navigation mesh, or null before one is baked or set.</summary>
    public NavMesh? Mesh => _mesh;

    /// <summary>The agents' crowd (avoidance tuning).</summary>
    public NavCrowd Crowd => _crowd;

    /// <summary>Bakes (or takes from the cache) the mesh of <paramref name="source"/> and gives it to every agent.</summary>
    public NavMesh Bake(NavMeshSource source, NavMeshBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        NavMesh mesh;
        string? problem;
        lock (CacheLock)
        {
            mesh = SharedCache.GetOrBake(source, settings);
            problem = SharedCache.LastProblem;
            SharedCache.ReleaseBakeBuffers();
        }

        if (source.RejectedCount > 0) Log.Error($"Navigation: {source.RejectedCount} broken shapes were left out of the bake.");
        if (mesh.PolygonCount == 0) Log.Error($"Navigation: the baked mesh of scene '{Scene.Name}' is empty. {problem}");
        else if (problem != null) Log.Info($"Navigation: {problem}");
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>Uses an already baked mesh for the scene and places every agent on it.</summary>
    public void SetMesh(NavMesh? mesh)
    {
        _mesh = mesh;
        foreach (var agent in _agents) agent.AttachMesh(mesh);
    }

    internal void Register(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        _crowd.Add(agent.Simulation);
        agent.AttachMesh(_mesh);
    }

    internal void Unregister(NavAgent agent)
    {
        _agents.Remove(agent);
        _crowd.Remove(agent.Simulation);
    }

    /// <inheritdoc />
    protected internal override void OnAnimationPass(float deltaTime)
    {
        if (_agents.Count == 0) return;
        foreach (var agent in _agents) agent.PullFromNode();
        _crowd.Update(deltaTime);
        foreach (var agent in _agents) agent.PushToNode();
    }

    /// <inheritdoc />
    protected internal override void OnUnload()
    {
        _agents.Clear();
        _mesh = null;
    }
}
