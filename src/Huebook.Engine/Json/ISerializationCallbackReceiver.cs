namespace Huebook.Engine.Json;

/// <summary>
/// Implemented by records that keep a working form beside their stored fields: the serializer calls
/// <see cref="OnBeforeSerialize"/> before writing the object and <see cref="OnAfterDeserialize"/> after reading it,
/// for nested objects as well as the top-level one.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
