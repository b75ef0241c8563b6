/*
 * Moves one field between a record and JSON through a getter and setter compiled in the
 * constructor. Compiling is costly, so an instance is meant to be kept and reused for many
 * records.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Huebook.Engine.Json;

internal sealed class FieldBinding<TField> : FieldBinding
{
    private readonly JsonHandler<TField> handler;
    private readonly Func<object, TField> get;
    private readonly Action<object, TField> set;

    public FieldBinding(Type owner, FieldInfo field, JsonHandler handler) : base(field)
    {
        this.handler = (JsonHandler<TField>)handler;
        // Typed delegates keep value fields unboxed on the hot path (thousands of records per picture).
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TField), "value");
        // For a struct, Unbox gives a reference into the box, so the setter changes the caller's
        // boxed record; a plain unboxing conversion would yield a copy and lose the write. Callers
        // must therefore keep passing the same box while they fill it.
        Expression instance = owner.IsValueType ? Expression.Unbox(target, owner) : Expression.Convert(target, owner);
        var access = Expression.Field(instance, field);
        get = Expression.Lambda<Func<object, TField>>(access, target).Compile();
        set = Expression.Lambda<Action<object, TField>>(Expression.Assign(access, value), target, value).Compile();
    }

    public override JsonHandler Handler => handler;

    public override void ReadInto(object target, ref Utf8JsonReader reader) => set(target, handler.Read(ref reader, Name));

    public override void WriteFrom(object source, Utf8JsonWriter writer, WriteState state)
    {
        writer.WritePropertyName(EncodedName);
        handler.Write(writer, get(source), state);
    }
}
