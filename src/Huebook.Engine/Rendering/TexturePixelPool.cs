using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Pixel arrays of destroyed textures, kept for the next texture of the same size. Previews come and go by
/// the hundred while the gallery scrolls; handing their arrays on spares the collector a large allocation
/// each. Arrays are matched by exact length (a texture's array is exactly width x height) and the store is
/// capped at <see cref="MaxBytes"/>; a size nobody has asked for in <see cref="IdleMs"/> is let go at the
/// next full collection, so leaving the gallery does not keep its arrays for good.
/// </summary>
internal static class TexturePixelPool
{
    /// <summary>Arrays this small are cheap young garbage; keeping them would only hold memory.</summary>
    public const int MinPixels = 64 * 64;

    public const long MaxBytes = 32L << 20;

    public const long IdleMs = 10_000;

    private sealed class Bucket
    {
        public readonly Stack<Color32[]> Arrays = new();
        public long LastUsedMs;
    }

    private static readonly Dictionary<int, Bucket> free = new();
    private static readonly Lock gate = new();
    private static long heldBytes;

    static TexturePixelPool() => _ = new TrimAfterFullCollection();

    // Unreachable from the start: its finalizer runs after collections and re-arms itself, and once it has
    // reached the oldest generation that means after each full collection.
    private sealed class TrimAfterFullCollection
    {
        ~TrimAfterFullCollection()
        {
            if (Environment.HasShutdownStarted) return;
            TrimIdle(Environment.TickCount64);
            GC.ReRegisterForFinalize(this);
        }
    }

    public static long HeldBytes
    {
        get
        {
            lock (gate) return heldBytes;
        }
    }

    /// <summary>An array of exactly <paramref name="length"/> pixels; zeroed when <paramref name="clear"/>.</summary>
    public static Color32[] Rent(int length, bool clear)
    {
        if (length >= MinPixels)
        {
            Color32[]? kept = null;
            lock (gate)
            {
                if (free.TryGetValue(length, out var bucket))
                {
                    bucket.LastUsedMs = Environment.TickCount64;
                    if (bucket.Arrays.TryPop(out kept)) heldBytes -= (long)length * 4;
                }
            }
            if (kept is not null)
            {
                if (clear) Array.Clear(kept);
                return kept;
            }
        }
        return new Color32[length];
    }

    /// <summary>Hands an array back; the caller must hold no other reference to it.</summary>
    public static void Return(Color32[] array)
    {
        int length = array.Length;
        if (length < MinPixels) return;
        lock (gate)
        {
            if (heldBytes + (long)length * 4 > MaxBytes) return;
            if (!free.TryGetValue(length, out var bucket)) free[length] = bucket = new Bucket();
            bucket.Arrays.Push(array);
            bucket.LastUsedMs = Environment.TickCount64;
            heldBytes += (long)length * 4;
        }
    }

    /// <summary>Drops the arrays of every size not rented or returned since <see cref="IdleMs"/> before <paramref name="nowMs"/>.</summary>
    public static void TrimIdle(long nowMs)
    {
        lock (gate)
        {
            foreach (var (length, bucket) in free)
            {
                if (nowMs - bucket.LastUsedMs <= IdleMs) continue;
                heldBytes -= (long)length * 4 * bucket.Arrays.Count;
                free.Remove(length);
            }
        }
    }

    /// <summary>Lets go of every kept array.</summary>
    public static void Clear()
    {
        lock (gate)
        {
            free.Clear();
            heldBytes = 0;
        }
    }
}
