/*
 * Pins down when the engine calls component hooks and in which order, and how that order relates
 * to batches, activation, destruction and tree searches. Most tests follow one pattern: build
 * objects in a FrameStepper's world, let recorders share a journal, clear the lines caused by the
 * set-up, act, then compare the whole journal. Comparing whole lists also catches extra or
 * repeated hooks. Frames advance only through Step, so anything seen before a Step ran directly
 * inside the call that was made.
 */
using Stormkins.Engine;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Looks up its children by path when created, as template components do.</summary>
    private sealed class LooksUpChild : HookRecorder
    {
        /// <summary>
        /// Stays null if A1 was not yet in the tree when this component's created hook ran, which
        /// is how a test detects hooks that run too early.
        /// </summary>
        public HookRecorder? Found;
        protected internal override void OnCreated()
        {
            // Keeps the "Root created" line in the journal; without it the expected lists would
            // lack that entry.
            base.OnCreated();
            Found = Owner.Find("A/A1")?.GetComponent<HookRecorder>();
        }
    }

    /// <summary>
    /// Builds Root { A { A1 }, B } with a recorder on each object and returns after the batch has
    /// closed, so the created and enabled lines are already in the journal.
    /// </summary>
    private static (FrameStepper F, List<string> Journal, SceneObject Root) BuildTreeInBatch()
    {
        var f = new FrameStepper();
        var journal = new List<string>();
        SceneObject root;
        using (f.World.Lifecycle.Batch())
        {
            root = new SceneObject(f.World, "Root");
            root.AddComponent<LooksUpChild>().Journal = journal;
            // A parent must be listed before its children, because it is looked up by path while
            // the loop runs.
            foreach (var (name, parent) in new[] { ("A", "Root"), ("A1", "Root/A"), ("B", "Root") })
            {
                var o = new SceneObject(f.World, name);
                // Find is relative to root, so the "Root/" prefix is cut off: "Root/A" becomes
                // "A".
                o.SetParent(parent == "Root" ? root : root.Find(parent["Root/".Length..]));
                // The shared journal can be set after the add because the batch holds back the
                // created hook; outside a batch that line would go to the recorder's own list.
                o.AddComponent<HookRecorder>().Journal = journal;
            }
            // No hook may run while the batch is open, even though all four objects are active and
            // have components.
            Assert.Empty(journal);
        }
        return (f, journal, root);
    }

    [Fact]
    public void A_tree_built_in_a_batch_is_created_in_tree_order_after_it_is_complete_and_started_before_its_first_frame()
    {
        var (f, journal, root) = BuildTreeInBatch();
        // Root is created first, yet its lookup of A/A1 succeeds, so the hooks waited for the
        // whole tree.
        Assert.NotNull(root.GetComponent<LooksUpChild>()!.Found);
        // Depth first, with A1 before B, and a component is enabled right after it is created
        // rather than in a second pass over the tree.
        Assert.Equal(
        [
            "Root created", "Root enabled", "A created", "A enabled",
            "A1 created", "A1 enabled", "B created", "B enabled",
        ], journal);

        journal.Clear();
        f.Step();
        // The frame goes phase by phase over the whole tree: B has started before Root gets its
        // first frame hook.
        Assert.Equal(
        [
            "Root started", "A started", "A1 started", "B started",
            "Root frame", "A frame", "A1 frame", "B frame",
            "Root gui", "A gui", "A1 gui", "B gui",
        ], journal);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_destroying_tears_it_down_children_first()
    {
        var (f, journal, root) = BuildTreeInBatch();
        f.Step();
        journal.Clear();

        root.Find("A")!.SetActive(false);
        // A1's own active flag was not touched; it is disabled because its parent is, and the
        // parent comes first.
        Assert.Equal(["A disabled", "A1 disabled"], journal);
        journal.Clear();

        root.Find("A")!.SetActive(true);
        // Coming back gives enabled alone: created is not repeated.
        Assert.Equal(["A enabled", "A1 enabled"], journal);
        journal.Clear();

        SceneObject.DestroyNow(root);
        // Destroying reverses the parent-first order, so a parent's hooks run after its
        // children's. Siblings keep their order, A's subtree before B, and disabled comes before
        // destroyed on each object.
        Assert.Equal(
        [
            "A1 disabled", "A1 destroyed", "A disabled", "A destroyed",
            "B disabled", "B destroyed", "Root disabled", "Root destroyed",
        ], journal);
    }

    [Fact]
    public void A_component_added_by_code_is_created_before_the_add_returns_and_starts_in_the_next_frame()
    {
        var f = new FrameStepper();
        var journal = new List<string>();
        var host = new SceneObject(f.World, "host");
        // Runs a frame before the add, so that the component joins a world already in motion.
        f.Step();
        var added = host.AddComponent<HookRecorder>();
        // These lines are in the recorder's own list, since the hooks ran before the test could
        // assign another journal.
        Assert.Equal(["host created", "host enabled"], added.Journal);
        added.Journal = journal;
        f.Step();
        // Created and enabled are not repeated here; the next frame begins with started.
        Assert.Equal(["host started", "host frame", "host gui"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_becomes_active()
    {
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        obj.SetActive(false);
        var rec = obj.AddComponent<HookRecorder>();
        f.Step();
        // A whole frame passes without a single hook, so being attached is not enough for
        // creation.
        Assert.Empty(rec.Journal);
        obj.SetActive(true);
        f.Step();
        // Activation supplies the delayed created and enabled hooks, and the following frame
        // starts the component as if it were new.
        Assert.Equal(["o created", "o enabled", "o started", "o frame", "o gui"], rec.Journal);
    }

    [Fact]
    public void Changes_made_inside_a_batch_to_existing_objects_are_not_lost()
    {
        // Sets up three cases: an active object without a recorder, an inactive one whose recorder
        // is not yet created, and an active one whose recorder is already created and enabled.
        var f = new FrameStepper();
        var journal = new List<string>();
        var existing = new SceneObject(f.World, "existing");
        var sleeping = new SceneObject(f.World, "sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<HookRecorder>().Journal = journal;
        var leaving = new SceneObject(f.World, "leaving");
        leaving.AddComponent<HookRecorder>().Journal = journal;
        // Drops the created and enabled lines of "leaving", which ran as soon as its recorder was
        // added.
        journal.Clear();

        using (f.World.Lifecycle.Batch())
        {
            existing.AddComponent<HookRecorder>().Journal = journal;
            sleeping.SetActive(true);
            leaving.SetActive(false);
            // Disabling takes effect at once inside a batch, while the two pending creations wait
            // for its end.
            Assert.Equal(["leaving disabled"], journal);
        }

        Assert.Equal(["leaving disabled", "existing created", "existing enabled", "sleeping created", "sleeping enabled"], journal);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_created_components_on_active_objects_in_tree_order()
    {
        var f = new FrameStepper();
        var journal = new List<string>();
        var a = new SceneObject(f.World, "a");
        var child = new SceneObject(f.World, "child");
        child.SetParent(a);
        var off = new SceneObject(f.World, "off");
        var b = new SceneObject(f.World, "b");
        // Adds the recorders in an order unlike the tree's, so a broadcast that followed the order
        // of adding would fail.
        foreach (var o in new[] { b, child, off, a }) o.AddComponent<HookRecorder>().Journal = journal;
        off.SetActive(false);
        // A disabled component on an active object still gets the broadcasts: b appears in the
        // expected lines, whereas off, whose object is inactive, does not.
        b.GetComponent<HookRecorder>()!.Enabled = false;
        journal.Clear();

        f.World.NotifyFocus(false);
        f.World.NotifyPause(true);
        f.World.NotifyQuit();

        // One broadcast reaches the whole tree before the next call begins, so the lines form
        // three groups.
        Assert.Equal(
        [
            "a focus False", "child focus False", "b focus False",
            "a pause True", "child pause True", "b pause True",
            "a quit", "child quit", "b quit",
        ], journal);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void FindAll_lists_components_in_tree_order_and_leaves_out_inactive_and_destroyed_ones_unless_asked()
    {
        var f = new FrameStepper();
        var w = f.World;
        var a = new SceneObject(w, "a");
        var a1 = new SceneObject(w, "a1");
        a1.SetParent(a);
        var off = new SceneObject(w, "off");
        off.SetParent(a);
        var gone = new SceneObject(w, "gone");
        var b = new SceneObject(w, "b");
        // The reversed order of adding makes sure the results below come from the tree and not
        // from the time of the add.
        foreach (var o in new[] { b, gone, off, a1, a }) o.AddComponent<Marker>();
        off.SetActive(false);
        SceneObject.DestroyNow(gone);

        Assert.Equal(["a", "a1", "b"], w.FindAll<Marker>().Select(m => m.Name));
        // Asking for inactive ones brings back off in its place under a, but not gone, which was
        // destroyed.
        Assert.Equal(["a", "a1", "off", "b"], w.FindAll<Marker>(includeInactive: true).Select(m => m.Name));
        // The first match is the first in the tree; b's marker was added earlier.
        Assert.Equal("a", w.FindFirst<Marker>()!.Name);
        Assert.Null(w.FindRoot("gone"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_destroy_now_is_immediate()
    {
        var f = new FrameStepper();
        var later = new SceneObject(f.World, "later").AddComponent<HookRecorder>();
        var now = new SceneObject(f.World, "now").AddComponent<HookRecorder>();
        // DrawStage runs after the frame hooks and before the gui hooks, which lets the journals
        // below show which hooks an object still gets once its destruction has been asked for.
        f.World.DrawStage = () =>
        {
            SceneObject.Destroy(later.Owner);
            SceneObject.DestroyNow(now.Owner);
            // Destroy has only noted the request; the object exists until the frame ends.
            Assert.True(later.Owner.Exists());
            Assert.False(now.Owner.Exists());
        };

        f.Step();

        Assert.Equal(["later gui", "later disabled", "later destroyed"], later.Journal.TakeLast(3));
        // No "now gui" line: the object was gone before the gui phase, while "later" still
        // received its own.
        Assert.Equal(["now frame", "now disabled", "now destroyed"], now.Journal.TakeLast(3));
        Assert.False(later.Owner.Exists());
        Assert.Empty(f.World.Roots);
    }

    [Fact]
    public void A_destroyed_object_and_its_components_test_as_empty()
    {
        var f = new FrameStepper();
        var parent = new SceneObject(f.World, "p");
        var child = new SceneObject(f.World, "c");
        child.SetParent(parent);
        var component = child.AddComponent<Marker>();
        SceneObject? none = null;

        SceneObject.DestroyNow(parent);

        // Exists can be called on a null reference and answers false, so null and destroyed
        // objects can be tested the same way.
        Assert.False(none.Exists());
        Assert.False(parent.Exists());
        // The child was destroyed through its parent, and its component with it.
        Assert.False(child.Exists());
        Assert.False(component.Exists());
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(parent.Find("c"));
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Marker>());
        // A destroyed object is refused as a parent, just as it is refused new components.
        Assert.Throws<InvalidOperationException>(() => new SceneObject(f.World, "x").SetParent(parent));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        var first = obj.AddComponent<HookRecorder>();
        var second = obj.AddComponent<Marker>();
        SceneObject.Destroy(first);
        // Until the frame ends, a component marked for destruction is still found on its object.
        Assert.Same(first, obj.GetComponent<HookRecorder>());
        f.Step();
        Assert.Null(obj.GetComponent<HookRecorder>());
        Assert.Same(second, obj.GetComponent<Marker>());
        // The component still goes through a full first frame, started included, before it is
        // disabled and destroyed.
        Assert.Equal(["o created", "o enabled", "o started", "o frame", "o gui", "o disabled", "o destroyed"], first.Journal);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var f = new FrameStepper();
        var a = new SceneObject(f.World, "a");
        var b = new SceneObject(f.World, "b");
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the tree as it was, with b still under a.
        Assert.Equal("a/b", b.Path);
        Assert.Same(b, a.Find("b"));
    }

    /// <summary>
    /// Changes the component list and starts a second walk over the tree from inside the engine's
    /// own walk over frame hooks.
    /// </summary>
    private sealed class AddsAndBroadcasts : Component
    {
        protected internal override void OnFrame()
        {
            Owner.AddComponent<HookRecorder>();
            Owner.World.NotifyPause(true);
        }
    }

    [Fact]
    public void A_frame_hook_may_add_components_and_broadcast_while_the_frame_walks_the_components()
    {
        var f = new FrameStepper();
        var obj = new SceneObject(f.World, "o");
        obj.AddComponent<AddsAndBroadcasts>();
        f.Step(3);
        var added = obj.GetComponents<HookRecorder>().ToList();
        Assert.Equal(3, added.Count);
        // Trace for the first recorder: frame 1 gives created, enabled and the broadcast that
        // follows the add, but no start, frame or gui. In frame 2 it starts, then the adder's
        // broadcast comes before its own frame hook, because the adder stands first on the object.
        // Frame 3 repeats that without the start.
        Assert.Equal(["o created", "o enabled", "o pause True", "o started", "o pause True", "o frame", "o gui", "o pause True", "o frame", "o gui"], added[0].Journal);
    }
}
