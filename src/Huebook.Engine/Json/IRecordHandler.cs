using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Non-generic view of a record handler, used for the top-level object and for overwriting an existing one.</summary>
internal interface IRecordHandler
{
    Type Type { get; }
    IReadOnlyList<FieldBinding> Fields { get; }
    void Initialize(Func<Type, JsonHandler?> resolve);
    void Complete();
    object CreateInstance();
    void ReadMembers(object target, ref Utf8JsonReader reader);
    void AfterRead(object target);
    void WriteObject(Utf8JsonWriter writer, object value, WriteState state);
}
