using Huebook.Engine.Json;

namespace Huebook.App;

/// <summary>The playlist of background music: names of audio clips in the resources.</summary>
public sealed class ApplicationSoundtrack
{
    [SerializeField] private List<string> tracks = new();

    public IReadOnlyList<string> Tracks => tracks ?? (tracks = new List<string>());
}
