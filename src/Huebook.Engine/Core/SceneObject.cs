/*
 * Joins a name, a transform and a component list into one node of a scene tree. Transform holds
 * the links between nodes, while this class works out whether a node is active and caches the
 * answer in activeInHierarchy. Construction, SetActive and reparenting all reach RefreshActive,
 * which passes components to Runtime and walks down the children. Component and name lookups are
 * depth-first walks over the same tree, in list order.
 */
namespace Huebook.Engine.Core;

/// <summary>A named object in a scene with a transform, an active flag and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(2);
    private bool activeSelf = true;
    /// <summary>
    /// Cached by RefreshActive. It also records which state the components were last told about, so
    /// a direct write skips their activation or deactivation.
    /// </summary>
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal bool isTemplate;

    public Transform Transform { get; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creates an active object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent, new Transform(), template: false)
    {
    }

    internal SceneObject(string name, Transform? parent, Transform transform, bool template)
    {
        Name = name;
        // A child created under a template becomes a template too, which keeps it inactive.
        isTemplate = template || (parent?.SceneObject.IsTemplate ?? false);
        Transform = transform;
        transform.Name = name;
        // The transform does not pass through Runtime.AddComponent, so its owner and type info are
        // set here by hand.
        transform.owner = this;
        transform.typeInfo = ComponentTypeInfo.For(transform.GetType());
        components.Add(transform);
        if (parent is not null)
        {
            Layer = parent.SceneObject.Layer;
            // Linked directly instead of through SetParent, so the transform keeps its local
            // values and starts at the parent's placement. No parent-change hook runs.
            parent.AttachCloneChild(transform);
            scene = parent.SceneObject.scene;
        }
        else if (!isTemplate)
        {
            scene = SceneManager.SceneForNewObjects();
            scene.AddRoot(this);
        }
        // Comes last because activity depends on the scene, the parent link and the template flag
        // set above.
        RefreshActive();
    }

    /// <summary>Creates an object whose transform is of the given kind (for example a UI rectangle).</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
        => new(name, parent, new TTransform(), template: false);

    /// <summary>Creates a template: it lives outside every scene, receives no handlers and is cloned with Instantiate.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, new Transform(), template: true);

    public static SceneObject CreateTemplate<TTransform>(string name) where TTransform : Transform, new()
        => new(name, null, new TTransform(), template: true);

    public bool IsTemplate => isTemplate;

    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Changes the own flag only; activeInHierarchy and the components keep their old state until a
    /// refresh runs.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>Re-evaluates activity of a freshly attached tree whose flags were never computed.</summary>
    internal void RefreshActiveTree()
    {
        // With the flag cleared, RefreshActive sees a change if the object should be active, and
        // so activates its components.
        activeInHierarchy = false;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // A parent's cached flag stands for all its ancestors, so one level is enough. An object
        // with its own flag on under an inactive parent gets false.
        bool now = activeSelf && !destroyed && !isTemplate && scene is not null
                   && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);
        // An unchanged result also ends the walk: a child switched off by its own flag stays false
        // when its parent turns on, and its subtree is not visited.
        if (now == activeInHierarchy) return;
        // Stored before descending, because the children read this value through their parent.
        activeInHierarchy = now;
        if (now)
        {
            // Turning on runs from the top down: this object's components come before those of its
            // children.
            Runtime.ActivateComponents(this);
            var kids = Transform.children;
            for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
        }
        else
        {
            // Turning off runs the other way, so descendants are deactivated while this object's
            // components are still to come.
            var kids = Transform.children;
            for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
            Runtime.DeactivateComponents(this);
        }
    }

    internal void OnParentChanged() => RefreshActive();

    internal void SetSceneRecursive(Scene? newScene)
    {
        // Updates scene references only; the root lists and the activity are the caller's job.
        scene = newScene;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SetSceneRecursive(newScene);
    }

    internal void MoveToScene(Scene target)
    {
        // Only a root can be moved, since a child shares its parent's scene and stands in no root
        // list.
        if (Transform.Parent is not null || scene == target) return;
        scene?.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Runtime.AddComponent(this, new T(), null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        return (T)Runtime.AddComponent(this, c, () => init(c));
    }

    public Component AddComponent(Type type)
    {
        // The constructor already attached a transform, so a further one is refused here.
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type} is not a component type that can be added.");
        return Runtime.AddComponent(this, (Component)Activator.CreateInstance(type)!, null);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            // The first match in attach order wins, and T may be a base class or an interface.
            // Destroyed components still in the list are passed over.
            if (list[i] is T t && !list[i].destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) result.Add(t);
        }
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree from the search. Templates are exempt,
        // because RefreshActive keeps them inactive and nothing in them could be found otherwise.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>
    /// Appends to one list shared by the whole walk, an object's own components before those of its
    /// children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) result.Add(t);
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether the objects on the way up are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name (or "Root/Child" path) among all loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.roots)
            {
                if (slash >= 0)
                {
                    // Only the first slash splits the name: "Root/Panel/Button" looks for a root
                    // "Root" and passes "Panel/Button" to Transform.Find.
                    var rootName = name[..slash];
                    if (root.Name == rootName && root.activeInHierarchy)
                    {
                        var t = root.Transform.Find(name[(slash + 1)..]);
                        if (t is not null && t.SceneObject.activeInHierarchy) return t.SceneObject;
                    }
                    // Goes on after a failed path too, as another root with the same name may hold
                    // it.
                    continue;
                }
                var found = root.FindActiveByName(name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private SceneObject? FindActiveByName(string name)
    {
        // Nothing below an inactive object is active, so the subtree can be skipped.
        if (!activeInHierarchy) return null;
        if (Name == name) return this;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.FindActiveByName(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal override void DestroyNow() => Runtime.DestroyObject(this);
}
