namespace Huebook.Engine.Json;

/// <summary>Makes a non-public instance field part of the stored form written by <see cref="JsonObjectSerializer"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
