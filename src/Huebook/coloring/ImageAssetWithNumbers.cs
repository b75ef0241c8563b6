using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Json;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Pictures.Geometry;

namespace Huebook.Coloring;

/// <summary>A vector picture whose regions carry numbers of its own palette.</summary>
[Serializable]
public class ImageAssetWithNumbers : AbstractImageAsset<RegionAssetWithNumber>, IImageAssetWithPalette
{
    [SerializeField] protected ImagePalette palette = new();

    public virtual IImagePalette Palette => palette ??= new ImagePalette();

    public override void AddRegion(List<int> paths) => AddRegion(paths, BuildRegionMesh(paths));

    /// <summary>Appends a region without a number, its label at the mean of the mesh's vertices.</summary>
    public override void AddRegion(List<int> paths, MeshData mesh)
    {
        var region = new RegionAssetWithNumber(Regions.Count, paths, mesh);
        region.SetLabelScale(RegionAssetWithNumber.DEFAULT_LABEL_SCALE);
        var vertices = mesh?.Vertices ?? [];
        if (vertices.Length > 0)
        {
            float x = 0, y = 0;
            foreach (var v in vertices)
            {
                x += v.X;
                y += v.Y;
            }
            region.SetLabelPosition(new Vector2(x / vertices.Length, y / vertices.Length));
        }
        Regions.Add(region);
    }

    /// <summary>Replaces the palette; only while the authoring editor runs a scene.</summary>
    public void SetPalette(ImagePalette newPalette)
    {
        if (!ImageAuthoring.IsEditor || !ImageAuthoring.IsPlaying)
        {
            DebugLog.LogWarning("Changing palette allowed only while running editor scene!");
            return;
        }
        palette = newPalette ?? new ImagePalette();
    }
}
