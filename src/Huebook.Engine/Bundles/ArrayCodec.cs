namespace Huebook.Engine.Bundles;

internal sealed class ArrayCodec<TElement>(Codec<TElement> element) : SequenceCodec<TElement[], TElement>(element)
{
    public override Kind Kind => Kind.Array;

    // A null array is stored as an empty one, as in the JSON form.
    public override void Write(BinWriter w, TElement[] value, int depth) => WriteElements(w, value ?? [], depth);

    public override TElement[] Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        int n = ReadCount(ref r, stored);
        if (n < 0) return null!;
        if (n == 0) return [];
        var items = new TElement[n];
        ReadElements(ref r, items, stored, context);
        return items;
    }
}
