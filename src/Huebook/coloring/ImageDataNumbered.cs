namespace Huebook.Coloring;

/// <summary>A stored picture of the numbered kind; behaves exactly as <see cref="ImageAssetWithNumbers"/>.</summary>
[Serializable]
public class ImageDataNumbered : ImageAssetWithNumbers
{
}
