/*
 * Stores a list in the shared sequence form. A null list is written as an empty one, so it comes
 * back empty; null is returned only when the stored count is negative.
 */
using System.Runtime.InteropServices;

namespace Huebook.Engine.Bundles;

internal sealed class ListCodec<TElement>(Codec<TElement> element) : SequenceCodec<List<TElement>, TElement>(element)
{
    public override Kind Kind => Kind.List;

    public override void Write(BinWriter w, List<TElement> value, int depth) =>
        WriteElements(w, value is null ? [] : CollectionsMarshal.AsSpan(value), depth);

    public override List<TElement> Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        int n = ReadCount(ref r, stored);
        if (n < 0) return null!;
        var list = new List<TElement>(n);
        CollectionsMarshal.SetCount(list, n);
        // SetCount gives the list its length without filling it, so every slot must be written
        // here.
        ReadElements(ref r, CollectionsMarshal.AsSpan(list), stored, context);
        return list;
    }
}
