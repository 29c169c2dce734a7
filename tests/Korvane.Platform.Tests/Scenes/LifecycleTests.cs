/*
 * Pins down the order in which components are created, enabled, started, updated, disabled and
 * destroyed. Recorder components write "label.hook" entries to a shared journal, and the tests
 * compare it with the exact expected sequence. Load runs the build and its Create and Enable
 * hooks, and Step runs whole frames: Start, Fixed, Update, Late, then pending destruction and
 * scene changes. Tests clear the journal between phases, so each comparison covers only what
 * happened since.
 */
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void A_scene_build_creates_every_component_before_enabling_any_then_starts_before_first_update()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        host.Load(scene =>
        {
            var a = scene.CreateNode("A");
            RecorderScene.Add(a, journal, "A1");
            RecorderScene.Add(a, journal, "A2");
            var b = scene.CreateNode("B", a);
            RecorderScene.Add(b, journal, "B1");
        });

        // No Step has run yet, so creating and enabling belong to Load. In Enable a component can
        // therefore count on the others in the build having been created.
        Assert.Equal(new[] { "A1.Create", "A2.Create", "B1.Create", "A1.Enable", "A2.Enable", "B1.Enable" }, journal);

        journal.Clear();
        host.Step();
        // Each phase finishes for all components before the next begins, so no Fixed or Update
        // runs ahead of another component's Start.
        Assert.Equal(new[]
        {
            "A1.Start", "A2.Start", "B1.Start",
            "A1.Fixed", "A2.Fixed", "B1.Fixed",
            "A1.Update", "A2.Update", "B1.Update",
            "A1.Late", "A2.Late", "B1.Late",
        }, journal);
    }

    [Fact]
    public void A_component_disabled_in_its_own_creation_gets_neither_enable_nor_start_until_enabled()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        Recorder? shy = null;
        host.Load(scene =>
        {
            var n = scene.CreateNode("N");
            shy = RecorderScene.Add(n, journal, "S", (r, hook) =>
            {
                // This runs inside the Create hook, before the build reaches its enabling pass,
                // which then has to skip the component.
                if (hook == "Create") r.Enabled = false;
            });
        });
        host.Step(2);
        Assert.Equal(new[] { "S.Create" }, journal);

        journal.Clear();
        shy!.Enabled = true;
        host.Step();
        // Start was only held back, not lost: it comes in the first frame after enabling, before
        // that frame's Fixed.
        Assert.Equal(new[] { "S.Enable", "S.Start", "S.Fixed", "S.Update", "S.Late" }, journal);
    }

    [Fact]
    public void A_component_on_an_inactive_node_is_created_on_first_activation_even_while_disabled()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        SceneNode? parent = null;
        Recorder? child = null;
        host.Load(scene =>
        {
            parent = scene.CreateNode("Parent");
            parent.SetActive(false);
            var c = scene.CreateNode("Child", parent);
            child = RecorderScene.Add(c, journal, "C");
            // Disabled as well as inactive, to separate the two states: activation brings Create,
            // while Enable still waits for the component's own flag.
            child.Enabled = false;
        });

        Assert.False(child!.Node.ActiveInHierarchy);
        Assert.True(child.Node.ActiveSelf);
        host.Step();
        Assert.Empty(journal);

        parent!.SetActive(true);
        // Create comes from within SetActive, with no step needed. Enable is absent because the
        // component is still disabled.
        Assert.Equal(new[] { "C.Create" }, journal);
        Assert.True(child.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_without_a_second_create_or_start()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        SceneNode? root = null;
        host.Load(scene =>
        {
            root = scene.CreateNode("Root");
            RecorderScene.Add(scene.CreateNode("Kid", root), journal, "K");
        });
        host.Step();
        journal.Clear();

        root!.SetActive(false);
        host.Step();
        // The frame stepped while the root was inactive adds nothing, so Disable is the only
        // entry.
        Assert.Equal(new[] { "K.Disable" }, journal);

        journal.Clear();
        root.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "K.Enable", "K.Fixed", "K.Update", "K.Late" }, journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_disables_destroys_and_kills_references()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        Recorder? victim = null;
        host.Load(scene =>
        {
            // Killer is made before Target, and its hooks run first even though its component is
            // added second, so hooks follow the order of the nodes here. The destruction is thus
            // requested before V's Update in that frame.
            var killer = scene.CreateNode("Killer");
            var target = scene.CreateNode("Target");
            victim = RecorderScene.Add(target, journal, "V");
            RecorderScene.Add(killer, journal, "K", (r, hook) =>
            {
                if (hook == "Update" && victim!.IsAlive) r.Destroy(victim.Node);
            });
        });

        journal.Clear();
        host.Step();
        // V still gets its Update and Late after the request, so code later in the frame never
        // meets a half-removed component. Disable and Destroy follow once all Late hooks are done.
        Assert.Equal(new[]
        {
            "K.Start", "V.Start", "K.Fixed", "V.Fixed", "K.Update", "V.Update", "K.Late", "V.Late",
            "V.Disable", "V.Destroy",
        }, journal);
        Assert.False(victim!.IsAlive);
        Assert.False(victim.Node.IsAlive);
        Assert.Null(host.Scene.FindNode("Target"));
    }

    [Fact]
    public void Delayed_destruction_happens_after_its_game_time()
    {
        var host = RecorderScene.Host();
        SceneNode? n = null;
        host.Load(scene => n = scene.CreateNode("Temp"));
        host.Scene.Destroy(n!, 0.5f);
        // 0.5 s is 30 steps. The checks are made at 29 and 31, leaving out the step where rounding
        // of the summed time could decide.
        host.Step(29);
        Assert.True(n!.IsAlive);
        host.Step(2);
        Assert.False(n.IsAlive);
    }

    [Fact]
    public void Update_order_attribute_runs_early_components_first_whatever_the_order_they_were_added()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        host.Load(scene =>
        {
            RecorderScene.Add(scene.CreateNode("A"), journal, "Normal");
            // Added second, so only its update order of -100 can put it ahead of a component with
            // the default order. Journal and label are set in the configure callback so that they
            // are there before its first hook.
            scene.CreateNode("B").AddComponent<EarlyRecorder>(r =>
            {
                r.Journal = journal;
                r.Label = "Early";
            });
        });
        host.Step();
        var updates = journal.Where(j => j.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "Early.Update", "Normal.Update" }, updates);
    }

    [UpdateOrder(-100)]
    private sealed class EarlyRecorder : Recorder { }

    [Fact]
    public void A_component_added_during_an_update_starts_and_updates_from_the_next_frame()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        host.Load(scene =>
        {
            var n = scene.CreateNode("Spawner");
            RecorderScene.Add(n, journal, "S", (r, hook) =>
            {
                // Without the frame check, S would add another component in every update, and the
                // second frame's journal would no longer match.
                if (hook == "Update" && r.Clock.FrameCount == 1) RecorderScene.Add(r.Node, journal, "New");
            });
        });

        journal.Clear();
        host.Step();
        // Create and Enable happen at once, inside S's Update, but New takes no part in the rest
        // of this frame: there is no New.Late after S.Late.
        Assert.Equal(new[] { "S.Start", "S.Fixed", "S.Update", "New.Create", "New.Enable", "S.Late" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "New.Start", "S.Fixed", "New.Fixed", "S.Update", "New.Update", "S.Late", "New.Late" }, journal);
    }

    [Fact]
    public void Component_exceptions_are_logged_and_the_frame_goes_on_when_not_strict()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(strictExceptions: false);
        host.Load(scene =>
        {
            RecorderScene.Add(scene.CreateNode("Bad"), journal, "Bad", (_, hook) =>
            {
                if (hook == "Update") throw new InvalidOperationException("boom");
            });
            RecorderScene.Add(scene.CreateNode("Good"), journal, "Good");
        });
        host.Step(2);
        // Two steps give two exceptions, so a component that throws stays enabled and is called
        // again in the next frame. Good comes after Bad in the order, so its two updates show that
        // the loop carried on past the throw.
        Assert.Equal(2, host.Runtime.ExceptionCount);
        Assert.Equal(2, journal.Count(j => j == "Good.Update"));
    }

    [Fact]
    public void Unloading_a_scene_disables_then_destroys_its_components()
    {
        var journal = new List<string>();
        var host = RecorderScene.Host();
        host.Load(scene => RecorderScene.Add(scene.CreateNode("A"), journal, "A"), "First");
        // Register only stores the builder under its name; B is not created until the scene change
        // at the end of the later step.
        host.Runtime.Scenes.Register(SceneBuilder.From("Second", s => RecorderScene.Add(s.CreateNode("B"), journal, "B")));
        host.Step();
        journal.Clear();

        host.Runtime.Scenes.Load("Second");
        // Load only requests the change. The current scene stays in place until the frame that
        // follows has run its hooks, so code that calls Load can go on using it.
        Assert.Equal("First", host.Scene.Name);
        host.Step();
        Assert.Equal("Second", host.Scene.Name);
        // The old scene is fully taken down before the new one is built. B has no Start yet,
        // because that waits for its first frame.
        Assert.Equal(new[] { "A.Fixed", "A.Update", "A.Late", "A.Disable", "A.Destroy", "B.Create", "B.Enable" }, journal);
    }
}
