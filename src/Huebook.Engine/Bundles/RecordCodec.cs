/*
 * Stores an object as a presence byte followed by its fields in order, and reads it back through a
 * plan that matches stored fields by name. CodecCache creates the codec empty, calls Initialize,
 * then calls Complete once all records of the build are initialized; only after that is it ready
 * for use. Nested records come back through Write and Read, which limit the depth.
 */
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

internal sealed class RecordCodec<T> : Codec<T>, IRecordCodec
{
    private static readonly bool isCallbackReceiver = typeof(ISerializationCallbackReceiver).IsAssignableFrom(typeof(T));
    private IRecordHandler handler = null!;
    private FieldAccess[] fields = [];
    private string[] names = [];
    private Codec[] codecs = [];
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

    public void Complete() => nullAsNull = CanContainItself();

    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Record;

    /// <summary>
    /// Gives one target per stored field. With stored X (Int32) and Y (String) but fields int X and
    /// float Y, the targets are X and null, so Y is skipped. A field absent from the stored type is
    /// never set, so it starts as CreateInstance left it.
    /// </summary>
    public RecordPlan MakePlan(SchemaType stored)
    {
        var targets = new FieldAccess?[stored.FieldNames.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            foreach (var f in fields)
            {
                if (f.Name != stored.FieldNames[i]) continue;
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
        if (++depth > WriteState.MaxDepth)
            throw new JsonFormatException($"Objects nested deeper than {WriteState.MaxDepth} levels in {typeof(T).Name} (a reference cycle?).");
        object? source = value;
        if (source is null)
        {
            if (nullAsNull)
            {
                w.Byte(0);
                return;
            }
            source = handler.CreateInstance(); // a missing nested record is stored as a default one, as in JSON
        }
        // For a struct, source is a boxed copy: the callback changes that copy, and the fields
        // below are written from it.
        if (isCallbackReceiver) ((ISerializationCallbackReceiver)source).OnBeforeSerialize();
        w.Byte(1);
        foreach (var f in fields) f.Write(w, source, depth);
    }

    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        if (r.Byte() == 0) return default!;
        if (++context.Depth > ReadContext.MaxDepth) throw new InvalidDataException("Records nest too deeply.");
        var plan = context.Plan(stored.Record, this);
        // Held as object so that a struct is filled inside its box; the final cast copies it out.
        object target = handler.CreateInstance();
        var targets = plan.Targets;
        var types = plan.Stored;
        for (int i = 0; i < targets.Length; i++)
        {
            // A value without a target must still be consumed, or the next field would start at
            // the wrong byte.
            if (targets[i] is { } field) field.Read(ref r, target, types[i], context);
            else context.Skip(ref r, types[i]);
        }
        handler.AfterRead(target);
        context.Depth--;
        return (T)target;
    }

    /// <summary>
    /// Follows record fields and returns true on meeting this codec again, as for a Node class with
    /// a Node field, where replacing each null with a default Node would not end. Lists are not
    /// followed, since ListCodec stores a null list as empty.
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
                if (!seen.Add(next)) continue;
                foreach (var c in r.FieldCodecs) pending.Push(c);
            }
        }
        return false;
    }
}
