namespace Huebook.Engine.Bundles;

/// <summary>How the fields of one stored type land in one record type: read into a field, or skipped.</summary>
internal sealed class RecordPlan
{
    public required FieldAccess?[] Targets { get; init; }
    public required SchemaRef[] Stored { get; init; }
}
