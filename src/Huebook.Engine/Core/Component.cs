using System.Collections;

namespace Huebook.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the handlers you need; the engine calls them in the
/// frame order: Awake and OnEnable when the object becomes active, Start before the first Update,
/// Update, routines, LateUpdate, then OnDisable and OnDestroy when it goes away.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledState; // OnEnable delivered and not yet matched by OnDisable
    internal bool inStartQueue;
    internal int updateIndex = -1;
    internal int lateUpdateIndex = -1;
    internal List<Routine>? routines;
    internal ComponentTypeInfo typeInfo = null!;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;

    /// <summary>Enabled components receive Update and LateUpdate while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || owner is null || !awoken || !owner.activeInHierarchy) return;
            if (value) Runtime.EnableComponent(this);
            else Runtime.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner is not null && owner.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on a fresh clone after its fields were copied from the template, before Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Starts a routine now; it runs until its first wait and then once per frame as its waits allow.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component!);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    internal Component CloneRaw() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        ReassignId();
        destroyed = false;
        destroyQueued = false;
        awoken = false;
        started = false;
        enabledState = false;
        inStartQueue = false;
        updateIndex = -1;
        lateUpdateIndex = -1;
        routines = null;
    }

    internal override void DestroyNow() => Runtime.DestroyComponent(this, fromObject: false);
}
