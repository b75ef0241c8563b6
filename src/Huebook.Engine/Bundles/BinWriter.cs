/*
 * Builds a record in one growing buffer, in the encoding BinReader reads back. Each write reserves
 * its bytes through Take and fills them at once; ToArray copies out only the used part.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Huebook.Engine.Bundles;

// ---- reading and writing bytes ----

internal sealed class BinWriter
{
    private byte[] buffer = new byte[4096];
    private int length;

    /// <summary>
    /// Fill the span before the next Take: growth moves the data to a new array, and an older span
    /// would still point at the old one.
    /// </summary>
    public Span<byte> Take(int count)
    {
        if (length + count > buffer.Length)
        {
            long wanted = Math.Max((long)buffer.Length * 2, (long)length + count);
            if (wanted > Array.MaxLength) throw new InvalidOperationException("The record is too large to store.");
            Array.Resize(ref buffer, (int)wanted);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            // The cast keeps the low eight bits: 300 is written as AC, then 02.
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void Count(int count) => VarUInt((uint)count);

    public void String(string? text)
    {
        // Null is stored as empty text, length code 1, so it reads back as "" and not null.
        text ??= "";
        int n = Encoding.UTF8.GetByteCount(text);
        VarUInt((uint)n + 1);
        Encoding.UTF8.GetBytes(text, Take(n));
    }

    public void Value<T>(T value) where T : unmanaged => MemoryMarshal.Write(Take(Unsafe.SizeOf<T>()), in value);

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
}
