namespace Huebook.Engine.Core;

/// <summary>Progress of a background scene load; yield it from a routine to wait until the switch.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal readonly SceneManager.SceneEntry entry;
    internal int requestedFrame;

    internal SceneLoadOperation(SceneManager.SceneEntry entry, int frame)
    {
        this.entry = entry;
        requestedFrame = frame;
    }

    /// <summary>While false the operation stops at 0.9 progress and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.9f;

    public string SceneName => entry.Name;

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override bool KeepWaiting => !IsDone;
}
