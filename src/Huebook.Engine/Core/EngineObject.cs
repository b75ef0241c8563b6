namespace Huebook.Engine.Core;

/// <summary>Base of everything the engine owns: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int nextId;
    private int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    public string Name { get; set; } = "";

    public int InstanceId => instanceId;

    internal void ReassignId() => instanceId = Interlocked.Increment(ref nextId);

    /// <summary>True once the object has been destroyed (its handlers will not be called again).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True when the object exists and has not been destroyed (nor queued for destruction).</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the current frame phase (at once outside a frame).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        if (Runtime.InFrame)
        {
            obj.destroyQueued = true;
            Runtime.QueueDestroy(obj);
        }
        else
        {
            obj.DestroyNow();
        }
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>Keeps a root scene object (or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        SceneObject? so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.destroyed) return;
        var root = so.Transform.Root.SceneObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    /// <summary>Clones a template (or any object) with all its children and components.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = Cloner.Clone(original.SceneObject, parent, worldPositionStays, out var map);
        return (T)map[original];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootsSnapshot())
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootsSnapshot())
            {
                root.CollectInChildren(result, includeInactive);
            }
        }
        return result;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
