namespace Huebook.Coloring;

/// <summary>A stored picture of the plain kind; behaves exactly as <see cref="ImageAsset"/>.</summary>
[Serializable]
public class ImageData : ImageAsset
{
}
