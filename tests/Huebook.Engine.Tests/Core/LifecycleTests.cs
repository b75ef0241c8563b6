/*
 * Checks the life of scene objects and components on a HeadlessHost: handler order, activation,
 * destruction, logging of failures, cloning of templates and transforms. Most tests attach Probe
 * components that write to one journal, run a few frames and compare the journal with the expected
 * calls. The host is made before each test and disposed after it, because xUnit builds a new
 * instance of the class per test.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Handlers_run_in_frame_order_and_awake_start_only_once()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The journal is set in the callback, which runs before Awake; set afterwards, it would
        // miss p.Awake, which would go to the probe's own list.
        var p = obj.AddComponent<Probe>(c => c.Journal = journal);

        host.RunFrames(2);
        // Switching off and on between frames gives one OnDisable and one OnEnable, but no second
        // Awake or Start.
        obj.SetActive(false);
        obj.SetActive(true);
        host.RunFrame();

        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable",
            "p.Start", "p.Update", "p.LateUpdate",
            "p.Update", "p.LateUpdate",
            "p.OnDisable", "p.OnEnable",
            "p.Update", "p.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Inactive_object_is_woken_on_first_activation_and_disabled_component_gets_no_updates()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>(c => c.Journal = journal);
        host.RunFrame();
        // A whole frame has passed, yet an object that was never active has not even had Awake.
        Assert.Empty(journal);

        obj.SetActive(true);
        // Disabled before its first frame as an active object, so Start has not run yet. It comes
        // only in the frame after Enabled is set again, just ahead of the first Update.
        p.Enabled = false;
        host.RunFrame();
        p.Enabled = true;
        host.RunFrame();

        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroyed_objects_get_no_further_calls_and_their_children_go_too()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        // The parent destroys its own object from inside its first Update, while the frame is
        // still under way.
        parent.AddComponent<Probe>(c => { c.Journal = journal; c.Tag = "parent"; c.OnUpdate = self => EngineObject.Destroy(self.SceneObject); });
        child.AddComponent<Probe>(c => { c.Journal = journal; c.Tag = "child"; });

        host.RunFrames(3);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        // Keeps the journal from the first OnDestroy on. The test for "Update" also catches
        // LateUpdate, since that name ends the same way.
        var afterDestroy = journal.SkipWhile(e => !e.EndsWith("OnDestroy")).ToList();
        Assert.DoesNotContain(afterDestroy, e => e.EndsWith("Update"));
        Assert.Equal(1, journal.Count(e => e == "parent.OnDestroy"));
        Assert.Equal(1, journal.Count(e => e == "child.OnDestroy"));
        // The destroying Update still finishes its frame for the others, but not LateUpdate of the destroyed.
        Assert.DoesNotContain("parent.LateUpdate", journal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_keep_running()
    {
        var logged = new List<string>();
        Log.MessageLogged += (level, msg) => { if (level == LogLevel.Exception) logged.Add(msg); };
        var journal = new List<string>();
        // Probe notes the call before it runs OnUpdate, so the bad probe throws only after its own
        // entry is made.
        new SceneObject("bad").AddComponent<Probe>(c => { c.Journal = journal; c.Tag = "bad"; c.OnUpdate = _ => throw new InvalidOperationException("boom"); });
        new SceneObject("good").AddComponent<Probe>(c => { c.Journal = journal; c.Tag = "good"; });

        host.RunFrames(2);

        Assert.Equal(2, journal.Count(e => e == "good.Update"));
        // Two frames give two messages, so a handler that throws is called again in the next
        // frame.
        Assert.Equal(2, logged.Count(m => m.Contains("boom")));
    }

    [Fact]
    public void Fields_set_by_a_scene_builder_are_visible_in_awake()
    {
        string? seen = null;
        // Awake must wait until the builder has set the fields. Were it to run inside
        // AddComponent, Seen would still be the empty default and seen would stay null.
        SceneManager.Register("s", 0, _ =>
        {
            var o = new SceneObject("x");
            var c = o.AddComponent<Configured>();
            c.Value = "set after add";
            c.Seen = v => seen = v;
        });
        host.LoadScene(0);
        // No frame has been run, so Awake has to happen within LoadScene.
        Assert.Equal("set after add", seen);
    }

    private sealed class Configured : Component
    {
        public string Value = "";
        public Action<string> Seen = _ => { };
        protected internal override void Awake() => Seen(Value);
    }

    [Fact]
    public void Templates_clone_under_a_parent_with_references_pointing_into_the_copy()
    {
        var template = SceneObject.CreateTemplate("tile");
        var label = new SceneObject("label", template.Transform);
        var holder = template.AddComponent<Holder>();
        // Label and Items refer to the same child, so a clone must redirect a plain field and a
        // list element alike.
        holder.Label = label.Transform;
        holder.Items.Add(label.Transform);
        holder.Data = new HolderData { Count = 3 };
        Assert.Equal(0, holder.Awakes);

        var grid = new SceneObject("grid");
        var a = EngineObject.Instantiate(holder, grid.Transform);
        var b = EngineObject.Instantiate(holder, grid.Transform);
        // Changes one clone only; b and the template must still hold 3, which shows that Data is
        // copied and not shared.
        a.Data.Count = 7;

        Assert.Equal(0, holder.Awakes);
        Assert.Equal(1, a.Awakes);
        Assert.Equal(2, grid.Transform.ChildCount);
        // The reference leads to the clone's own label, not to the template's.
        Assert.Same(a.Transform.Find("label"), a.Label);
        Assert.Same(a.Label, a.Items[0]);
        Assert.NotSame(a.Items, holder.Items);
        Assert.Equal(3, b.Data.Count);
        Assert.Equal(3, holder.Data.Count);
        Assert.Same(grid.Transform, a.Transform.Parent);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        // The template stays inactive, which is why its Awakes remains 0 while a clone under the
        // active grid wakes once.
        Assert.False(template.ActiveInHierarchy);
        Assert.NotEqual(a.InstanceId, holder.InstanceId);
    }

    [Serializable]
    private sealed class HolderData
    {
        public int Count;
    }

    private sealed class Holder : Component
    {
        public Transform? Label;
        public List<Transform> Items = new();
        public HolderData Data = new();
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void World_placement_follows_parents_and_survives_reparenting()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalScale = new(2, 2, 1);
        parent.Transform.LocalEulerAngles = new(0, 0, 90);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);

        // Scale turns (1, 0, 0) into (2, 0, 0), the quarter turn makes that (0, 2, 0), and the
        // parent's position moves it to (10, 2, 0).
        AssertClose(new(10, 2, 0), child.Transform.Position);
        // The child's own position is the origin of its local space, so only the added (1, 0, 0)
        // remains.
        AssertClose(new(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new System.Numerics.Vector3(1, 0, 0));

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new(-5, -5, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        AssertClose(new(10, 2, 0), child.Transform.Position);
        // The world position is kept, so the local one becomes (10, 2, 0) - (-5, -5, 0) = (15, 7,
        // 0).
        AssertClose(new(15, 7, 0), child.Transform.LocalPosition);

        // Here the local position is kept instead, and the child moves in the world with its new
        // parent.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertClose(new(15, 7, 0), child.Transform.LocalPosition);
    }

    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        // Rotation in floats leaves small rounding errors, so points closer than 0.0001 count as
        // equal.
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
