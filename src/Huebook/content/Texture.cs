using Huebook.Engine.Json;

namespace Huebook.Content;

/// <summary>A content texture record: a preview or cover image and where it is.</summary>
public sealed class Texture : IHaveID<uint>, ISerializationCallbackReceiver
{
    public uint id;
    public ResourceLocation resource = new();

    public Texture()
    {
    }

    public Texture(uint id, string resourceName, string bundleName)
    {
        this.id = id;
        resource = new ResourceLocation(resourceName, bundleName);
    }

    public uint ID => id;

    public ResourceLocation Location => resource;

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    // Documents may hold null where a location belongs; callers rely on one being there.
    void ISerializationCallbackReceiver.OnAfterDeserialize() => resource ??= new ResourceLocation();
}
