using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>A class or struct stored as a JSON object of its fields.</summary>
internal sealed class RecordHandler<T> : JsonHandler<T>, IRecordHandler
{
    private static readonly bool isCallbackReceiver = typeof(ISerializationCallbackReceiver).IsAssignableFrom(typeof(T));
    private FieldBinding[] fields = [];
    private Func<object> factory = null!;
    private bool writeNullAsNull;

    Type IRecordHandler.Type => typeof(T);
    public IReadOnlyList<FieldBinding> Fields => fields;

    public void Initialize(Func<Type, JsonHandler?> resolve)
    {
        factory = BuildFactory();
        var bindings = new List<FieldBinding>();
        foreach (var level in Hierarchy(typeof(T)))
        {
            var declared = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (p, q) => p.MetadataToken.CompareTo(q.MetadataToken));
            foreach (var field in declared)
            {
                if (!IsStored(field)) continue;
                var handler = resolve(field.FieldType);
                if (handler is null) continue; // unsupported kinds (dictionaries, interfaces, delegates) are not stored
                var binding = FieldBinding.Create(typeof(T), field, handler);
                // A field hidden by a derived one of the same name keeps its place but yields to the derived field.
                int hidden = bindings.FindIndex(b => b.Name == binding.Name);
                if (hidden >= 0) bindings[hidden] = binding;
                else bindings.Add(binding);
            }
        }
        fields = bindings.ToArray();
    }

    /// <summary>Called once every handler reachable from this one is initialised.</summary>
    public void Complete() => writeNullAsNull = CanContainItself();

    private static bool IsStored(FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), inherit: true);
    }

    private static List<Type> Hierarchy(Type type)
    {
        var levels = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType) && !HandlerCache.IsFrameworkType(t); t = t.BaseType)
            levels.Add(t);
        levels.Reverse();
        return levels;
    }

    private static Func<object> BuildFactory()
    {
        var type = typeof(T);
        if (type.IsValueType)
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            return Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
        // Without a parameterless constructor the fields start at their zero values.
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }

    // A null field of a type that can contain itself is written as null: expanding it into a default object
    // would never end.
    private bool CanContainItself()
    {
        var seen = new HashSet<IRecordHandler>();
        var pending = new Stack<IRecordHandler>();
        foreach (var f in fields)
            if (f.Handler is IRecordHandler r && !r.Type.IsValueType) pending.Push(r);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (ReferenceEquals(next, this)) return true;
            if (!seen.Add(next)) continue;
            foreach (var f in next.Fields)
                if (f.Handler is IRecordHandler r && !r.Type.IsValueType) pending.Push(r);
        }
        return false;
    }

    public object CreateInstance() => factory();

    public override T Read(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Null && !typeof(T).IsValueType) return default!;
        if (reader.TokenType != JsonTokenType.StartObject) throw JsonErrors.WrongKind(ref reader, field, "an object");
        object target = factory();
        ReadMembers(target, ref reader);
        AfterRead(target);
        return (T)target;
    }

    public void ReadMembers(object target, ref Utf8JsonReader reader)
    {
        int expected = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var binding = Find(ref reader, ref expected);
            reader.Read();
            if (binding is null) reader.Skip(); // unknown keys are ignored, nested values included
            else binding.ReadInto(target, ref reader);
        }
    }

    // Stored documents list their keys in declaration order, so the next field is tried first; names are
    // compared on the raw bytes, so reading a key allocates nothing.
    private FieldBinding? Find(ref Utf8JsonReader reader, ref int expected)
    {
        var all = fields;
        for (int i = 0; i < all.Length; i++)
        {
            int index = expected + i;
            if (index >= all.Length) index -= all.Length;
            if (reader.ValueTextEquals(all[index].Utf8Name))
            {
                expected = index + 1;
                return all[index];
            }
        }
        return null;
    }

    public void AfterRead(object target)
    {
        if (isCallbackReceiver) ((ISerializationCallbackReceiver)target).OnAfterDeserialize();
    }

    public override void Write(Utf8JsonWriter writer, T value, WriteState state)
    {
        object? source = value;
        if (source is null)
        {
            if (writeNullAsNull)
            {
                writer.WriteNullValue();
                return;
            }
            source = factory(); // a missing nested record is stored as a default one
        }
        WriteObject(writer, source, state);
    }

    public void WriteObject(Utf8JsonWriter writer, object source, WriteState state)
    {
        if (++state.Depth > WriteState.MaxDepth)
            throw new JsonFormatException($"Objects nested deeper than {WriteState.MaxDepth} levels in {typeof(T).Name} (a reference cycle?).");
        if (isCallbackReceiver) ((ISerializationCallbackReceiver)source).OnBeforeSerialize();
        writer.WriteStartObject();
        foreach (var field in fields)
            field.WriteFrom(source, writer, state);
        writer.WriteEndObject();
        state.Depth--;
    }
}
