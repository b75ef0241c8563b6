/*
 * Runs enumerators as cooperative routines. Start takes the first step at once; after that
 * StepFrame checks what each waiting routine last yielded and steps the ones that are due, while
 * StepEndOfFrame resumes those parked in endOfFrame. Step runs the enumerator, Wait records the
 * new wait on the Routine, and Finish ends it and may resume the routine waiting for it. Finished
 * routines stay in the active list until StepFrame blanks their slots or Compact drops them.
 */
using System.Collections;

namespace Huebook.Engine.Core;

/// <summary>Steps every running routine once per frame according to what it last yielded.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in the deadline sums, so a wait that ends on this frame is not held back
    /// for another one.
    /// </summary>
    private const double TimeEpsilon = 1e-9;
    private readonly List<Routine?> active = new(1024);
    private List<Routine> endOfFrame = new(32);
    private List<Routine> endOfFrameBatch = new(32);
    /// <summary>
    /// Null slots in active. A finished routine is not a hole until StepFrame reaches it, so Count
    /// still includes it until then.
    /// </summary>
    private int holes;

    public int Count => active.Count - holes;

    /// <summary>Routine steps so far: a routine that ran may have left work for the next frame's updates.</summary>
    internal long Steps { get; private set; }

    /// <summary>
    /// Marks routines done directly instead of going through Finish, so no waiter is resumed while
    /// everything is being dropped.
    /// </summary>
    internal void Clear()
    {
        foreach (var r in active)
        {
            if (r is not null) r.done = true;
        }
        active.Clear();
        endOfFrame.Clear();
        holes = 0;
    }

    internal Routine Start(Component owner, IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var r = new Routine(enumerator, owner);
        // The caller still gets a Routine, already done; yielding it costs one frame instead of
        // waiting forever.
        if (owner.destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive or destroyed.");
            r.done = true;
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        // Registered before the first step, because that step may already finish the routine and
        // Finish must find it in the owner's list.
        active.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// A stopped routine takes its owned nested routines with it but does not resume a routine that
    /// waits for it.
    /// </summary>
    internal void Stop(Routine? r)
    {
        if (r is null || r.done) return;
        Finish(r, resumeWaiter: false);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Stop removes entries from this same list through Finish, owned children included,
            // hence the backward walk and the repeated bounds check.
            if (i < list.Count) Stop(list[i]);
        }
        list.Clear();
    }

    internal void StepFrame()
    {
        int frame = GameTime.FrameCount;
        double now = GameTime.TimeAsDouble;
        double real = GameTime.UnscaledTimeAsDouble;
        // Routines added during the loop land beyond n; they have already had their first step
        // this frame.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r is null) continue;
            if (r.done)
            {
                active[i] = null;
                holes++;
                continue;
            }
            // Keeps a routine to one step here per frame when it was started, or resumed by its
            // child, earlier in the same frame.
            if (r.lastStepFrame == frame) continue;
            bool ready = r.kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now >= r.deadline - TimeEpsilon,
                WaitKind.Realtime => real >= r.deadline - TimeEpsilon,
                WaitKind.Until => Check(r, true),
                WaitKind.While => Check(r, false),
                WaitKind.Custom => !KeepWaiting(r),
                _ => false, // children resume their waiter; end-of-frame waits run later
            };
            // A condition is foreign code and may have stopped the routine while it was being
            // evaluated.
            if (ready && !r.done) Step(r);
        }
        // Compacting moves slots, so it waits until the loop is over. With 65 holes, 200 slots are
        // compacted (limit 50) and 300 are not (limit 75).
        if (holes > 64 && holes > active.Count / 4) Compact();
    }

    /// <summary>
    /// Real seconds until the next routine wants a step: 0 when one waits for the next frame or checks a condition
    /// every frame, infinity when none waits at all.
    /// </summary>
    internal double SecondsUntilDue()
    {
        if (endOfFrame.Count > 0) return 0;
        double due = double.PositiveInfinity;
        double now = GameTime.TimeAsDouble, real = GameTime.UnscaledTimeAsDouble;
        float scale = GameTime.TimeScale;
        foreach (var r in active)
        {
            if (r is null || r.done) continue;
            switch (r.kind)
            {
                // Scaled time left is divided by the scale: 2 seconds left at scale 0.5 are 4 real
                // seconds.
                case WaitKind.Seconds:
                    // Scaled time stands still at scale 0: such a wait never comes due by itself.
                    if (scale > 0) due = System.Math.Min(due, System.Math.Max(0, r.deadline - now) / scale);
                    break;
                case WaitKind.Realtime:
                    due = System.Math.Min(due, System.Math.Max(0, r.deadline - real));
                    break;
                // The child has its own entry in active, so its wait is counted there.
                case WaitKind.Child:
                    break; // resumed by its child
                default:
                    return 0;
            }
        }
        return due;
    }

    internal void StepEndOfFrame()
    {
        // The lists are swapped so that a routine yielding another end-of-frame wait joins the
        // other list and runs next time, not again in this loop.
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        foreach (var r in endOfFrameBatch)
        {
            // An entry can be stale: stopping a routine does not take it out of this list.
            if (r.done || r.kind != WaitKind.EndOfFrame) continue;
            Step(r);
        }
        endOfFrameBatch.Clear();
    }

    /// <summary>
    /// WaitUntil passes true and WaitWhile false, so the result means "ready". A throwing condition
    /// ends the routine, resumes its waiter and reports not ready.
    /// </summary>
    private bool Check(Routine r, bool until)
    {
        try
        {
            return r.condition!() == until;
        }
        catch (Exception e)
        {
            Runtime.ReportHandlerException(r.owner, e);
            Finish(r, resumeWaiter: true);
            return false;
        }
    }

    private bool KeepWaiting(Routine r)
    {
        try
        {
            return r.custom!.KeepWaiting;
        }
        catch (Exception e)
        {
            Runtime.ReportHandlerException(r.owner, e);
            Finish(r, resumeWaiter: true);
            // The caller negates this, so true keeps the finished routine from being stepped.
            return true;
        }
    }

    private void Step(Routine r)
    {
        Steps++;
        r.lastStepFrame = GameTime.FrameCount;
        // Tells Finish that this routine is still on the call stack and must not be stepped again
        // from inside.
        r.inStep = true;
        try
        {
            StepLoop(r);
        }
        finally
        {
            r.inStep = false;
        }
    }

    private void StepLoop(Routine r)
    {
        while (true)
        {
            bool more;
            try
            {
                more = r.enumerator.MoveNext();
            }
            catch (Exception e)
            {
                Runtime.ReportHandlerException(r.owner, e);
                // A routine that throws counts as finished, so its waiter carries on.
                Finish(r, resumeWaiter: true);
                return;
            }
            if (r.done) return; // stopped from inside its own step
            if (!more)
            {
                Finish(r, resumeWaiter: true);
                return;
            }
            if (!Wait(r, r.enumerator.Current)) return;
            // The yielded routine finished at once: carry on in the same step.
        }
    }

    /// <summary>Records what the routine waits for; true when that wait is already over.</summary>
    private bool Wait(Routine r, object? y)
    {
        // Old references are cleared first, so Finish cannot mistake a previous child for the
        // current one.
        r.condition = null;
        r.custom = null;
        r.child = null;
        switch (y)
        {
            case null:
                r.kind = WaitKind.NextFrame;
                return false;
            case WaitForSeconds s:
                r.kind = WaitKind.Seconds;
                // Yielding 0.5 seconds at time 10 gives deadline 10.5; zero comes due at the next
                // frame's check.
                r.deadline = GameTime.TimeAsDouble + s.Seconds;
                return false;
            case WaitForSecondsRealtime s:
                r.kind = WaitKind.Realtime;
                r.deadline = GameTime.UnscaledTimeAsDouble + s.Seconds;
                return false;
            case WaitForEndOfFrame:
                r.kind = WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                return false;
            case WaitUntil u:
                r.kind = WaitKind.Until;
                r.condition = u.Condition;
                return false;
            case WaitWhile w:
                r.kind = WaitKind.While;
                r.condition = w.Condition;
                return false;
            case CustomYieldInstruction c:
                r.kind = WaitKind.Custom;
                r.custom = c;
                return false;
            case Routine other:
                if (other.done)
                {
                    r.kind = WaitKind.NextFrame;
                    return false;
                }
                r.kind = WaitKind.Child;
                r.child = other;
                // A routine started elsewhere is only waited for; stopping this one leaves it
                // running.
                r.childOwned = false;
                other.waiter = r;
                return false;
            case IEnumerator nested:
            {
                var child = new Routine(nested, r.owner);
                if (r.owner is not null) (r.owner.routines ??= new List<Routine>(2)).Add(child);
                active.Add(child);
                r.kind = WaitKind.Child;
                r.child = child;
                r.childOwned = true;
                // The links are set before the child's first step, because the child may finish in
                // it and Finish compares them.
                child.waiter = r;
                Step(child);
                if (child.done)
                {
                    r.child = null;
                    return true;
                }
                return false;
            }
            default:
                r.kind = WaitKind.NextFrame;
                return false;
        }
    }

    private void Finish(Routine r, bool resumeWaiter)
    {
        if (r.done) return;
        // Set before anything else, so a nested call for the same routine returns at once.
        r.done = true;
        r.owner?.routines?.Remove(r);
        if (r.childOwned && r.child is not null) Finish(r.child, resumeWaiter: false);
        var w = r.waiter;
        r.waiter = null;
        // Resumes the waiter only if it is still waiting for this very routine; it may have been
        // stopped or moved on.
        if (resumeWaiter && w is not null && !w.done && w.kind == WaitKind.Child && w.child == r)
        {
            w.child = null;
            // A child that ends inside its waiter's own step hands control back through Wait().
            if (w.inStep) return;
            w.kind = WaitKind.NextFrame;
            // The waiter continues in this same call instead of losing a frame.
            Step(w);
        }
    }

    /// <summary>
    /// Slides live routines down in order and also drops finished ones not yet blanked: A, null,
    /// finished B, C becomes A, C.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r is null || r.done) continue;
            active[w++] = r;
        }
        active.RemoveRange(w, active.Count - w);
        holes = 0;
    }
}
