using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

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
    private (LayerMask Layers, NavMeshBakeSettings Settings)? _pendingBake;

    /// <summary>Runs before the animation system (order 0) in the animation phase.</summary>
    public override int Order => SystemOrder.Navigation;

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

    /// <summary>
    /// Bakes the scene's level geometry: the static colliders of its physics world, walkable on
    /// <paramref name="walkableLayers"/>, obstacles elsewhere. Call once the scene is built (its colliders registered).
    /// </summary>
    public NavMesh BakeFromStaticColliders(LayerMask walkableLayers, NavMeshBakeSettings settings)
    {
        var source = new NavMeshSource();
        if (!Scene.TryGetSystem<Physics.PhysicsWorld>(out var physics) ||
            StaticColliderNavSource.Fill(source, physics, walkableLayers) == 0)
        {
            Log.Error($"Navigation: scene '{Scene.Name}' has no static colliders to bake a navigation mesh from.");
        }

        return Bake(source, settings);
    }

    /// <summary>
    /// Asks for <see cref="BakeFromStaticColliders"/> before the agents' first step: content calls this while building a
    /// scene, when the colliders are not registered yet.
    /// </summary>
    public void BakeFromStaticCollidersWhenLoaded(LayerMask walkableLayers, NavMeshBakeSettings settings) =>
        _pendingBake = (walkableLayers, settings);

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
        if (_pendingBake is { } bake)
        {
            _pendingBake = null;
            BakeFromStaticColliders(bake.Layers, bake.Settings);
        }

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
