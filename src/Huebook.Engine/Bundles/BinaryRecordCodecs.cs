/*
 * Turns records into compact bytes and back, using a stored schema of field names and kinds so
 * that data can still be read after a record type has changed. CodecCache.Get builds a codec per
 * type and shares it between threads. To write, the root codec goes first to
 * SchemaWriter.Register, which gives it index 0; WriteTo then stores the schema and WriteRoot the
 * values. To read, SchemaReader.Read yields a Schema, a ReadContext wraps it, and ReadRoot follows
 * RecordPlans that send stored values to fields or skip them. Values carry no kind of their own,
 * so reading depends wholly on the schema.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

/// <summary>
/// The numeric values are stored as bytes in the schema, so inserting or reordering members changes
/// the meaning of data already written. SchemaReader also relies on the order: List must stay last,
/// and SByte to UInt64 must stay one unbroken run, the range allowed under an enum.
/// </summary>
internal enum Kind : byte
{
    Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String,
    Vector2, Vector3, Vector4, Quaternion, Color, Color32, Rect, Enum, Record, Array, List,
}

/// <summary>A stored value's type as the schema describes it.</summary>
internal sealed class SchemaRef
{
    public Kind Kind;
    public Kind Underlying; // enums
    public int Record = -1; // records: index in the schema
    public SchemaRef? Element; // arrays and lists

    /// <summary>
    /// Gives the stored size in bytes, or -1 where the size depends on the value or, for Enum, on
    /// the underlying kind. The sizes must equal those of the types in memory, which the
    /// UnmanagedCodec constructor checks.
    /// </summary>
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

    /// <summary>
    /// An enum takes the size of its underlying kind, so one over Int16 gives 2. A result of -1
    /// tells Skip that it has to walk the value instead of jumping over it.
    /// </summary>
    public int FixedSize() => Kind == Kind.Enum ? FixedSize(Underlying) : FixedSize(Kind);
}

internal sealed class SchemaType
{
    /// <summary>
    /// MakePlan compares field names and kinds but not this name, so renaming a record type does
    /// not change how its fields are matched.
    /// </summary>
    public string Name = "";
    /// <summary>
    /// Runs parallel to FieldTypes, in the order in which the values lie in the data.
    /// </summary>
    public string[] FieldNames = [];
    public SchemaRef[] FieldTypes = [];
}

internal sealed class Schema
{
    /// <summary>
    /// Records refer to each other by index in this array. Index 0 must be the root, because
    /// ReadRoot starts there.
    /// </summary>
    public SchemaType[] Types = [];
}

// ---- reading and writing bytes ----

internal sealed class BinWriter
{
    private byte[] buffer = new byte[4096];
    private int length;

    /// <summary>
    /// Reserves the next bytes and returns them for the caller to fill. Fill the span before the
    /// next Take: growth moves the buffer to a new array, and later writes to an old span would be
    /// lost.
    /// </summary>
    public Span<byte> Take(int count)
    {
        if (length + count > buffer.Length)
        {
            // At least doubling keeps the number of copies low. With 4000 of 4096 bytes used, a
            // request for 200 grows the buffer to 8192. The sum is done in long so that it cannot
            // wrap before the limit is checked.
            long wanted = Math.Max((long)buffer.Length * 2, (long)length + count);
            if (wanted > Array.MaxLength) throw new InvalidOperationException("The record is too large to store.");
            Array.Resize(ref buffer, (int)wanted);
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void Byte(byte b) => Take(1)[0] = b;

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the top bit set while more follow. For 300
    /// the first byte is 0xAC (low bits 0x2C plus the flag) and the second is 0x02; values below
    /// 128 take one byte.
    /// </summary>
    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void Count(int count) => VarUInt((uint)count);

    /// <summary>
    /// Stores the UTF-8 byte length plus one, then the bytes, so "ab" becomes 3, 0x61, 0x62. Null
    /// is written as an empty string, a single byte 1, and therefore reads back as "" rather than
    /// null.
    /// </summary>
    public void String(string? text)
    {
        text ??= "";
        int n = Encoding.UTF8.GetByteCount(text);
        VarUInt((uint)n + 1);
        Encoding.UTF8.GetBytes(text, Take(n));
    }

    /// <summary>
    /// Copies the value as it lies in memory, in the machine's own byte order; BinReader.Value
    /// reads it back the same way.
    /// </summary>
    public void Value<T>(T value) where T : unmanaged => MemoryMarshal.Write(Take(Unsafe.SizeOf<T>()), in value);

    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
}

/// <summary>
/// Holds its own position, so it must be passed by ref: a method given a copy would advance the
/// copy and leave the caller at the old place.
/// </summary>
internal ref struct BinReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public BinReader(ReadOnlySpan<byte> data, int start)
    {
        this.data = data;
        position = start;
    }

    public readonly bool AtEnd => position == data.Length;

    public readonly int Remaining => data.Length - position;

    /// <summary>
    /// Returns a view of the data, not a copy. All reading passes through here, so this one check
    /// keeps every read within the data.
    /// </summary>
    public ReadOnlySpan<byte> Take(int count)
    {
        // Compared as unsigned, a negative count becomes a huge one and fails the same test as a
        // count that is too long.
        if ((uint)count > (uint)(data.Length - position)) throw new InvalidDataException("The record ends too early.");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    /// <summary>
    /// Undoes BinWriter.VarUInt: 0xAC, 0x02 gives 0x2C + (2 &lt;&lt; 7) = 300. Shifts run from 0 to
    /// 28, so a fifth byte that still has its top bit set is refused.
    /// </summary>
    public uint VarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new InvalidDataException("A length in the record is malformed.");
    }

    /// <summary>A count of items of at least <paramref name="minSize"/> bytes each, checked against the data left.</summary>
    public int Count(int minSize)
    {
        uint n = VarUInt();
        // Callers allocate from the result, so a damaged count must fail here before it can ask
        // for a huge array. With 10 bytes left and a minSize of 4, a count of 3 would need 12 and
        // is refused. Where minSize gives no bound, the limit is 1,048,576 items.
        if (n > int.MaxValue || (minSize > 0 ? (long)n * minSize > Remaining : n > 1 << 20))
            throw new InvalidDataException("A length in the record exceeds the data.");
        return (int)n;
    }

    /// <summary>A count stored as count + 1, 0 standing for null; -1 for null.</summary>
    public int NullableCount(int minSize)
    {
        // A stored 0 gives -1, 1 gives 0 and 4 gives 3. Null is handled before the decrement,
        // since an unsigned 0 would wrap to the largest value.
        uint n = VarUInt();
        if (n == 0) return -1;
        n--;
        if (n > int.MaxValue || (minSize > 0 ? (long)n * minSize > Remaining : n > 1 << 20))
            throw new InvalidDataException("A length in the record exceeds the data.");
        return (int)n;
    }

    public string? String()
    {
        int n = NullableCount(1);
        return n < 0 ? null : Encoding.UTF8.GetString(Take(n));
    }

    public T Value<T>() where T : unmanaged => MemoryMarshal.Read<T>(Take(Unsafe.SizeOf<T>()));
}

// ---- schema ----

internal sealed class SchemaWriter
{
    private readonly List<IRecordCodec> records = new();
    /// <summary>
    /// Keyed by codec instance. This works because CodecCache hands out the same codec for a type
    /// each time.
    /// </summary>
    private readonly Dictionary<IRecordCodec, int> indices = new();

    /// <summary>
    /// Gives the record its index, then registers the records its fields lead to, depth first. The
    /// first call on a new writer gets index 0, which ReadRoot expects to be the root.
    /// </summary>
    public int Register(IRecordCodec record)
    {
        if (indices.TryGetValue(record, out int index)) return index;
        index = records.Count;
        // The index is set before the fields are visited, so a type that refers to itself finds
        // its entry and the recursion ends.
        indices[record] = index;
        records.Add(record);
        foreach (var f in record.FieldCodecs) RegisterNested(f);
        return index;
    }

    /// <summary>
    /// Looks through arrays and lists to the record inside them, so a field holding a list of
    /// arrays of a record still registers that record.
    /// </summary>
    private void RegisterNested(Codec codec)
    {
        if (codec is IRecordCodec r) Register(r);
        else if (codec.Element is { } e) RegisterNested(e);
    }

    /// <summary>
    /// Call after Register: the references written here look up indices that must already exist.
    /// SchemaReader.Read takes the same parts in the same order.
    /// </summary>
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
    /// Writes the kind, followed by what that kind needs: the underlying kind, a record index or
    /// the element's own reference. An array of Int32 becomes the two bytes 21 and 5.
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

internal static class SchemaReader
{
    /// <summary>
    /// Bounds the recursion of ReadRef, so that damaged data cannot exhaust the stack. Sixteen
    /// arrays or lists around an element are accepted, a seventeenth is refused.
    /// </summary>
    private const int MaxNesting = 16;

    public static Schema Read(ref BinReader r)
    {
        // A type takes at least two bytes, one for its name's length and one for its field count.
        // A field likewise needs at least a name length and a kind, hence the same minimum below.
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
                // The total type count is passed rather than the number read so far, because a
                // field may refer to a type that comes later in the schema.
                type.FieldTypes[f] = ReadRef(ref r, count, 0);
            }
            types[t] = type;
        }
        return new Schema { Types = types };
    }

    private static SchemaRef ReadRef(ref BinReader r, int typeCount, int nesting)
    {
        if (nesting > MaxNesting) throw new InvalidDataException("The record schema nests too deeply.");
        byte k = r.Byte();
        if (k > (byte)Kind.List) throw new InvalidDataException($"The record schema names an unknown kind {k}.");
        var result = new SchemaRef { Kind = (Kind)k };
        switch (result.Kind)
        {
            case Kind.Enum:
                byte u = r.Byte();
                // Accepts only the integer kinds, so the FixedSize of an enum is always positive
                // and Skip can jump over it.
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

/// <summary>
/// The state of one read: the schema, the plans made from it and the current nesting. A failed read
/// leaves Depth raised, so start again with a new context.
/// </summary>
internal sealed class ReadContext
{
    public const int MaxDepth = WriteState.MaxDepth;
    /// <summary>
    /// Keyed by both sides, since one stored type may be read into different record types and one
    /// record type may be filled from different stored types.
    /// </summary>
    private readonly Dictionary<(int, IRecordCodec), RecordPlan> plans = new();

    public ReadContext(Schema schema) => Schema = schema;

    public Schema Schema { get; }

    /// <summary>
    /// Counts the records now open. RecordCodec.Read and Skip both raise it, so nesting is limited
    /// across read and skipped records together.
    /// </summary>
    public int Depth;

    public RecordPlan Plan(int schemaIndex, IRecordCodec codec)
    {
        if (!plans.TryGetValue((schemaIndex, codec), out var plan))
        {
            plan = codec.MakePlan(Schema.Types[schemaIndex]);
            plans[(schemaIndex, codec)] = plan;
        }
        return plan;
    }

    /// <summary>
    /// Moves past one value without building it. It must consume exactly the bytes the writer
    /// produced, or the fields after it would be read from the wrong place.
    /// </summary>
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
                // An element size of -1 becomes a minimum of 1, as even an empty string or a null
                // record takes a byte.
                int n = r.NullableCount(Math.Max(elementSize, 1));
                if (n <= 0) return;
                if (elementSize > 0)
                {
                    r.Take(checked(n * elementSize));
                    return;
                }
                for (int i = 0; i < n; i++) Skip(ref r, type.Element);
                return;
            case Kind.Record:
                if (++Depth > MaxDepth) throw new InvalidDataException("Records nest too deeply.");
                // The leading byte is 0 for a null record, which has no fields after it.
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

// ---- codecs ----

internal abstract class Codec
{
    public abstract Type Type { get; }
    public abstract Kind Kind { get; }
    /// <summary>
    /// Has a meaning only for Kind.Enum; SchemaWriter does not look at it for other kinds.
    /// </summary>
    public virtual Kind Underlying => Kind.Int32;
    public virtual Codec? Element => null;

    /// <summary>Whether a stored value of <paramref name="stored"/> can be read by this codec.</summary>
    public abstract bool Accepts(SchemaRef stored);
}

internal abstract class Codec<T> : Codec
{
    public override Type Type => typeof(T);
    /// <summary>
    /// The depth is the number of records around the value. Only RecordCodec raises and checks it;
    /// sequences pass it on unchanged.
    /// </summary>
    public abstract void Write(BinWriter w, T value, int depth);
    public abstract T Read(ref BinReader r, SchemaRef stored, ReadContext context);
}

internal sealed class UnmanagedCodec<T> : Codec<T> where T : unmanaged
{
    public UnmanagedCodec(Kind kind)
    {
        // Values are copied as they lie in memory, so the layout must be exactly what the kind stores.
        if (Unsafe.SizeOf<T>() != SchemaRef.FixedSize(kind))
            throw new InvalidOperationException($"{typeof(T).Name} is {Unsafe.SizeOf<T>()} bytes, not the {SchemaRef.FixedSize(kind)} of {kind}.");
        Kind = kind;
    }

    public override Kind Kind { get; }
    /// <summary>
    /// The kind must match exactly, with no widening. A field changed from int to long does not
    /// take its old value: the plan skips it.
    /// </summary>
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind;
    public override void Write(BinWriter w, T value, int depth) => w.Value(value);
    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.Value<T>();
}

/// <summary>
/// Kept apart from UnmanagedCodec so that any nonzero byte reads as a proper true, instead of being
/// copied into a bool's memory as it is.
/// </summary>
internal sealed class BoolCodec : Codec<bool>
{
    public override Kind Kind => Kind.Bool;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Bool;
    public override void Write(BinWriter w, bool value, int depth) => w.Byte(value ? (byte)1 : (byte)0);
    public override bool Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.Byte() != 0;
}

internal sealed class StringCodec : Codec<string>
{
    public override Kind Kind => Kind.String;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.String;
    public override void Write(BinWriter w, string value, int depth) => w.String(value);
    public override string Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.String()!;
}

/// <summary>
/// Stores the number, not the member's name, so renaming a member is harmless while renumbering
/// changes what stored data means.
/// </summary>
internal sealed class EnumCodec<T, TUnderlying>(Kind underlying) : Codec<T> where T : struct, Enum where TUnderlying : unmanaged
{
    public override Kind Kind => Kind.Enum;
    public override Kind Underlying { get; } = underlying;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Enum && stored.Underlying == Underlying;
    /// <summary>
    /// Reinterprets the bits without conversion. This holds only while TUnderlying is the enum's
    /// real underlying type, which CodecCache.Build sees to.
    /// </summary>
    public override void Write(BinWriter w, T value, int depth) => w.Value(Unsafe.As<T, TUnderlying>(ref value));

    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        var raw = r.Value<TUnderlying>();
        return Unsafe.As<TUnderlying, T>(ref raw);
    }
}

/// <summary>Arrays and lists share one stored form: a count, then the elements (a block for fixed-size ones).</summary>
internal abstract class SequenceCodec<TSeq, TElement>(Codec<TElement> element) : Codec<TSeq>
{
    protected readonly Codec<TElement> element = element;
    /// <summary>
    /// True when the elements can be copied as one piece of memory. Bools are left out so that each
    /// byte is normalised by BoolCodec; enums also go one by one.
    /// </summary>
    protected readonly bool block = element.Kind is not (Kind.Bool or Kind.String or Kind.Enum or Kind.Record or Kind.Array or Kind.List)
        && SchemaRef.FixedSize(element.Kind) > 0;

    public override Codec? Element => element;

    /// <summary>
    /// Arrays and lists accept each other's data, so a field may change between T[] and
    /// List&lt;T&gt; and still load, provided the element kinds match.
    /// </summary>
    public override bool Accepts(SchemaRef stored) => stored.Kind is Kind.Array or Kind.List && element.Accepts(stored.Element!);

    protected void WriteElements(BinWriter w, ReadOnlySpan<TElement> items, int depth)
    {
        // The count is stored plus one, so two Vector3 values become the byte 3 and a block of 24
        // bytes. A 0, which would mean null, is not written here.
        w.VarUInt((uint)items.Length + 1);
        if (block)
        {
            int bytes = items.Length * Unsafe.SizeOf<TElement>();
            MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<TElement, byte>(ref MemoryMarshal.GetReference(items)), bytes).CopyTo(w.Take(bytes));
            return;
        }
        foreach (var item in items) element.Write(w, item, depth);
    }

    protected void ReadElements(ref BinReader r, Span<TElement> items, SchemaRef stored, ReadContext context)
    {
        if (block)
        {
            int bytes = items.Length * Unsafe.SizeOf<TElement>();
            r.Take(bytes).CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.As<TElement, byte>(ref MemoryMarshal.GetReference(items)), bytes));
            return;
        }
        for (int i = 0; i < items.Length; i++) items[i] = element.Read(ref r, stored.Element!, context);
    }

    // Every stored element takes at least one byte, which bounds a count by the data left.
    protected int ReadCount(ref BinReader r, SchemaRef stored) =>
        r.NullableCount(block ? Unsafe.SizeOf<TElement>() : Math.Max(stored.Element!.FixedSize(), 1));
}

internal sealed class ArrayCodec<TElement>(Codec<TElement> element) : SequenceCodec<TElement[], TElement>(element)
{
    public override Kind Kind => Kind.Array;

    // A null array is stored as an empty one, as in the JSON form.
    public override void Write(BinWriter w, TElement[] value, int depth) => WriteElements(w, value ?? [], depth);

    public override TElement[] Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        int n = ReadCount(ref r, stored);
        // Null comes back only from a stored 0. WriteElements does not produce one, so an array
        // written as null returns as an empty one.
        if (n < 0) return null!;
        if (n == 0) return [];
        var items = new TElement[n];
        ReadElements(ref r, items, stored, context);
        return items;
    }
}

internal sealed class ListCodec<TElement>(Codec<TElement> element) : SequenceCodec<List<TElement>, TElement>(element)
{
    public override Kind Kind => Kind.List;

    /// <summary>
    /// The span is the list's own storage, so nothing may add to or remove from the list while its
    /// elements are being written, including a record's OnBeforeSerialize callback.
    /// </summary>
    public override void Write(BinWriter w, List<TElement> value, int depth) =>
        WriteElements(w, value is null ? [] : CollectionsMarshal.AsSpan(value), depth);

    public override List<TElement> Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        int n = ReadCount(ref r, stored);
        if (n < 0) return null!;
        var list = new List<TElement>(n);
        // Sets the length first so that the span covers all n elements and they can be filled in
        // place. If reading fails, the partly filled list is not returned.
        CollectionsMarshal.SetCount(list, n);
        ReadElements(ref r, CollectionsMarshal.AsSpan(list), stored, context);
        return list;
    }
}

/// <summary>
/// Lets schema and cache code handle a RecordCodec without knowing its T.
/// </summary>
internal interface IRecordCodec
{
    Type Type { get; }
    IReadOnlyList<string> FieldNames { get; }
    IReadOnlyList<Codec> FieldCodecs { get; }
    RecordPlan MakePlan(SchemaType stored);
    void WriteRoot(BinWriter w, object value);
    object ReadRoot(ref BinReader r, ReadContext context);
}

/// <summary>
/// One field of a record, reached through an untyped owner. For a struct, the owner is its box,
/// which Read changes in place.
/// </summary>
internal abstract class FieldAccess
{
    public abstract string Name { get; }
    public abstract Codec Codec { get; }
    public abstract void Write(BinWriter w, object owner, int depth);
    public abstract void Read(ref BinReader r, object owner, SchemaRef stored, ReadContext context);
}

internal sealed class FieldAccess<TField> : FieldAccess
{
    private readonly Codec<TField> codec;
    private readonly Func<object, TField> get;
    private readonly Action<object, TField> set;

    public FieldAccess(FieldBinding binding, Codec<TField> codec, Func<object, TField> get, Action<object, TField> set)
    {
        Name = binding.Name;
        this.codec = codec;
        this.get = get;
        this.set = set;
    }

    public override string Name { get; }
    public override Codec Codec => codec;
    public override void Write(BinWriter w, object owner, int depth) => codec.Write(w, get(owner), depth);

    public override void Read(ref BinReader r, object owner, SchemaRef stored, ReadContext context) =>
        set(owner, codec.Read(ref r, stored, context));
}

/// <summary>How the fields of one stored type land in one record type: read into a field, or skipped.</summary>
internal sealed class RecordPlan
{
    public required FieldAccess?[] Targets { get; init; }
    public required SchemaRef[] Stored { get; init; }
}

/// <summary>
/// Set up in steps, because record types may refer to each other: CodecCache constructs it empty,
/// calls Initialize once the field codecs exist, and Complete once the whole group is initialised.
/// </summary>
internal sealed class RecordCodec<T> : Codec<T>, IRecordCodec
{
    private static readonly bool IsCallbackReceiver = typeof(ISerializationCallbackReceiver).IsAssignableFrom(typeof(T));
    private IRecordHandler handler = null!;
    private FieldAccess[] fields = [];
    private string[] names = [];
    private Codec[] codecs = [];
    /// <summary>
    /// Says whether a null is stored as the byte 0 or as a default instance. True for types that
    /// can contain themselves.
    /// </summary>
    private bool nullAsNull;

    public override Kind Kind => Kind.Record;
    public IReadOnlyList<string> FieldNames => names;
    public IReadOnlyList<Codec> FieldCodecs => codecs;

    public void Initialize(IRecordHandler recordHandler, FieldAccess[] accesses)
    {
        handler = recordHandler;
        fields = accesses;
        names = accesses.Select(a => a.Name).ToArray();
        codecs = accesses.Select(a => a.Codec).ToArray();
    }

    /// <summary>
    /// Must wait until the other records built with this one are initialised, since it walks their
    /// field codecs, which are empty before that.
    /// </summary>
    public void Complete() => nullAsNull = CanContainItself();

    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Record;

    /// <summary>
    /// Matches fields by exact name, then by kind. If the data holds a and b and the type has b and
    /// c, a is skipped, b is read and c keeps what CreateInstance gave it.
    /// </summary>
    public RecordPlan MakePlan(SchemaType stored)
    {
        var targets = new FieldAccess?[stored.FieldNames.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            foreach (var f in fields)
            {
                if (f.Name != stored.FieldNames[i]) continue;
                // A field with the right name but another kind leaves the target null, so its
                // stored value is skipped rather than misread.
                if (f.Codec.Accepts(stored.FieldTypes[i])) targets[i] = f;
                break;
            }
        }
        return new RecordPlan { Targets = targets, Stored = stored.FieldTypes };
    }

    public void WriteRoot(BinWriter w, object value) => Write(w, (T)value, 0);

    public object ReadRoot(ref BinReader r, ReadContext context) =>
        Read(ref r, new SchemaRef { Kind = Kind.Record, Record = 0 }, context)
        ?? throw new InvalidDataException($"Cannot read {typeof(T).Name}: the record is empty.");

    public override void Write(BinWriter w, T value, int depth)
    {
        // A reference cycle has no natural end, so this limit turns it into an exception instead
        // of a stack overflow.
        if (++depth > WriteState.MaxDepth)
            throw new JsonFormatException($"Objects nested deeper than {WriteState.MaxDepth} levels in {typeof(T).Name} (a reference cycle?).");
        object? source = value;
        if (source is null)
        {
            // For a class with a field of its own type, storing a default instance in place of
            // null would bring up another null inside it, and so on to the depth limit. The byte 0
            // ends the chain.
            if (nullAsNull)
            {
                w.Byte(0);
                return;
            }
            source = handler.CreateInstance(); // a missing nested record is stored as a default one, as in JSON
        }
        // Runs before the fields are read, so values the callback prepares are stored. For a
        // struct it works on the boxed copy, and the caller's value stays as it was.
        if (IsCallbackReceiver) ((ISerializationCallbackReceiver)source).OnBeforeSerialize();
        w.Byte(1);
        foreach (var f in fields) f.Write(w, source, depth);
    }

    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        if (r.Byte() == 0) return default!;
        if (++context.Depth > ReadContext.MaxDepth) throw new InvalidDataException("Records nest too deeply.");
        var plan = context.Plan(stored.Record, this);
        object target = handler.CreateInstance();
        var targets = plan.Targets;
        var types = plan.Stored;
        // Goes by the stored fields, not the type's own, since that is the order of the data.
        // Fields with no stored value keep what CreateInstance set.
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] is { } field) field.Read(ref r, target, types[i], context);
            else context.Skip(ref r, types[i]);
        }
        // Comes after all fields are in place. Nested records have finished their own AfterRead by
        // then, as they are read inside the loop.
        handler.AfterRead(target);
        context.Depth--;
        return (T)target;
    }

    /// <summary>
    /// Searches the records reachable through fields for this one. Arrays and lists are not
    /// followed: a null one is stored empty, so the default instances end there.
    /// </summary>
    private bool CanContainItself()
    {
        var seen = new HashSet<Codec>();
        var pending = new Stack<Codec>(codecs);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (next is IRecordCodec r)
            {
                if (next.Type.IsValueType) continue;
                if (ReferenceEquals(next, this)) return true;
                // Stops the search from circling in a loop that does not include this type, such
                // as B and C referring to each other below A.
                if (!seen.Add(next)) continue;
                foreach (var c in r.FieldCodecs) pending.Push(c);
            }
        }
        return false;
    }
}

internal static class CodecCache
{
    /// <summary>
    /// A null value is an answer too: it records that a type has no codec, so the search is not
    /// repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Codec?> Codecs = new();
    private static readonly object BuildLock = new();

    /// <summary>
    /// To add a built-in type, give it a Kind, a FixedSize and an entry here. A size that differs
    /// from the type's size in memory throws and leaves the whole cache unusable.
    /// </summary>
    static CodecCache()
    {
        Add(new BoolCodec());
        Add(new UnmanagedCodec<sbyte>(Kind.SByte));
        Add(new UnmanagedCodec<byte>(Kind.Byte));
        Add(new UnmanagedCodec<short>(Kind.Int16));
        Add(new UnmanagedCodec<ushort>(Kind.UInt16));
        Add(new UnmanagedCodec<int>(Kind.Int32));
        Add(new UnmanagedCodec<uint>(Kind.UInt32));
        Add(new UnmanagedCodec<long>(Kind.Int64));
        Add(new UnmanagedCodec<ulong>(Kind.UInt64));
        Add(new UnmanagedCodec<float>(Kind.Single));
        Add(new UnmanagedCodec<double>(Kind.Double));
        Add(new StringCodec());
        Add(new UnmanagedCodec<Vector2>(Kind.Vector2));
        Add(new UnmanagedCodec<Vector3>(Kind.Vector3));
        Add(new UnmanagedCodec<Vector4>(Kind.Vector4));
        Add(new UnmanagedCodec<Quaternion>(Kind.Quaternion));
        Add(new UnmanagedCodec<Color>(Kind.Color));
        Add(new UnmanagedCodec<Color32>(Kind.Color32));
        Add(new UnmanagedCodec<Rect>(Kind.Rect));
    }

    private static void Add(Codec codec) => Codecs[codec.Type] = codec;

    /// <summary>
    /// Returns null for a type that cannot be stored. Known types are answered without the lock;
    /// others are looked up again inside it, as another thread may have built them meanwhile.
    /// </summary>
    public static Codec? Get(Type type)
    {
        if (Codecs.TryGetValue(type, out var codec)) return codec;
        lock (BuildLock)
        {
            if (Codecs.TryGetValue(type, out codec)) return codec;
            var building = new Dictionary<Type, Codec?>();
            var records = new List<Action>();
            codec = Build(type, building, records);
            // Completion comes before publishing, so other threads do not see a record codec that
            // is half set up. If building throws, nothing from this group enters the cache.
            foreach (var complete in records) complete();
            foreach (var (t, c) in building) Codecs[t] = c;
            return codec;
        }
    }

    /// <summary>
    /// Looks in the published codecs, then in those under construction, which is how a type that
    /// refers to itself finds its unfinished codec.
    /// </summary>
    private static Codec? Resolve(Type type, Dictionary<Type, Codec?> building, List<Action> records)
    {
        if (Codecs.TryGetValue(type, out var codec)) return codec;
        if (building.TryGetValue(type, out codec)) return codec;
        return Build(type, building, records);
    }

    private static Codec? Build(Type type, Dictionary<Type, Codec?> building, List<Action> records)
    {
        Codec? codec = null;
        if (type.IsEnum)
        {
            var (kind, underlying) = Type.GetTypeCode(Enum.GetUnderlyingType(type)) switch
            {
                TypeCode.SByte => (Kind.SByte, typeof(sbyte)),
                TypeCode.Byte => (Kind.Byte, typeof(byte)),
                TypeCode.Int16 => (Kind.Int16, typeof(short)),
                TypeCode.UInt16 => (Kind.UInt16, typeof(ushort)),
                TypeCode.UInt32 => (Kind.UInt32, typeof(uint)),
                TypeCode.Int64 => (Kind.Int64, typeof(long)),
                TypeCode.UInt64 => (Kind.UInt64, typeof(ulong)),
                _ => (Kind.Int32, typeof(int)),
            };
            codec = (Codec)Activator.CreateInstance(typeof(EnumCodec<,>).MakeGenericType(type, underlying), kind)!;
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            // An element type without a codec leaves this null, and the array is then recorded as
            // unsupported as well. Lists do the same.
            if (Resolve(type.GetElementType()!, building, records) is { } element)
                codec = (Codec)Activator.CreateInstance(typeof(ArrayCodec<>).MakeGenericType(element.Type), element)!;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (Resolve(type.GetGenericArguments()[0], building, records) is { } element)
                codec = (Codec)Activator.CreateInstance(typeof(ListCodec<>).MakeGenericType(element.Type), element)!;
        }
        else if (HandlerCache.GetRecord(type) is { } handler)
        {
            // The same fields, in the same order, as the JSON form.
            var record = (Codec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type))!;
            building[type] = record; // registered before its fields, so a type may refer to itself
            var accesses = new List<FieldAccess>();
            foreach (var binding in handler.Fields)
            {
                var fieldCodec = Resolve(binding.Field.FieldType, building, records);
                // A field whose type has no codec is left out of both schema and data, without an
                // error.
                if (fieldCodec is null) continue;
                accesses.Add(MakeAccess(type, binding, fieldCodec));
            }
            // The type argument int serves only to let nameof compile; the method is taken from
            // the record's real type.
            var init = record.GetType().GetMethod(nameof(RecordCodec<int>.Initialize))!;
            init.Invoke(record, [handler, accesses.ToArray()]);
            var complete = record.GetType().GetMethod(nameof(RecordCodec<int>.Complete))!;
            records.Add(() => complete.Invoke(record, null));
            return record;
        }
        building[type] = codec;
        return codec;
    }

    /// <summary>
    /// Steps from a runtime Type to the generic MakeTypedAccess, so that reading and writing need
    /// no reflection and do not box field values.
    /// </summary>
    private static FieldAccess MakeAccess(Type owner, FieldBinding binding, Codec codec)
    {
        var make = typeof(CodecCache).GetMethod(nameof(MakeTypedAccess), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(binding.Field.FieldType);
        return (FieldAccess)make.Invoke(null, [owner, binding, codec])!;
    }

    private static FieldAccess MakeTypedAccess<TField>(Type owner, FieldBinding binding, Codec codec)
    {
        var field = binding.Field;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TField), "value");
        // Unbox points into the box, so an assignment changes the struct that the reader returns.
        // Convert would yield a copy for a struct, which could not be assigned through.
        Expression instance = owner.IsValueType
            ? Expression.Unbox(target, owner)
            : Expression.Convert(target, owner);
        var access = Expression.Field(instance, field);
        var get = Expression.Lambda<Func<object, TField>>(access, target).Compile();
        var set = Expression.Lambda<Action<object, TField>>(
            Expression.Assign(access, value), target, value).Compile();
        return new FieldAccess<TField>(binding, (Codec<TField>)codec, get, set);
    }
}
