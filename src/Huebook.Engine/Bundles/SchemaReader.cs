/*
 * Reads the table of record types that SchemaWriter.WriteTo produces, checking kinds, indexes and
 * nesting on the way. Bad input throws InvalidDataException, so later code can index Types by a
 * SchemaRef without checking again.
 */
namespace Huebook.Engine.Bundles;

internal static class SchemaReader
{
    private const int MaxNesting = 16;

    public static Schema Read(ref BinReader r)
    {
        int count = r.Count(2);
        var types = new SchemaType[count];
        for (int t = 0; t < count; t++)
        {
            var type = new SchemaType { Name = r.String() ?? "" };
            int fields = r.Count(2);
            type.FieldNames = new string[fields];
            type.FieldTypes = new SchemaRef[fields];
            for (int f = 0; f < fields; f++)
            {
                type.FieldNames[f] = r.String() ?? "";
                // Passes the total count, not the types read so far, because a field may refer to
                // its own type or a later one.
                type.FieldTypes[f] = ReadRef(ref r, count, 0);
            }
            types[t] = type;
        }
        return new Schema { Types = types };
    }

    private static SchemaRef ReadRef(ref BinReader r, int typeCount, int nesting)
    {
        // Only arrays and lists recurse here; a record is just an index, so types that refer to
        // each other do not add nesting.
        if (nesting > MaxNesting) throw new InvalidDataException("The record schema nests too deeply.");
        byte k = r.Byte();
        if (k > (byte)Kind.List) throw new InvalidDataException($"The record schema names an unknown kind {k}.");
        var result = new SchemaRef { Kind = (Kind)k };
        switch (result.Kind)
        {
            case Kind.Enum:
                byte u = r.Byte();
                // Relies on the integer kinds being contiguous in Kind, from SByte to UInt64.
                if (u is < (byte)Kind.SByte or > (byte)Kind.UInt64) throw new InvalidDataException("The record schema names a bad enum kind.");
                result.Underlying = (Kind)u;
                break;
            case Kind.Record:
                uint index = r.VarUInt();
                if (index >= typeCount) throw new InvalidDataException("The record schema refers to a missing type.");
                result.Record = (int)index;
                break;
            case Kind.Array:
            case Kind.List:
                result.Element = ReadRef(ref r, typeCount, nesting + 1);
                break;
        }
        return result;
    }
}
