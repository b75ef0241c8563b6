/*
 * Gives array and list codecs their common element handling. Subclasses turn their sequence into a
 * span for WriteElements, and on reading call ReadCount, allocate that many elements and let
 * ReadElements fill them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Huebook.Engine.Bundles;

/// <summary>Arrays and lists share one stored form: a count, then the elements (a block for fixed-size ones).</summary>
internal abstract class SequenceCodec<TSeq, TElement>(Codec<TElement> element) : Codec<TSeq>
{
    protected readonly Codec<TElement> ElementCodec = element;
    /// <summary>
    /// Block elements are copied as raw memory. Bools are excluded although they have a fixed size,
    /// so each one still passes through BoolCodec, which turns any nonzero byte into true.
    /// </summary>
    protected readonly bool IsBlock = element.Kind is not (Kind.Bool or Kind.String or Kind.Enum or Kind.Record or Kind.Array or Kind.List)
        && SchemaRef.FixedSize(element.Kind) > 0;

    public override Codec? Element => ElementCodec;

    /// <summary>
    /// Arrays and lists are interchangeable: a List&lt;int&gt; field can read a stored int array.
    /// </summary>
    public override bool Accepts(SchemaRef stored) => stored.Kind is Kind.Array or Kind.List && ElementCodec.Accepts(stored.Element!);

    protected void WriteElements(BinWriter w, ReadOnlySpan<TElement> items, int depth)
    {
        // The count is stored plus one, so three ints give 4 and then 12 bytes, and an empty
        // sequence gives 1.
        w.VarUInt((uint)items.Length + 1);
        if (IsBlock)
        {
            int bytes = items.Length * Unsafe.SizeOf<TElement>();
            MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TElement, byte>(ref MemoryMarshal.GetReference(items)), bytes).CopyTo(w.Take(bytes));
            return;
        }
        foreach (var item in items) ElementCodec.Write(w, item, depth);
    }

    protected void ReadElements(ref BinReader r, Span<TElement> items, SchemaRef stored, ReadContext context)
    {
        // The stored element kind needs no look here, because Accepts has already required it to
        // equal the codec's own.
        if (IsBlock)
        {
            int bytes = items.Length * Unsafe.SizeOf<TElement>();
            r.Take(bytes).CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.As<TElement, byte>(ref MemoryMarshal.GetReference(items)), bytes));
            return;
        }
        for (int i = 0; i < items.Length; i++) items[i] = ElementCodec.Read(ref r, stored.Element!, context);
    }

    // Every stored element takes at least one byte, which bounds a count by the data left.
    protected int ReadCount(ref BinReader r, SchemaRef stored) =>
        r.NullableCount(IsBlock ? Unsafe.SizeOf<TElement>() : Math.Max(stored.Element!.FixedSize(), 1));
}
