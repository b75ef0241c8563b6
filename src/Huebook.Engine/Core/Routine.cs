using System.Collections;

namespace Huebook.Engine.Core;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal IEnumerator enumerator;
    internal Component? owner;
    internal WaitKind kind;
    internal double deadline;
    internal Func<bool>? condition;
    internal CustomYieldInstruction? custom;
    internal Routine? child;
    internal bool childOwned; // started by yielding a plain enumerator: stops with this one
    internal Routine? waiter;
    internal int lastStepFrame = -1;
    internal bool done;
    internal bool inStep;

    internal Routine(IEnumerator enumerator, Component? owner)
    {
        this.enumerator = enumerator;
        this.owner = owner;
    }

    public bool IsDone => done;
    public Component? Owner => owner;
}
