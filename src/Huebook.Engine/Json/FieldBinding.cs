/*
 * Ties a record's field to its JSON name and handler. Record code can work with this untyped base,
 * while the generic subclass made by Create does the typed reading and writing.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>One stored field of a record: its name and typed accessors compiled once per type.</summary>
internal abstract class FieldBinding
{
    protected FieldBinding(FieldInfo field)
    {
        Field = field;
        // The attribute's name wins over the field's own, and all three name forms derive from
        // this one, so they cannot disagree.
        Name = field.GetCustomAttribute<SerializedNameAttribute>()?.Name ?? field.Name;
        Utf8Name = Encoding.UTF8.GetBytes(Name);
        EncodedName = JsonEncodedText.Encode(Name);
    }

    public FieldInfo Field { get; }
    public string Name { get; }
    public byte[] Utf8Name { get; }
    public JsonEncodedText EncodedName { get; }
    public abstract JsonHandler Handler { get; }

    public abstract void ReadInto(object target, ref Utf8JsonReader reader);
    public abstract void WriteFrom(object source, Utf8JsonWriter writer, WriteState state);

    /// <summary>
    /// The field type is known only at run time, hence the reflection. The handler must be a
    /// JsonHandler of exactly that type, or the constructor's cast fails.
    /// </summary>
    public static FieldBinding Create(Type owner, FieldInfo field, JsonHandler handler)
    {
        var type = typeof(FieldBinding<>).MakeGenericType(field.FieldType);
        return (FieldBinding)Activator.CreateInstance(type, owner, field, handler)!;
    }
}
