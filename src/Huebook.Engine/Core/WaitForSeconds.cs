namespace Huebook.Engine.Core;

/// <summary>Waits a number of seconds of scaled frame time. One instance may be reused for many waits.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
