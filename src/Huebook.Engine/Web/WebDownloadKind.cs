namespace Huebook.Engine.Web;

/// <summary>What a request turns its answer into.</summary>
public enum WebDownloadKind
{
    Buffer,
    Texture,
    AssetBundle,
    AudioClip,
}
