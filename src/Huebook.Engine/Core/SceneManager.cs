namespace Huebook.Engine.Core;

/// <summary>Registers scenes by name and build index and switches between them.</summary>
public static class SceneManager
{
    internal sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

    private static readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<int, SceneEntry> byIndex = new();
    private static Scene? active;
    private static Scene? persistent;
    private static SceneEntry? pendingSwitch;
    private static readonly List<SceneLoadOperation> pendingAsync = new();
    private static readonly List<Scene> loaded = new(2);

    /// <summary>Raised after a switch with the old scene (possibly the empty start-up scene) and the new one.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene was built and its objects woken.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static Scene ActiveScene => active ??= NewEmpty();

    /// <summary>The scene that keeps objects alive across loads.</summary>
    public static Scene PersistentScene => persistent ??= new Scene("DontDestroyOnLoad", -1);

    public static int SceneCountInBuildSettings => byIndex.Count;

    /// <summary>A scene switch or a background load is waiting for the next frames.</summary>
    internal static bool HasPendingLoads => pendingSwitch is not null || pendingAsync.Count > 0;

    internal static IReadOnlyList<Scene> LoadedScenes
    {
        get
        {
            loaded.Clear();
            loaded.Add(ActiveScene);
            if (persistent is not null) loaded.Add(persistent);
            return loaded;
        }
    }

    private static Scene NewEmpty() => new("", -1);

    internal static Scene SceneForNewObjects() => ActiveScene;

    internal static void Reset()
    {
        foreach (var root in active?.RootsSnapshot() ?? Array.Empty<SceneObject>()) Runtime.DestroyObject(root);
        foreach (var root in persistent?.RootsSnapshot() ?? Array.Empty<SceneObject>()) Runtime.DestroyObject(root);
        byName.Clear();
        byIndex.Clear();
        active = null;
        persistent = null;
        pendingSwitch = null;
        pendingAsync.Clear();
        ActiveSceneChanged = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }

    /// <summary>Registers a scene and the code that builds its content.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var old)) byIndex.Remove(old.BuildIndex);
        if (byIndex.TryGetValue(buildIndex, out var clash)) byName.Remove(clash.Name);
        var e = new SceneEntry(name, buildIndex, build);
        byName[name] = e;
        byIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => byName.ContainsKey(name);

    public static string? GetSceneNameByBuildIndex(int index) => byIndex.TryGetValue(index, out var e) ? e.Name : null;

    public static int GetBuildIndexByName(string name) => byName.TryGetValue(name, out var e) ? e.BuildIndex : -1;

    private static SceneEntry Entry(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new ArgumentException($"Scene '{name}' is not registered.");

    private static SceneEntry Entry(int index) =>
        byIndex.TryGetValue(index, out var e) ? e : throw new ArgumentException($"No scene with build index {index}.");

    /// <summary>Replaces the current scene at the end of this frame (at once outside a frame).</summary>
    public static void LoadScene(string name) => Load(Entry(name));

    public static void LoadScene(int buildIndex) => Load(Entry(buildIndex));

    private static void Load(SceneEntry e)
    {
        if (Runtime.InFrame) pendingSwitch = e;
        else Switch(e);
    }

    /// <summary>Loads a scene in the background; the switch happens at the end of a later frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => LoadAsync(Entry(name));

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadAsync(Entry(buildIndex));

    private static SceneLoadOperation LoadAsync(SceneEntry e)
    {
        var op = new SceneLoadOperation(e, GameTime.FrameCount);
        pendingAsync.Add(op);
        return op;
    }

    internal static void ProcessPendingSwitch()
    {
        if (pendingSwitch is not null)
        {
            var e = pendingSwitch;
            pendingSwitch = null;
            Switch(e);
            return;
        }
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (op.requestedFrame >= GameTime.FrameCount || !op.AllowSceneActivation) continue;
            pendingAsync.RemoveAt(i);
            Switch(op.entry);
            op.Complete();
            return;
        }
    }

    private static void Switch(SceneEntry e)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        foreach (var root in old.RootsSnapshot()) Runtime.DestroyObject(root);
        old.IsLoaded = false;

        var scene = new Scene(e.Name, e.BuildIndex);
        active = scene;
        Runtime.BeginDeferredActivation();
        try
        {
            e.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            Runtime.EndDeferredActivation();
        }
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }
}
