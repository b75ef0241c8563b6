namespace Huebook.Engine.Core;

/// <summary>Base of waits that decide for themselves each frame whether to keep waiting.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
