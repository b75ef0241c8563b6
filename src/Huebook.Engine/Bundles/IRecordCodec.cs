/*
 * Lets schemas and plans handle record codecs without knowing their record type; FieldNames and
 * FieldCodecs run in parallel.
 */
namespace Huebook.Engine.Bundles;

internal interface IRecordCodec
{
    Type Type { get; }
    IReadOnlyList<string> FieldNames { get; }
    IReadOnlyList<Codec> FieldCodecs { get; }
    RecordPlan MakePlan(SchemaType stored);
    void WriteRoot(BinWriter w, object value);
    object ReadRoot(ref BinReader r, ReadContext context);
}
