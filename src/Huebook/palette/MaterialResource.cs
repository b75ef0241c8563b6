namespace Huebook.Palette;

/// <summary>
/// A material stored as a resource document: its shader name, colour text and main texture resource path.
/// </summary>
[Serializable]
public sealed class MaterialResource
{
    public string shader = "";
    public string color = "#ffffff";
    public string mainTexture = "";
}
