namespace Huebook.Pictures.Geometry;

/// <summary>
/// Open-addressed table from integer points to ints, for the tessellator's work space. Emptying it is a
/// counter step rather than a clear, so a table grown by one large outline costs the many small ones
/// after it nothing; each use sizes it for the keys it expects.
/// </summary>
internal sealed class PointTable
{
    private long[] keyX = new long[16], keyY = new long[16];
    private int[] values = new int[16];
    // a slot is taken when its stamp equals the current one
    private int[] stamps = new int[16];
    private int stamp = 1, mask = 15, shift = 60, count;

    /// <summary>Slots held: what a cached table keeps alive.</summary>
    public int Capacity => stamps.Length;

    /// <summary>Empties the table and makes room for about <paramref name="expected"/> keys without growing.</summary>
    public void Reset(int expected)
    {
        int size = 16;
        while (size < 2 * (long)expected) size *= 2;
        if (size > stamps.Length) Allocate(size);
        else if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        SetSize(size);
    }

    private void SetSize(int size)
    {
        mask = size - 1;
        shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        count = 0;
    }

    public bool TryGetValue(long x, long y, out int value)
    {
        for (int i = Slot(x, y); stamps[i] == stamp; i = (i + 1) & mask)
        {
            if (keyX[i] == x && keyY[i] == y)
            {
                value = values[i];
                return true;
            }
        }
        value = 0;
        return false;
    }

    /// <summary>The value stored for the point, added as 0 when it was missing.</summary>
    public ref int GetValueRefOrAddDefault(long x, long y, out bool exists)
    {
        int i = Slot(x, y);
        for (; stamps[i] == stamp; i = (i + 1) & mask)
        {
            if (keyX[i] == x && keyY[i] == y)
            {
                exists = true;
                return ref values[i];
            }
        }
        exists = false;
        if (2 * (count + 1) > mask + 1)
        {
            Grow();
            return ref GetValueRefOrAddDefault(x, y, out exists);
        }
        stamps[i] = stamp;
        keyX[i] = x;
        keyY[i] = y;
        values[i] = 0;
        count++;
        return ref values[i];
    }

    // Multiplicative hashing: the top bits of the products depend on every bit of both coordinates, which
    // matters because grid coordinates often share their low bits.
    private int Slot(long x, long y)
    {
        ulong h = unchecked(((ulong)x * 0x9E3779B97F4A7C15UL ^ (ulong)y) * 0xC2B2AE3D27D4EB4FUL);
        return (int)(h >> shift);
    }

    private void Allocate(int size)
    {
        keyX = new long[size];
        keyY = new long[size];
        values = new int[size];
        stamps = new int[size];
        stamp = 1;
    }

    // only when a caller expected fewer keys than it added
    private void Grow()
    {
        var (oldX, oldY, oldValues, oldStamps, oldStamp, oldSize) = (keyX, keyY, values, stamps, stamp, mask + 1);
        Allocate(oldSize * 2);
        SetSize(oldSize * 2);
        for (int i = 0; i < oldSize; i++)
        {
            if (oldStamps[i] != oldStamp) continue;
            GetValueRefOrAddDefault(oldX[i], oldY[i], out _) = oldValues[i];
        }
    }
}
