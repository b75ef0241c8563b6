using Huebook.Engine.Core;

namespace Huebook.App;

/// <summary>A plain singleton: made on first use, living as long as the process (or the test host).</summary>
public abstract class AbstractSingleton<T> where T : AbstractSingleton<T>, new()
{
    private static T? instance;

    static AbstractSingleton()
    {
        EngineLifecycle.RuntimeReset += () => instance = null;
    }

    public static T Instance => instance ??= new T();

    /// <summary>Whether the instance has been made (reading <see cref="Instance"/> would make it).</summary>
    public static bool IsCreated => instance is not null;
}
