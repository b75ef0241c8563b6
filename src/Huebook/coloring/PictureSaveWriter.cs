using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// Writes a picture's save file and preview on a worker, so a save costs the frame only its snapshot. One
/// worker writes every file in turn, so no file ever has two writers; a newer save of a picture replaces one
/// of the same picture still waiting. Anything that reads or replaces those files waits for the picture's
/// pending write first (<see cref="Wait"/>); quitting and a runtime reset wait for all of them.
/// </summary>
public static class PictureSaveWriter
{
    // A job without a preview path writes its text alone (a library shelf written with the save).
    private sealed record Job(string StatePath, string StateText, string? PreviewPath, Color32[]? Pixels, int Width, int Height, int Quality);

    private static readonly object gate = new();
    private static readonly List<Job> queued = new();
    private static Job? writing;
    private static bool draining;
    // One spare pixel buffer: a steady run of saves reuses it instead of a fresh 4 MB array each time.
    private static Color32[]? spare;

    static PictureSaveWriter()
    {
        // Files of the last session are complete before the next one looks at the data directory.
        EngineLifecycle.RuntimeReset += WaitAll;
    }

    /// <summary>A buffer for a preview of the given pixel count, to hand to <see cref="Queue"/>.</summary>
    public static Color32[] RentPixels(int count)
    {
        lock (gate)
        {
            var buffer = spare;
            if (buffer is not null && buffer.Length == count)
            {
                spare = null;
                return buffer;
            }
        }
        return new Color32[count];
    }

    /// <summary>
    /// Queues the save file's text and, when <paramref name="pixels"/> is given (rows bottom to top, taken over by
    /// the writer), the preview to encode as JPEG. Failures are logged on the worker; the files before stay.
    /// </summary>
    public static void Queue(string statePath, string stateText, string previewPath, Color32[]? pixels, int width, int height, int quality)
    {
        ArgumentNullException.ThrowIfNull(previewPath);
        Enqueue(new Job(statePath, stateText, previewPath, pixels, width, height, quality));
    }

    private static void Enqueue(Job job)
    {
        lock (gate)
        {
            int waiting = queued.FindIndex(j => j.StatePath == job.StatePath);
            if (waiting >= 0)
            {
                // The older snapshot's preview would be replaced at once: only its buffer is kept.
                Recycle(queued[waiting].Pixels);
                queued[waiting] = job;
            }
            else queued.Add(job);
            if (draining) return;
            draining = true;
        }
        // A thread of its own: the pool may be busy drawing and a save must not wait behind that work.
        new Thread(Drain) { IsBackground = true, Name = "Picture save writer" }.Start();
    }

    /// <summary>Queues a text file the save touched besides the picture's own; a newer text for the path replaces one still waiting.</summary>
    public static void QueueText(string path, string text) => Enqueue(new Job(path, text, null, null, 0, 0, 0));

    /// <summary>Whether the save file at the path is still to be written.</summary>
    public static bool IsPending(string statePath)
    {
        lock (gate) return writing?.StatePath == statePath || queued.Exists(j => j.StatePath == statePath);
    }

    /// <summary>Blocks until the save file at the path and its preview are written (or failed).</summary>
    public static void Wait(string statePath)
    {
        lock (gate)
        {
            while (writing?.StatePath == statePath || queued.Exists(j => j.StatePath == statePath)) Monitor.Wait(gate);
        }
    }

    /// <summary>Blocks until every queued save is written (or failed).</summary>
    public static void WaitAll()
    {
        lock (gate)
        {
            while (draining) Monitor.Wait(gate);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                if (queued.Count == 0)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = queued[0];
                queued.RemoveAt(0);
                writing = job;
            }
            try
            {
                Write(job);
            }
            finally
            {
                lock (gate)
                {
                    writing = null;
                    Recycle(job.Pixels);
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private static void Write(Job job)
    {
        try
        {
            AtomicFile.WriteAllText(job.StatePath, job.StateText);
        }
        catch (Exception e)
        {
            // The preview would show progress the save file does not hold: neither is replaced.
            DebugLog.LogError($"PictureSaveWriter: \"{job.StatePath}\" could not be written; the files before are kept: {e.Message}");
            return;
        }
        if (job.Pixels is null || job.PreviewPath is null) return;
        try
        {
            AtomicFile.WriteAllBytes(job.PreviewPath, Texture2D.EncodeToJPG(job.Pixels, job.Width, job.Height, job.Quality));
        }
        catch (Exception e)
        {
            DebugLog.LogError($"PictureSaveWriter: the preview could not be written to \"{job.PreviewPath}\"; the one before is kept: {e.Message}");
        }
    }

    // Called under the gate.
    private static void Recycle(Color32[]? pixels)
    {
        if (pixels is not null) spare = pixels;
    }
}
