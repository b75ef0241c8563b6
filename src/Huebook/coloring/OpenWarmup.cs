using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Compiles, on a worker a little after the gallery first shows, the code that opening a picture runs (loading,
/// regions, batching, the coloring scene and its interface): compiled during the first open of a session it made that
/// open take a second with 20,000 regions where later ones take under half of that.
/// </summary>
public static class OpenWarmup
{
    private static Task<int>? started;

    /// <summary>The namespaces whose types an open goes through, in the app and the engine.</summary>
    public static IReadOnlyList<string> Namespaces { get; } =
    [
        "Huebook.Coloring", "Huebook.Geometry", "Huebook.Content", "Huebook.Palette", "Huebook.CameraControl", "Huebook.Scenes",
        "Huebook.Replay", "Huebook.UI", "Huebook.Engine.Rendering", "Huebook.Engine.Bundles", "Huebook.Engine.Json",
        "Huebook.Engine.Physics2D", "Huebook.Engine.Core", "Huebook.Engine.UI", "Huebook.Engine.UI.Events", "Huebook.Engine.UI.Layout",
        "Huebook.Engine.Hosts", "Huebook.Engine.Input",
    ];

    /// <summary>Starts the compiling once per process after the delay; later calls return the same task (its result: methods compiled).</summary>
    public static Task<int> Start(TimeSpan delay) => started ??= Task.Delay(delay).ContinueWith(_ => CodeWarmup.PrepareAsync(Types()), TaskScheduler.Default).Unwrap();

    private static IEnumerable<Type> Types()
    {
        var spaces = new HashSet<string>(Namespaces, StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(OpenWarmup).Assembly, typeof(CodeWarmup).Assembly })
            foreach (var type in assembly.GetTypes())
                if (!type.IsNested && type.Namespace is { } ns && spaces.Contains(ns)) yield return type;
    }
}
