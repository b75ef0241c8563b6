/*
 * Checks how a subclass of AbstractMonoSingleton finds, makes, keeps and loses its instance, with
 * the empty Manager standing for any such class. xUnit builds the class anew for each test, so the
 * TestApp made by the field and released by Dispose gives each one its own start and end.
 */
using Huebook.App;
using Huebook.Engine.Core;

namespace Huebook.Tests.App;

public sealed class SingletonTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    public sealed class Manager : AbstractMonoSingleton<Manager>
    {
    }

    [Fact]
    public void A_singleton_placed_in_the_scene_is_found_rather_than_created()
    {
        var placed = new SceneObject("placed").AddComponent<Manager>();
        Assert.Same(placed, Manager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void A_created_singleton_lives_on_its_own_object_across_scene_loads()
    {
        // Both scenes are empty, so the singleton is the object to watch: it is made in "a" and
        // has to outlive the load of "b".
        SceneManager.Register("a", 0, _ => { });
        SceneManager.Register("b", 1, _ => { });
        app.Host.LoadScene(0);
        var made = Manager.Instance!;
        Assert.Equal(nameof(Manager), made.SceneObject.Name);

        app.Host.LoadScene(1);
        app.Host.RunFrames(2);

        Assert.False(made.IsDestroyed);
        Assert.Same(made, Manager.Instance);
    }

    [Fact]
    public void Destroying_a_second_component_of_the_type_ends_the_singleton_for_good()
    {
        var first = Manager.Instance!;
        var second = new SceneObject("second").AddComponent<Manager>();

        // The destroyed component is the second one, yet the first goes too, and Instance then
        // answers null instead of making a replacement.
        EngineObject.Destroy(second);
        app.Host.RunFrame();

        Assert.True(Manager.Destroyed);
        Assert.True(first.IsDestroyed);
        Assert.Null(Manager.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Manager>());
    }
}
