using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>
/// Objects copied from one template and reused: freed objects are kept inactive and handed out again,
/// the most recently freed first, so the gallery creates objects only when a book needs more tiles
/// than any book before it.
/// </summary>
public sealed class SimpleObjectPool<T> where T : Component, ISimpleObjectPoolItem
{
    private readonly SceneObject template;
    private readonly Stack<SceneObject> freeObjects = new();
    private readonly List<T> usedObjects = new();
    private readonly Func<SceneObject, Transform, SceneObject> instantiate;
    private readonly string sampleName;

    public SimpleObjectPool(SceneObject template, Func<SceneObject, Transform, SceneObject> instantiate)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        this.instantiate = instantiate ?? throw new ArgumentNullException(nameof(instantiate));
        sampleName = string.Format("SimpleObjectPool.CreateItem<{0}>", typeof(T).Name);
    }

    /// <summary>The engine's copy under a parent.</summary>
    public static SceneObject InstantiateUnder(SceneObject template, Transform parent) => EngineObject.Instantiate(template, parent);

    public SceneObject Template => template;

    /// <summary>Handed out and not yet released, in the order they were handed out.</summary>
    public IReadOnlyList<T> UsedObjects => usedObjects;

    public int FreeCount => freeObjects.Count;

    /// <summary>
    /// A freed object if there is one (it keeps its place among the container's children), otherwise a new
    /// copy of the template as the container's last child; active, and counted as used.
    /// </summary>
    public T CreateItem(Transform container)
    {
        using var sample = PerformanceLogger.Instance.Sample(sampleName);
        SceneObject? obj = null;
        while (freeObjects.Count > 0 && obj is null)
        {
            var candidate = freeObjects.Pop();
            if (EngineObject.IsAlive(candidate)) obj = candidate;
        }
        obj ??= instantiate(template, container);
        obj.SetActive(true);
        var item = obj.GetComponent<T>()
            ?? throw new InvalidOperationException($"The template {template.Name} has no {typeof(T).Name}.");
        usedObjects.Add(item);
        return item;
    }

    public void Release(T item)
    {
        if (item is null || !usedObjects.Remove(item)) return;
        freeObjects.Push(item.SceneObject);
        try
        {
            item.Release();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        item.SceneObject.SetActive(false);
    }

    /// <summary>Releases from the last to the first, so the next items handed out come back in their earlier order.</summary>
    public void ReleaseAll()
    {
        for (int i = usedObjects.Count - 1; i >= 0; i--)
        {
            var item = usedObjects[i];
            if (EngineObject.IsAlive(item)) Release(item);
            else usedObjects.RemoveAt(i);
        }
    }
}
