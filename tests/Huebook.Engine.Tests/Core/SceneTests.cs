/*
 * Checks when a scene change takes effect and what it leaves alive. The constructor registers two
 * scenes, "start" as 0 and "menu" as 1, records each change with its frame number and loads the
 * first. The tests then request loads directly or from a component's Update, run frames, and look
 * at the recorded changes and the surviving objects.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> changes = new();

    public SceneTests()
    {
        SceneManager.Register("start", 0, _ => new SceneObject("start-object"));
        SceneManager.Register("menu", 1, _ => new SceneObject("menu-object"));
        // Subscribed before the first load, so the list always begins with "->start@0": no earlier
        // scene name, and no frame run yet.
        SceneManager.ActiveSceneChanged += (old, now) => changes.Add($"{old.Name}->{now.Name}@{GameTime.FrameCount}");
        host.LoadScene(0);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Same_frame_load_switches_at_the_end_of_the_calling_frame()
    {
        host.RunFrame();
        var caller = new SceneObject("caller").AddComponent<Trigger>(t => t.OnFirstUpdate = () => SceneManager.LoadScene("menu"));
        host.RunFrame(); // frame 2: Start, then the Update that asks for the load

        // The load was requested during frame 2 and is recorded with that same number, so the
        // switch does not wait for frame 3.
        Assert.Equal(new[] { "->start@0", "start->menu@2" }, changes);
        Assert.NotNull(SceneObject.Find("menu-object"));
        Assert.Null(SceneObject.Find("start-object"));
        Assert.True(caller.IsDestroyed);
    }

    [Fact]
    public void Background_load_switches_on_a_later_frame_and_completes_its_operation()
    {
        host.RunFrame();
        var op = SceneManager.LoadSceneAsync(1);
        // Holds the switch back: three frames pass and the operation is still not done.
        op.AllowSceneActivation = false;
        host.RunFrames(3);
        Assert.False(op.IsDone);
        Assert.Equal("start", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        int frame = GameTime.FrameCount;
        host.RunFrame();

        Assert.True(op.IsDone);
        // The switch comes in the first frame after activation is allowed.
        Assert.Equal($"start->menu@{frame + 1}", changes[^1]);

        // AllowSceneActivation is left alone here, and one frame is then enough.
        var second = SceneManager.LoadSceneAsync("start");
        host.RunFrame();
        Assert.True(second.IsDone);
        Assert.Equal("start", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Objects_marked_to_survive_loads_are_kept_with_their_children()
    {
        var keeper = new SceneObject("keeper");
        var child = new SceneObject("keeper-child", keeper.Transform);
        var counter = keeper.AddComponent<Counter>();
        // Only the root is marked; the child survives because it belongs to it.
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("menu");
        host.RunFrames(2);
        SceneManager.LoadScene("start");
        host.RunFrames(2);

        Assert.False(keeper.IsDestroyed);
        Assert.Same(child, SceneObject.Find("keeper/keeper-child"));
        // Two frames in each scene make four updates, so the changes neither skip nor repeat one.
        Assert.Equal(4, counter.Updates);
        Assert.Same(counter, EngineObject.FindObjectOfType<Counter>());
    }

    private sealed class Trigger : Component
    {
        public Action OnFirstUpdate = () => { };
        private bool fired;
        protected internal override void Update()
        {
            // Keeps the load from being requested again if this component gets another Update.
            if (fired) return;
            fired = true;
            OnFirstUpdate();
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
