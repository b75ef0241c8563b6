namespace Huebook.Engine.Json;

/// <summary>Per-call state while writing: nesting depth, so a reference cycle fails cleanly instead of overflowing the stack.</summary>
internal sealed class WriteState
{
    public const int MaxDepth = 64;
    public int Depth;
}
