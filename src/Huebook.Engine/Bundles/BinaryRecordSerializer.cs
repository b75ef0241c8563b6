namespace Huebook.Engine.Bundles;

/// <summary>
/// The compact stored form of data records: the same fields as the JSON form, chosen by the same rules
/// and kept in the same order, with their names in a schema at the start of the data. Reading matches
/// fields by name, so, as with JSON, fields missing from the data keep the values the record was
/// constructed with and stored fields the record no longer has are skipped. Arrays of numbers and
/// vectors are stored as blocks, which is what makes large pictures quick to read.
/// </summary>
public static class BinaryRecordSerializer
{
    /// <summary>The first bytes of every record written here.</summary>
    public static ReadOnlySpan<byte> Magic => "HBR1"u8;

    public static bool HasMagic(ReadOnlySpan<byte> data) => data.StartsWith(Magic);

    public static byte[] ToBytes(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        RequireLittleEndian();
        var codec = CodecCache.Get(obj.GetType()) as IRecordCodec
            ?? throw new ArgumentException($"{obj.GetType()} is not stored as a record: only classes and structs of fields are.", nameof(obj));
        var writer = new BinWriter();
        writer.Bytes(Magic);
        var schema = new SchemaWriter();
        schema.Register(codec);
        schema.WriteTo(writer);
        codec.WriteRoot(writer, obj);
        return writer.ToArray();
    }

    public static T FromBytes<T>(ReadOnlySpan<byte> data) => (T)FromBytes(data, typeof(T));

    /// <summary>Reads a record of <paramref name="type"/>; damaged or foreign data raises <see cref="InvalidDataException"/>.</summary>
    public static object FromBytes(ReadOnlySpan<byte> data, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        RequireLittleEndian();
        var codec = CodecCache.Get(type) as IRecordCodec
            ?? throw new ArgumentException($"{type} is not stored as a record: only classes and structs of fields are.", nameof(type));
        if (!HasMagic(data)) throw new InvalidDataException($"Cannot read {type.Name}: not a binary record.");
        var reader = new BinReader(data, Magic.Length);
        var schema = SchemaReader.Read(ref reader);
        if (schema.Types.Length == 0) throw new InvalidDataException($"Cannot read {type.Name}: the schema is empty.");
        var context = new ReadContext(schema);
        object result;
        try
        {
            result = codec.ReadRoot(ref reader, context);
        }
        catch (Json.JsonFormatException e)
        {
            // A record's after-read check speaks of its stored form; to callers it is damaged data like any other.
            throw new InvalidDataException($"Cannot read {type.Name}: {e.Message}", e);
        }
        if (!reader.AtEnd) throw new InvalidDataException($"Cannot read {type.Name}: unexpected data after the record.");
        return result;
    }

    private static void RequireLittleEndian()
    {
        // Blocks are stored as they lie in memory; every platform the application runs on is little-endian.
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("Binary records need a little-endian machine.");
    }
}
