/*
 * Holds what record codecs share while reading against one schema: the plans made so far and the
 * current nesting depth. It can also step over stored values that no field takes, guided by the
 * schema alone.
 */
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

internal sealed class ReadContext
{
    public const int MaxDepth = WriteState.MaxDepth;
    private readonly Dictionary<(int, IRecordCodec), RecordPlan> plans = new();

    public ReadContext(Schema schema) => Schema = schema;

    public Schema Schema { get; }

    public int Depth;

    /// <summary>
    /// The key needs both parts, since one stored type may be read into several record types, each
    /// with its own plan.
    /// </summary>
    public RecordPlan Plan(int schemaIndex, IRecordCodec codec)
    {
        if (!plans.TryGetValue((schemaIndex, codec), out var plan))
        {
            plan = codec.MakePlan(Schema.Types[schemaIndex]);
            plans[(schemaIndex, codec)] = plan;
        }
        return plan;
    }

    public void Skip(ref BinReader r, SchemaRef type)
    {
        int size = type.FixedSize();
        if (size > 0)
        {
            r.Take(size);
            return;
        }
        switch (type.Kind)
        {
            case Kind.String:
                r.String();
                return;
            case Kind.Array:
            case Kind.List:
                int elementSize = type.Element!.FixedSize();
                // A variable-size element has FixedSize -1, so at least one byte per element is
                // assumed.
                int n = r.NullableCount(Math.Max(elementSize, 1));
                if (n <= 0) return;
                if (elementSize > 0)
                {
                    // Three Vector3 elements are passed in one step of 36 bytes; a product too
                    // large for int throws.
                    r.Take(checked(n * elementSize));
                    return;
                }
                for (int i = 0; i < n; i++) Skip(ref r, type.Element);
                return;
            case Kind.Record:
                // Shares the counter with RecordCodec.Read, so skipped and read levels count
                // together.
                if (++Depth > MaxDepth) throw new InvalidDataException("Records nest too deeply.");
                if (r.Byte() != 0)
                {
                    foreach (var field in Schema.Types[type.Record].FieldTypes) Skip(ref r, field);
                }
                Depth--;
                return;
            default:
                throw new InvalidDataException($"Cannot skip a value of kind {type.Kind}.");
        }
    }
}
