using Huebook.Pictures.Svg;

namespace Huebook.Pictures;

public sealed class SvgImportOptions
{
    /// <summary>The larger side of the picture, in picture units.</summary>
    public float Size = 10;
    public SvgReadOptions Read = new();
    public RegionOptions Regions = new();
}
