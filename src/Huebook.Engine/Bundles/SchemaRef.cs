namespace Huebook.Engine.Bundles;

/// <summary>A stored value's type as the schema describes it.</summary>
internal sealed class SchemaRef
{
    public Kind Kind;
    public Kind Underlying; // enums
    public int Record = -1; // records: index in the schema
    public SchemaRef? Element; // arrays and lists

    public static int FixedSize(Kind kind) => kind switch
    {
        Kind.Bool or Kind.SByte or Kind.Byte => 1,
        Kind.Int16 or Kind.UInt16 => 2,
        Kind.Int32 or Kind.UInt32 or Kind.Single or Kind.Color32 => 4,
        Kind.Int64 or Kind.UInt64 or Kind.Double or Kind.Vector2 => 8,
        Kind.Vector3 => 12,
        Kind.Vector4 or Kind.Quaternion or Kind.Color or Kind.Rect => 16,
        _ => -1,
    };

    public int FixedSize() => Kind == Kind.Enum ? FixedSize(Underlying) : FixedSize(Kind);
}
