using Clipper2Lib;
using Huebook.Coloring;
using Huebook.Content.Pictures;
using Huebook.Content.Pixel;
using Huebook.Content.Procedural;
using Huebook.Content.Svg;
using Huebook.Engine;

namespace Huebook.Content.Catalogue;

/// <summary>One built page: its picture record, gallery preview and finished render.</summary>
public sealed class BuiltPage
{
    public required PageDescription Description;
    public required DataAsset Picture;
    public int Regions;
    public int Colors;
    public byte[] Preview = [];
    public byte[] Finished = [];
}
