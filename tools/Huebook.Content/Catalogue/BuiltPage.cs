using Huebook.Engine.Bundles;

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
