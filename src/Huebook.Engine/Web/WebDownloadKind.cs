using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Huebook.Engine;

/// <summary>What a request turns its answer into.</summary>
public enum WebDownloadKind
{
    Buffer,
    Texture,
    AssetBundle,
    AudioClip,
}
