using System.Collections;
using Huebook.Engine.Core;

namespace Huebook.UI;

/// <summary>
/// Works through a collection over several frames: it hands control back at the end of a frame whenever the
/// work has run past its budget (1000 / frame rate milliseconds per frame, counted from the start, so time
/// spent between frames counts too).
/// </summary>
public sealed class FrameRateEnumerator<T>
{
    private readonly Action<T> action;
    private readonly float targetFrameTime;
    private readonly GameStopwatch sw = new();

    public FrameRateEnumerator(float frameRate, Action<T> action)
    {
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "The frame rate must be positive.");
        ArgumentNullException.ThrowIfNull(action);
        this.action = action;
        targetFrameTime = 1000f / frameRate;
    }

    /// <summary>Milliseconds of work allowed per frame.</summary>
    public float TargetFrameTime => targetFrameTime;

    /// <summary>A routine that calls the action on every item in order; start it on a component.</summary>
    public IEnumerator Enumerate(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        sw.Reset();
        sw.Start();
        int frames = 1;
        using var items = collection.GetEnumerator();
        while (items.MoveNext())
        {
            action(items.Current);
            if (sw.ElapsedSeconds * 1000.0 > targetFrameTime * (double)frames)
            {
                frames++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
