/*
 * Times cloning a component tree into a loaded headless scene. Setup builds the template once,
 * outside the scene; each call records its clone in a list, and the cleanup between iterations
 * destroys the recorded clones.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Runtime;

/// <summary>Cloning a 30-node template with components into a scene.</summary>
[MemoryDiagnoser]
[InvocationCount(256)]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneNode _template = null!;
    private readonly List<SceneNode> _clones = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Load(_ => { });
        _template = new SceneNode("Soldier");
        var nodes = new List<SceneNode> { _template };
        for (int i = 1; i < 30; i++)
        {
            var n = new SceneNode($"Part{i}");
            // Parent index (i - 1) / 2 makes a binary tree: parts 1 and 2 hang from the root,
            // parts 3 and 4 from part 1.
            n.SetParent(nodes[(i - 1) / 2], worldPositionStays: false);
            n.AddComponent<Data>();
            nodes.Add(n);
        }

        _template.AddComponent<Spinner>();
    }

    /// <summary>One Instantiate of the 30-node template.</summary>
    [Benchmark]
    public SceneNode Instantiate30Nodes()
    {
        var clone = _host.Scene.Instantiate(_template, Vec3.Zero, Quat.Identity);
        _clones.Add(clone);
        return clone;
    }

    /// <summary>
    /// A full iteration of 256 calls leaves 256 clones, or 7,680 nodes; removing them here keeps
    /// that cost out of the measurement.
    /// </summary>
    [IterationCleanup]
    public void DestroyClones()
    {
        foreach (var c in _clones) _host.Scene.Destroy(c);
        _clones.Clear();
        _host.Step();
    }
}
