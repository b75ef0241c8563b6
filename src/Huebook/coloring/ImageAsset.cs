/*
 * Builds plain region records from outlines, making the mesh itself when none is given.
 */
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>A vector picture without numbers.</summary>
[Serializable]
public class ImageAsset : AbstractImageAsset<RegionAsset>
{
    public override void AddRegion(List<int> paths) => AddRegion(paths, BuildRegionMesh(paths));

    /// <summary>
    /// Count is read before the append, so the first region gets id 0.
    /// </summary>
    public override void AddRegion(List<int> paths, MeshData mesh) => Regions.Add(new RegionAsset(Regions.Count, paths, mesh));
}
