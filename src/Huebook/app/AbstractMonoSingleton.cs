using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>
/// A component singleton: found among the loaded objects or made on an object of its own that survives
/// scene loads. Once torn down it stays gone for the rest of the process.
/// </summary>
public abstract class AbstractMonoSingleton<T> : Component where T : AbstractMonoSingleton<T>, new()
{
    private static T? instance;

    static AbstractMonoSingleton()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            instance = null;
            Destroyed = false;
        };
    }

    /// <summary>True once the singleton has been destroyed; listeners test it before unsubscribing.</summary>
    public static bool Destroyed { get; private set; }

    public static T? Instance
    {
        get
        {
            if (Destroyed) return null;
            if (instance is null || instance.IsDestroyed)
            {
                instance = FindObjectOfType<T>();
            }
            if (instance is null)
            {
                var holder = new SceneObject(typeof(T).Name);
                DontDestroyOnLoad(holder);
                instance = holder.AddComponent<T>();
            }
            return instance;
        }
    }

    protected override void OnDestroy()
    {
        if (instance is not null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            Destroy(instance);
        }
        instance = null;
        Destroyed = true;
    }
}
