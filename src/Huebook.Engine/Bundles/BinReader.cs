/*
 * Walks forward over a record's bytes, the counterpart of BinWriter. Every read goes through Take,
 * which checks the bounds and advances the position, so truncated data ends in
 * InvalidDataException. Being a struct with its own position, it must be passed by ref, or the
 * caller's position stays behind.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Huebook.Engine.Bundles;

internal ref struct BinReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public BinReader(ReadOnlySpan<byte> data, int start)
    {
        this.data = data;
        position = start;
    }

    public readonly bool AtEnd => position == data.Length;

    public readonly int Remaining => data.Length - position;

    public ReadOnlySpan<byte> Take(int count)
    {
        // As unsigned, a negative count becomes huge, so one comparison refuses both negative and
        // overlong requests.
        if ((uint)count > (uint)(data.Length - position)) throw new InvalidDataException("The record ends too early.");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    /// <summary>
    /// Seven bits per byte, lowest first, the high bit meaning more follow: AC 02 gives 0x2C + (2
    /// &lt;&lt; 7) = 300. A fifth byte that still asks for more is refused.
    /// </summary>
    public uint VarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new InvalidDataException("A length in the record is malformed.");
    }

    /// <summary>A count of items of at least <paramref name="minSize"/> bytes each, checked against the data left.</summary>
    public int Count(int minSize)
    {
        uint n = VarUInt();
        // The product is taken as long so it cannot overflow. Items of no minimum size cannot be
        // measured against the data, so they are capped at 1,048,576.
        if (n > int.MaxValue || (minSize > 0 ? (long)n * minSize > Remaining : n > 1 << 20))
            throw new InvalidDataException("A length in the record exceeds the data.");
        return (int)n;
    }

    /// <summary>A count stored as count + 1, 0 standing for null; -1 for null.</summary>
    public int NullableCount(int minSize)
    {
        uint n = VarUInt();
        if (n == 0) return -1;
        n--;
        if (n > int.MaxValue || (minSize > 0 ? (long)n * minSize > Remaining : n > 1 << 20))
            throw new InvalidDataException("A length in the record exceeds the data.");
        return (int)n;
    }

    public string? String()
    {
        int n = NullableCount(1);
        return n < 0 ? null : Encoding.UTF8.GetString(Take(n));
    }

    public T Value<T>() where T : unmanaged => MemoryMarshal.Read<T>(Take(Unsafe.SizeOf<T>()));
}
