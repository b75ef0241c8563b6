using System.Collections;
using Huebook.Engine;

namespace Huebook.Coloring;

/// <summary>
/// Works through a collection over several frames: after each item, when the time since the start has run
/// past the budget of the frames used so far, it hands control back until the end of the frame. Time spent
/// between frames counts too, so a slow frame leaves less for the next.
/// </summary>
public sealed class FrameRateEnumerator<T>
{
    private readonly Action<T> action;
    private readonly float targetFrameTime;
    private readonly GameStopwatch sw = new();

    public FrameRateEnumerator(float frameRate, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
        this.action = action;
        targetFrameTime = 1000f / frameRate;
    }

    /// <summary>Milliseconds of work per frame.</summary>
    public float TargetFrameTime => targetFrameTime;

    public IEnumerator Enumerate(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        sw.Restart();
        int frames = 1;
        using var items = collection.GetEnumerator();
        while (items.MoveNext())
        {
            action(items.Current);
            if (sw.ElapsedSeconds * 1000.0 > targetFrameTime * frames)
            {
                frames++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
