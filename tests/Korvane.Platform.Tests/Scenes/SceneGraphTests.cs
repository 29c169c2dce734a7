/*
 * Checks how scene nodes compose poses, change parents, look up components and are cloned from
 * templates. The pose and parenting tests use bare nodes, while the lookup and clone tests first
 * load a HeadlessHost, because Instantiate and the tag searches belong to its Scene. Clone tests
 * build a template outside the scene, instantiate it, then compare references by identity to see
 * which were remapped, shared or copied. ClonesInItsConstructor takes its input from static
 * fields, which its test sets before cloning and clears afterwards.
 */
using System.Numerics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

public class SceneGraphTests
{
    /// <summary>
    /// Compares by distance because rotating by a rounded angle leaves small float errors; a NaN
    /// distance fails too, since NaN &lt; eps is false.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position_and_inverts_back()
    {
        var parent = new SceneNode("P")
        {
            LocalPosition = new Vec3(1, 2, 3),
            LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2), // +90° yaw: forward becomes right
            LocalScale = new Vec3(2, 2, 2),
        };
        var child = new SceneNode("C") { LocalPosition = new Vec3(0, 0, 1) };
        child.SetParent(parent, worldPositionStays: false);

        // Scale comes first, then rotation, then translation: (0, 0, 1) grows to (0, 0, 2), the
        // yaw turns it to (2, 0, 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new Vec3(3, 2, 3), child.Position);
        Near(Vec3.UnitX, child.Forward);
        Near(Vec3.Zero, child.InverseTransformPoint(child.Position));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // A direction takes the rotation but not the scale, so its length stays 1 under a parent
        // scaled by 2.
        Near(Vec3.UnitX, parent.TransformDirection(Vec3.UnitZ));

        // Setting the world position solves for the local one by undoing the parent: the offset
        // (0, 0, 2) turns back to (-2, 0, 0) and is halved.
        child.Position = new Vec3(1, 2, 5);
        Near(new Vec3(-1, 0, 0), child.LocalPosition);
        parent.LocalPosition = Vec3.Zero;
        Near(new Vec3(0, 0, 2), child.Position); // cached world pose follows the parent
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_pose(bool worldStays)
    {
        var a = new SceneNode("A") { LocalPosition = new Vec3(5, 0, 0) };
        var b = new SceneNode("B") { LocalPosition = new Vec3(0, 0, 2), LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, 1f) };
        var n = new SceneNode("N") { LocalPosition = new Vec3(1, 1, 1) };
        // N now stands at world (6, 1, 1) with local (1, 1, 1), so the move to the rotated B can
        // keep just one of the two.
        n.SetParent(a, worldPositionStays: false);
        var worldBefore = n.Position;
        n.SetParent(b, worldStays);
        if (worldStays) Near(worldBefore, n.Position);
        else Near(new Vec3(1, 1, 1), n.LocalPosition);
    }

    [Fact]
    public void Non_finite_poses_are_rejected_and_the_old_pose_kept()
    {
        var n = new SceneNode("N") { Position = new Vec3(1, 2, 3) };
        // One bad component rejects the entire value: y and z are finite here, yet they must not
        // be applied either. The setter does not throw.
        n.Position = new Vec3(float.NaN, 0, 0);
        n.LocalRotation = new Quat(float.PositiveInfinity, 0, 0, 1);
        Assert.Equal(new Vec3(1, 2, 3), n.Position);
        Assert.Equal(Quat.Identity, n.LocalRotation);
    }

    [Fact]
    public void Parenting_into_a_loop_is_refused()
    {
        var a = new SceneNode("A");
        var b = new SceneNode("B");
        b.SetParent(a);
        // B is already below A, so this would close a loop. The call returns without throwing and
        // leaves both links as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    private interface IMarker { }

    private sealed class Marker : Component, IMarker { public int Value; }

    private sealed class Other : Component { }

    [Fact]
    public void Lookups_find_components_and_nodes_in_hierarchy_order_and_skip_inactive_unless_asked()
    {
        var host = new HeadlessHost();
        SceneNode? root = null;
        // Root has the children A and Hidden, and Deep sits under A. The values 1, 2, 3 follow
        // creation order while a depth-first walk meets 1, 3, 2, so the assertions can tell the
        // two orders apart.
        host.Load(scene =>
        {
            root = scene.CreateNode("Root");
            var a = scene.CreateNode("A", root);
            a.Tag = "Enemy";
            a.AddComponent<Marker>(m => m.Value = 1);
            var hidden = scene.CreateNode("Hidden", root);
            hidden.Tag = "Enemy";
            hidden.AddComponent<Marker>(m => m.Value = 2);
            hidden.SetActive(false);
            var deep = scene.CreateNode("Deep", a);
            deep.Tag = "Enemy";
            deep.AddComponent<Marker>(m => m.Value = 3);
            deep.AddComponent<Other>();
        });

        var scene = host.Scene;
        Assert.Equal(1, ((Marker)root!.GetComponentInChildren<IMarker>()!).Value);
        Assert.Equal(new[] { 1, 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.Value));
        Assert.Equal(new[] { 1, 3, 2 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Value));
        // The upward search starts at the node itself: Deep carries the Other and no ancestor
        // does. A miss becomes -1 and fails the comparison.
        Assert.Equal(3, scene.FindNode("Deep")!.GetComponentInParent<Other>() is null ? -1 : 3);
        Assert.Equal(1, scene.FindNode("Deep")!.Parent!.GetComponentInParent<Marker>()!.Value);
        Assert.Equal(new[] { "A", "Deep" }, scene.FindAllWithTag("Enemy").Select(n => n.Name));
        Assert.Equal("A", scene.FindWithTag("Enemy")!.Name);
        // FindChild matches a direct child or a slash-separated path, so the grandchild needs
        // "A/Deep", while FindDescendant reaches it by bare name.
        Assert.Null(root.FindChild("Deep"));
        Assert.Equal("Deep", root.FindChild("A/Deep")!.Name);
        Assert.Equal("Deep", root.FindDescendant("Deep")!.Name);
        Assert.Equal(2, scene.FindComponents<Marker>().Count);
        Assert.Equal(3, scene.FindComponents<Marker>(includeInactive: true).Count);
    }

    [Serializable]
    public sealed class Tuning
    {
        public float Speed = 1f;
    }

    /// <summary>
    /// Has a field for each case the clone test tells apart: plain and private values, references
    /// inside and outside the template, a list of records, a shared object, an excluded field and
    /// an event.
    /// </summary>
    private sealed class Tuned : Component
    {
        public float Health = 100f;
        private int _secret = 1;
        public SceneNode? Muzzle;
        public Tuned? Partner;
        public SceneNode? Outside;
        public List<Tuning> Styles = new() { new Tuning() };
        public object? SharedAsset;
        [NoClone] public int Cache = -1;
        public event Action? Fired;
        public int Secret { get => _secret; set => _secret = value; }
        /// <summary>
        /// An event's delegate can be read just inside its declaring class, so the test needs this
        /// property to see whether a clone took over the handlers.
        /// </summary>
        public bool HasSubscribers => Fired != null;
    }

    [Fact]
    public void Instantiate_clones_fields_remaps_inner_references_and_copies_tuned_records_per_instance()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var outside = host.Scene.CreateNode("World");
        var asset = new object();

        var template = new SceneNode("Gun") { Tag = "Weapon", Layer = 3 };
        var muzzle = new SceneNode("Muzzle") { LocalPosition = new Vec3(0, 0, 1) };
        muzzle.SetParent(template, false);
        var gun = template.AddComponent<Tuned>(t =>
        {
            t.Health = 42f;
            t.Secret = 7;
            t.Muzzle = muzzle;
            t.Outside = outside;
            t.SharedAsset = asset;
            t.Cache = 99;
        });
        gun.Partner = muzzle.AddComponent<Tuned>();
        gun.Fired += () => { };

        var a = host.Scene.Instantiate(template, new Vec3(10, 0, 0), Quat.Identity);
        var b = host.Scene.Instantiate(template, new Vec3(20, 0, 0), Quat.Identity);
        var ca = a.GetComponent<Tuned>()!;
        var cb = b.GetComponent<Tuned>()!;

        Assert.Equal(("Weapon", 3), (a.Tag, a.Layer));
        Assert.Equal(42f, ca.Health);
        Assert.Equal(7, ca.Secret);
        // The template holds 99, but NoClone leaves the clone with the -1 from its own field
        // initializer.
        Assert.Equal(-1, ca.Cache);
        Assert.Same(a.FindChild("Muzzle"), ca.Muzzle);
        Assert.Same(a.FindChild("Muzzle")!.GetComponent<Tuned>(), ca.Partner);
        Assert.Same(outside, ca.Outside);
        Assert.Same(asset, ca.SharedAsset);
        Assert.False(ca.HasSubscribers);
        Assert.NotSame(ca.Styles[0], cb.Styles[0]);
        // Writing through one clone shows that the record is not shared: the sibling and the
        // template still read 1.
        ca.Styles[0].Speed = 5f;
        Assert.Equal(1f, cb.Styles[0].Speed);
        Assert.Equal(1f, gun.Styles[0].Speed);
        Assert.Equal(new Vec3(10, 0, 1), ca.Muzzle!.Position);
        Assert.Null(template.Scene); // the template stays outside the scene
        Assert.False(gun.HasStarted);
    }
    [Fact]
    public void A_clone_does_not_see_the_references_of_the_clone_made_before_it()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var first = new SceneNode("First");
        var muzzle = new SceneNode("Muzzle");
        muzzle.SetParent(first, false);
        first.AddComponent<Tuned>(t => t.Muzzle = muzzle);
        // The second template points at the first one's muzzle from outside: its clones keep that very node.
        var second = new SceneNode("Second");
        second.AddComponent<Tuned>(t => t.Muzzle = muzzle);

        // Cloning First pairs its muzzle with a copy. If that pairing outlived the call, Second's
        // clone would receive the copy instead of the original muzzle, so First has to be cloned
        // before Second.
        var a = host.Scene.Instantiate(first, Vec3.Zero, Quat.Identity);
        var b = host.Scene.Instantiate(second, Vec3.Zero, Quat.Identity);

        Assert.Same(a.FindChild("Muzzle"), a.GetComponent<Tuned>()!.Muzzle);
        Assert.Same(muzzle, b.GetComponent<Tuned>()!.Muzzle);
        Assert.NotSame(a.GetComponent<Tuned>()!.Styles, b.GetComponent<Tuned>()!.Styles);
    }

    private sealed class ClonesInItsConstructor : Component
    {
        public static Scene? Into;
        public static SceneNode? Template;
        public SceneNode? Made;
        public SceneNode? Self;

        public ClonesInItsConstructor()
        {
            // With either static null nothing is cloned, which lets the test add this component to
            // its template first. The nested template holds no component of this type, so the
            // nesting ends after one level.
            if (Into != null && Template != null) Made = Into.Instantiate(Template, Vec3.Zero, Quat.Identity);
        }
    }

    [Fact]
    public void A_clone_started_while_another_is_made_gives_both_their_own_references()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var inner = new SceneNode("Inner");
        var innerMuzzle = new SceneNode("Muzzle");
        innerMuzzle.SetParent(inner, false);
        inner.AddComponent<Tuned>(t => t.Muzzle = innerMuzzle);
        var outer = new SceneNode("Outer");
        var outerComponent = outer.AddComponent<ClonesInItsConstructor>();
        outerComponent.Self = outer;

        SceneNode clone;
        try
        {
            ClonesInItsConstructor.Into = host.Scene;
            ClonesInItsConstructor.Template = inner;
            clone = host.Scene.Instantiate(outer, Vec3.Zero, Quat.Identity);
        }
        finally
        {
            // Cleared even when Instantiate throws, since statics outlive the test and a later
            // construction would clone into this scene.
            ClonesInItsConstructor.Into = null;
            ClonesInItsConstructor.Template = null;
        }

        var copy = clone.GetComponent<ClonesInItsConstructor>()!;
        // The nested clone must leave the outer call's mapping from template nodes to copies
        // intact, or Self would not lead to the new clone.
        Assert.Same(clone, copy.Self);
        // The field copy then overwrites what the constructor made with the template's value, as for any field.
        Assert.Null(copy.Made);
        // Made no longer leads to the nested clone, so it is found by the name it took from its
        // template.
        var made = host.Scene.FindNode("Inner");
        Assert.NotNull(made);
        Assert.NotSame(inner, made);
        Assert.Same(made!.FindChild("Muzzle"), made.GetComponent<Tuned>()!.Muzzle);
    }
}
