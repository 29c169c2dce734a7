using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A host running one physics step per frame, with a scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost Load(Action<Scene> build)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Load(build);
        return host;
    }

    public static PhysicsWorld World(this HeadlessHost host) => host.Scene.GetSystem<PhysicsWorld>();

    /// <summary>A static box of full <paramref name="size"/> centred at <paramref name="position"/>.</summary>
    public static BoxCollider Box(Scene scene, string name, Vec3 position, Vec3 size, int layer = 0,
        bool trigger = false, SceneNode? parent = null)
    {
        var node = scene.CreateNode(name, parent);
        node.Layer = layer;
        node.Position = position;
        return node.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
    }

    /// <summary>A static floor 40 m square whose top is at y = 0.</summary>
    public static BoxCollider Ground(Scene scene) =>
        Box(scene, "Ground", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));

    /// <summary>A dynamic box body.</summary>
    public static RigidBody DynamicBox(Scene scene, string name, Vec3 position, Vec3 size,
        float mass = 1f, int layer = 0, Action<SceneNode>? configure = null)
    {
        var node = scene.CreateNode(name);
        node.Layer = layer;
        node.Position = position;
        configure?.Invoke(node);
        var body = node.AddComponent<RigidBody>(rb => rb.Mass = mass);
        node.AddComponent<BoxCollider>(b => b.Size = size);
        return body;
    }

    /// <summary>A dynamic sphere body.</summary>
    public static RigidBody DynamicSphere(Scene scene, string name, Vec3 position, float radius,
        float mass = 1f, int layer = 0)
    {
        var node = scene.CreateNode(name);
        node.Layer = layer;
        node.Position = position;
        var body = node.AddComponent<RigidBody>(rb => rb.Mass = mass);
        node.AddComponent<SphereCollider>(s => s.Radius = radius);
        return body;
    }

    /// <summary>A closed box of triangles, fronts facing out, of full <paramref name="size"/> around the node origin.</summary>
    public static (Vec3[] Vertices, int[] Indices) BoxMesh(Vec3 size)
    {
        var h = size / 2;
        var v = new Vec3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vec3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        // Each face as two triangles wound so that (B−A)×(C−A) points out.
        int[][] faces =
        {
            new[] { 0, 4, 6, 2 }, // −X
            new[] { 1, 3, 7, 5 }, // +X
            new[] { 0, 1, 5, 4 }, // −Y
            new[] { 2, 6, 7, 3 }, // +Y
            new[] { 0, 2, 3, 1 }, // −Z
            new[] { 4, 5, 7, 6 }, // +Z
        };
        var indices = new List<int>();
        foreach (var f in faces)
        {
            indices.AddRange(new[] { f[0], f[1], f[2] });
            indices.AddRange(new[] { f[0], f[2], f[3] });
        }

        return (v, indices.ToArray());
    }
}

/// <summary>Writes every collision and trigger callback it hears into a journal.</summary>
public sealed class ContactRecorder : Component, ICollisionListener, ITriggerListener
{
    public List<string> Journal = new();
    public List<Vec3> RelativeVelocities = new();
    public List<int> ContactCounts = new();
    public List<Vec3> FirstNormals = new();

    public void OnCollisionEnter(Collision collision) => Note("CollisionEnter", collision);
    public void OnCollisionStay(Collision collision) => Note("CollisionStay", collision);
    public void OnCollisionExit(Collision collision) => Note("CollisionExit", collision);
    public void OnTriggerEnter(Collider other) => Journal.Add($"TriggerEnter {other.Node.Name}");
    public void OnTriggerStay(Collider other) => Journal.Add($"TriggerStay {other.Node.Name}");
    public void OnTriggerExit(Collider other) => Journal.Add($"TriggerExit {other.Node.Name}");

    private void Note(string what, Collision c)
    {
        Journal.Add($"{what} {c.Collider.Node.Name}");
        RelativeVelocities.Add(c.RelativeVelocity);
        ContactCounts.Add(c.ContactCount);
        FirstNormals.Add(c.ContactCount > 0 ? c.GetContact(0).Normal : Vec3.Zero);
    }

    /// <summary>The journal with runs of one entry squeezed to one line, e.g. "CollisionStay Ground ×12" → "CollisionStay Ground".</summary>
    public List<string> Squeezed()
    {
        var list = new List<string>();
        foreach (var e in Journal)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return list;
    }
}
