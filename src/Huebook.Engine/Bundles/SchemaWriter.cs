/*
 * Collects the record types reachable from a root codec and writes them as a numbered table.
 * Register the root first, so that it gets index 0, where ReadRoot expects it, and call WriteTo
 * afterwards.
 */
namespace Huebook.Engine.Bundles;

// ---- schema ----

internal sealed class SchemaWriter
{
    private readonly List<IRecordCodec> records = new();
    private readonly Dictionary<IRecordCodec, int> indices = new();

    /// <summary>
    /// The index is assigned before the fields are walked, so a type that refers to itself ends the
    /// recursion. If A has fields of types B and C, and B has one of type D, the order is A 0, B 1,
    /// D 2, C 3.
    /// </summary>
    public int Register(IRecordCodec record)
    {
        if (indices.TryGetValue(record, out int index)) return index;
        index = records.Count;
        indices[record] = index;
        records.Add(record);
        foreach (var f in record.FieldCodecs) RegisterNested(f);
        return index;
    }

    private void RegisterNested(Codec codec)
    {
        if (codec is IRecordCodec r) Register(r);
        else if (codec.Element is { } e) RegisterNested(e);
    }

    public void WriteTo(BinWriter w)
    {
        w.Count(records.Count);
        foreach (var r in records)
        {
            w.String(r.Type.FullName);
            w.Count(r.FieldNames.Count);
            for (int i = 0; i < r.FieldNames.Count; i++)
            {
                w.String(r.FieldNames[i]);
                WriteRef(w, r.FieldCodecs[i]);
            }
        }
    }

    /// <summary>
    /// Writes the form ReadRef expects: a List&lt;int&gt; becomes the byte for List, then the byte
    /// for Int32.
    /// </summary>
    private void WriteRef(BinWriter w, Codec codec)
    {
        w.Byte((byte)codec.Kind);
        switch (codec.Kind)
        {
            case Kind.Enum:
                w.Byte((byte)codec.Underlying);
                break;
            case Kind.Record:
                w.Count(indices[(IRecordCodec)codec]);
                break;
            case Kind.Array:
            case Kind.List:
                WriteRef(w, codec.Element!);
                break;
        }
    }
}
