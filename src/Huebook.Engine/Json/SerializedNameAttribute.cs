namespace Huebook.Engine.Json;

/// <summary>
/// The key a field is stored under, when it differs from the field's name: keeps stored documents readable
/// after a field is renamed in code.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializedNameAttribute : Attribute
{
    public SerializedNameAttribute(string name) => Name = name;

    public string Name { get; }
}
