/*
 * Collects the outlines of all regions into one offsetter on the integer grid, so that a single
 * Execute call merges the bands, then converts the result back to picture units for MeshUtils.
 */
using System.Numerics;
using Clipper2Lib;
using Huebook.Geometry;

namespace Huebook.Content.Pictures;

/// <summary>The outline drawing: every region border widened into a band of the line width, all bands joined and triangulated.</summary>
public static class ContourBuilder
{
    public static MeshData Build(IReadOnlyList<PictureRegion> regions, float lineWidth)
    {
        if (regions.Count == 0 || lineWidth <= 0) return new MeshData();
        var offset = new ClipperOffset(2, PictureGrid.Scale * lineWidth / 8);
        foreach (var r in regions)
            foreach (var outline in r.Outlines)
            {
                if (outline.Length < 2) continue;
                var path = new Path64(outline.Length);
                foreach (var p in outline) path.Add(PictureGrid.ToGrid(p.X, p.Y));
                offset.AddPath(path, JoinType.Miter, EndType.Joined);
            }
        var bands = new Paths64();
        // The offset goes to both sides of an outline, hence half the width: 0.02 gives 0.01 *
        // 65536 = 655.36 grid steps each way.
        offset.Execute(lineWidth / 2 * PictureGrid.Scale, bands);
        var outlines = new List<Vector2[]?>(bands.Count);
        foreach (var b in bands) outlines.Add(PictureGrid.ToPicture(b));
        return MeshUtils.BuildMesh(outlines);
    }
}
