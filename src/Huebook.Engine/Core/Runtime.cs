/*
 * Carries components through Awake, OnEnable, Start, updates, OnDisable and OnDestroy, and runs
 * the phases of a frame. Activation puts enabled components into the update lists and the start
 * queue; RunStarts must mark a component started before RunUpdates or RunLateUpdates will call it.
 * Removal only blanks a list slot, and Compact closes the gaps after a phase, so indexes hold
 * while a loop runs. Queued destruction is carried out at the end of the phases. Exceptions from
 * component handlers are caught and logged, so one failing component does not stop the rest.
 */
namespace Huebook.Engine.Core;

/// <summary>The one component runtime of the process: lifecycle bookkeeping and the frame phases.</summary>
internal static class Runtime
{
    /// <summary>
    /// Each component stores its own slot number in updateIndex, or -1 when absent; null marks a
    /// slot given up.
    /// </summary>
    private static readonly List<Component?> updates = new(1024);
    private static readonly List<Component?> lateUpdates = new(256);
    private static readonly List<Component> startQueue = new(256);
    private static readonly List<Component> startBatch = new(256);
    private static readonly List<EngineObject> destroyQueue = new(64);
    private static readonly List<EngineObject> destroyBatch = new(64);
    /// <summary>
    /// Components added or activated while deferDepth is above zero, in the order they are to be
    /// woken.
    /// </summary>
    private static readonly List<Component> pendingActivation = new(256);
    private static int updateHoles;
    private static int lateUpdateHoles;
    private static int deferDepth;

    public static readonly RoutineScheduler Routines = new();

    public static bool InFrame { get; private set; }

    /// <summary>Raised when a host resets the runtime, so class-wide state can start over.</summary>
    public static event Action? Resetting;

    internal static int UpdateCount => updates.Count - updateHoles;

    public static void Reset()
    {
        // Raised while the lists still hold the old components; RaiseReset at the end sees them
        // emptied.
        Resetting?.Invoke();
        InFrame = false;
        SceneManager.Reset();
        updates.Clear();
        lateUpdates.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        pendingActivation.Clear();
        updateHoles = 0;
        lateUpdateHoles = 0;
        deferDepth = 0;
        Routines.Clear();
        EngineLifecycle.RaiseReset();
    }

    // ---- lifecycle ----

    public static Component AddComponent(SceneObject owner, Component c, Action? init)
    {
        if (owner.destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {owner.Name}.");
        c.owner = owner;
        c.Name = owner.Name;
        c.typeInfo = ComponentTypeInfo.For(c.GetType());
        owner.components.Add(c);
        // Runs before Activate, so Awake sees the values init sets. If init throws, the error is
        // logged and the component is still added.
        if (init is not null) Guard(init, c);
        if (owner.activeInHierarchy) Activate(c);
        return c;
    }

    /// <summary>Objects made while this is open (a scene being built) are woken together when it closes.</summary>
    public static void BeginDeferredActivation() => deferDepth++;

    public static void EndDeferredActivation()
    {
        // Scopes nest, and only closing the outermost one wakes the components.
        if (--deferDepth > 0) return;
        // Awake every pending component first so OnEnable handlers can rely on their peers being awake.
        for (int i = 0; i < pendingActivation.Count; i++)
        {
            var c = pendingActivation[i];
            if (!c.destroyed && c.owner.activeInHierarchy && !c.awoken)
            {
                c.awoken = true;
                Guard(static x => x.Awake(), c);
            }
        }
        for (int i = 0; i < pendingActivation.Count; i++)
        {
            var c = pendingActivation[i];
            // Checked afresh, because an Awake above may have destroyed or disabled this component
            // or deactivated its object. One left out here is picked up when its object is next
            // activated.
            if (!c.destroyed && c.awoken && c.Enabled && c.owner.activeInHierarchy && !c.enabledState) EnableComponent(c);
        }
        pendingActivation.Clear();
    }

    public static void ActivateComponents(SceneObject obj)
    {
        var list = obj.components;
        // Indexed, because Awake may add components to this list. Those are already activated by
        // AddComponent, and the flags in Activate make the second call harmless.
        for (int i = 0; i < list.Count; i++)
        {
            if (!obj.activeInHierarchy) return; // a handler deactivated the object again
            Activate(list[i]);
        }
    }

    private static void Activate(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (deferDepth > 0)
        {
            pendingActivation.Add(c);
            return;
        }
        if (!c.awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back here.
            c.awoken = true;
            Guard(static x => x.Awake(), c);
        }
        if (c.Enabled && !c.destroyed && c.owner.activeInHierarchy && !c.enabledState) EnableComponent(c);
    }

    public static void DeactivateComponents(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform) continue;
            // DisableComponent does not stop routines, so they are stopped here, for components
            // that are already disabled too.
            Routines.StopAll(c);
            if (c.enabledState) DisableComponent(c);
        }
    }

    /// <summary>
    /// Registers the component before calling OnEnable, so that a handler that disables it again
    /// finds slots to give up.
    /// </summary>
    public static void EnableComponent(Component c)
    {
        c.enabledState = true;
        FrameActivity.RequestFrame();
        if (c.typeInfo.HasUpdate && c.updateIndex < 0)
        {
            c.updateIndex = updates.Count;
            updates.Add(c);
        }
        if (c.typeInfo.HasLateUpdate && c.lateUpdateIndex < 0)
        {
            c.lateUpdateIndex = lateUpdates.Count;
            lateUpdates.Add(c);
        }
        // Start is a once-only message: a component enabled again after it has started is not
        // queued.
        if (!c.started && !c.inStartQueue)
        {
            c.inStartQueue = true;
            startQueue.Add(c);
        }
        Guard(static x => x.OnEnable(), c);
    }

    public static void DisableComponent(Component c)
    {
        c.enabledState = false;
        FrameActivity.RequestFrame();
        // Comes before OnDisable, so updates end even when the handler throws.
        Unregister(c);
        Guard(static x => x.OnDisable(), c);
    }

    private static void Unregister(Component c)
    {
        if (c.updateIndex >= 0)
        {
            // The slot is blanked, not removed, since removal would shift the indexes other
            // components hold and upset a running loop. The -1 makes a second call do nothing.
            updates[c.updateIndex] = null;
            c.updateIndex = -1;
            updateHoles++;
        }
        if (c.lateUpdateIndex >= 0)
        {
            lateUpdates[c.lateUpdateIndex] = null;
            c.lateUpdateIndex = -1;
            lateUpdateHoles++;
        }
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and OnDestroy goes only to components that were awoken.
    /// </summary>
    public static void DestroyComponent(Component c, bool fromObject)
    {
        if (c.destroyed) return;
        if (c is Transform && !fromObject)
        {
            throw new InvalidOperationException("A transform goes away only with its object.");
        }
        Routines.StopAll(c);
        if (c.enabledState) DisableComponent(c);
        // Set before OnDestroy, so destroying the component again from its handler returns at
        // once.
        c.destroyed = true;
        Unregister(c);
        if (c.awoken) Guard(static x => x.OnDestroy(), c);
        // DestroyObject is walking this list itself, so the entry is removed only for a single
        // component.
        if (!fromObject) c.owner.components.Remove(c);
    }

    public static void DestroyObject(SceneObject obj)
    {
        if (obj.destroyed) return;
        var kids = obj.Transform.children;
        // Children go completely before the parent's own components. Each one removes itself from
        // kids, which the backward walk allows for.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyObject(kids[i].SceneObject);
        var comps = obj.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], fromObject: true);
        // Set only now, so OnDestroy handlers still see their object as not destroyed.
        obj.destroyed = true;
        obj.activeInHierarchy = false;
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            if (!parent.SceneObject.destroyed)
            {
                // Children go last first: taking the last one off is constant time where a search from the front
                // made leaving a picture of 20,000 regions quadratic.
                var siblings = parent.children;
                int last = siblings.Count - 1;
                if (last >= 0 && siblings[last] == obj.Transform) siblings.RemoveAt(last);
                else siblings.Remove(obj.Transform);
            }
        }
        else
        {
            obj.scene?.RemoveRoot(obj);
        }
    }

    public static void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    /// <summary>
    /// Works on a copy of the queue because OnDestroy handlers may queue more; the outer loop
    /// repeats until nothing is left.
    /// </summary>
    public static void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyBatch)
            {
                o.destroyQueued = false;
                // An object may already have gone with its parent earlier in the batch.
                if (!o.destroyed) o.DestroyNow();
            }
            destroyBatch.Clear();
        }
    }

    // ---- frame phases ----

    public static void BeginFrame()
    {
        InFrame = true;
        GameTime.BeginFrame();
    }

    public static void RunStarts()
    {
        // Components enabled by a Start handler are queued again and started in this same call.
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                // Cleared before the check, so a component skipped as inactive can be queued again
                // when it is next enabled.
                c.inStartQueue = false;
                if (c.started || !c.IsActiveAndEnabled) continue;
                // Set even for types without Start, because the update loops require it.
                c.started = true;
                if (c.typeInfo.HasStart) Guard(static x => x.Start(), c);
            }
            startBatch.Clear();
        }
        FlushDestroyed();
    }

    public static void RunUpdates()
    {
        // Components enabled by an Update handler are appended past n and not visited in this
        // pass.
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updates[i];
            if (c is null || !c.started || c.destroyQueued) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                ReportHandlerException(c, e);
            }
        }
        // Flushed before compacting, so the slots freed by destruction count as holes.
        FlushDestroyed();
        Compact(updates, ref updateHoles, late: false);
    }

    public static void RunRoutines()
    {
        Routines.StepFrame();
        FlushDestroyed();
    }

    public static void RunLateUpdates()
    {
        int n = lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdates[i];
            // A component enabled during RunUpdates is already listed here but is skipped until
            // RunStarts has handled it.
            if (c is null || !c.started || c.destroyQueued) continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                ReportHandlerException(c, e);
            }
        }
        FlushDestroyed();
        Compact(lateUpdates, ref lateUpdateHoles, late: true);
    }

    public static void RunEndOfFrame()
    {
        Routines.StepEndOfFrame();
        FlushDestroyed();
    }

    public static void EndFrame()
    {
        // Switching scenes waits until the phases are over, so none of their loops is still
        // walking the old scene's components.
        SceneManager.ProcessPendingSwitch();
        FlushDestroyed();
        InFrame = false;
    }

    /// <summary>Sends an application-wide message (pause, focus, quit) to every live component.</summary>
    public static void Broadcast(Action<Component> message)
    {
        var all = EngineObject.FindObjectsOfType<Component>(includeInactive: false);
        foreach (var c in all)
        {
            // Checked per component, because an earlier receiver may have destroyed a later one.
            if (c is Transform || c.destroyed || !c.awoken) continue;
            Guard(message, c);
        }
    }

    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        // Only worth the pass once a good share of the slots are empty.
        if (holes == 0 || holes < list.Count / 4 + 8) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            // The stored index must follow the move, or Unregister would later blank another
            // component's slot.
            if (late) c.lateUpdateIndex = w;
            else c.updateIndex = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private static void Guard(Action action, Component c)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportHandlerException(c, e);
        }
    }

    private static void Guard(Action<Component> action, Component c)
    {
        try
        {
            action(c);
        }
        catch (Exception e)
        {
            ReportHandlerException(c, e);
        }
    }

    internal static void ReportHandlerException(EngineObject? source, Exception e)
    {
        Log.Exception(e);
    }
}
