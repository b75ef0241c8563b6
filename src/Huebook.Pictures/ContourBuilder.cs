using System.Numerics;
using Clipper2Lib;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>The outline drawing: every region border widened into a band of the line width, all bands joined and triangulated.</summary>
public static class ContourBuilder
{
    /// <param name="lines">The drawing's own line art, drawn with the borders; none when null or empty.</param>
    public static MeshData Build(IReadOnlyList<PictureRegion> regions, float lineWidth, Paths64? lines = null)
    {
        lines ??= new Paths64();
        if ((regions.Count == 0 || lineWidth <= 0) && lines.Count == 0) return new MeshData();
        var outlines = new Paths64();
        foreach (var r in regions)
            foreach (var outline in r.Outlines)
            {
                if (outline.Length < 2) continue;
                var path = new Path64(outline.Length);
                foreach (var p in outline) path.Add(PictureGrid.ToGrid(p.X, p.Y));
                outlines.Add(path);
            }
        if (outlines.Count == 0 && lines.Count == 0) return new MeshData();
        var bounds = Clipper.GetBounds(new Paths64(outlines.Concat(lines)));
        var index = new BoundsIndex(outlines.Select(o => Clipper.GetBounds(o)).ToList());
        var lineIndex = new BoundsIndex(lines.Select(o => Clipper.GetBounds(o)).ToList());
        // a tile takes every outline within reach of its band (miters reach at most the line width out)
        long reach = (long)Math.Ceiling(lineWidth * PictureGrid.Scale) + 2;
        int tiles = Math.Clamp((int)Math.Ceiling(Math.Sqrt((outlines.Count + lines.Count) / 16.0)), 1, 32);
        return Tiled(bounds, tiles, rect =>
        {
            var hits = new List<int>();
            var bands = new Paths64();
            if (lineWidth > 0)
            {
                index.Query(new Rect64(rect.left - reach, rect.top - reach, rect.right + reach, rect.bottom + reach), hits);
                hits.Sort();
                var offset = new ClipperOffset(2, PictureGrid.Scale * lineWidth / 8);
                foreach (int h in hits) offset.AddPath(outlines[h], JoinType.Miter, EndType.Joined);
                // the offset joins overlapping bands (a border shared by two regions is widened twice)
                offset.Execute(lineWidth / 2 * PictureGrid.Scale, bands);
            }
            hits.Clear();
            lineIndex.Query(rect, hits);
            if (hits.Count > 0)
            {
                hits.Sort();
                var art = new Paths64(hits.Select(h => lines[h]));
                bands = Clipper.Union(bands, tiles == 1 ? art : Clipper.RectClip(rect, art), FillRule.NonZero);
            }
            if (bands.Count == 0) return bands;
            return tiles == 1 ? bands : Clipper.RectClip(rect, bands);
        });
    }

    /// <summary>
    /// The bands form one shape with a hole per region; triangulating it whole costs far more than cutting it
    /// into tiles first. Tiles meet along shared straight edges, so the pieces fit without gaps.
    /// </summary>
    public static MeshData Triangulate(Paths64 shape)
    {
        if (shape.Count == 0) return new MeshData();
        int tiles = Math.Clamp((int)Math.Ceiling(Math.Sqrt(shape.Count / 8.0)), 1, 32);
        return Tiled(Clipper.GetBounds(shape), tiles, rect => tiles == 1 ? shape : Clipper.RectClip(rect, shape));
    }

    /// <summary>Triangles of the pieces a tiling cuts out, worked out in parallel and joined in tile order.</summary>
    private static MeshData Tiled(Rect64 bounds, int tiles, Func<Rect64, Paths64> pieceOf)
    {
        long tw = Math.Max(1, (bounds.Width + tiles - 1) / tiles), th = Math.Max(1, (bounds.Height + tiles - 1) / tiles);
        var meshes = new MeshData?[tiles * tiles];
        Parallel.For(0, tiles * tiles, t =>
        {
            int tx = t % tiles, ty = t / tiles;
            var rect = new Rect64(bounds.left + tx * tw, bounds.top + ty * th,
                tx == tiles - 1 ? bounds.right : bounds.left + (tx + 1) * tw, ty == tiles - 1 ? bounds.bottom : bounds.top + (ty + 1) * th);
            var piece = pieceOf(rect);
            if (piece.Count == 0) return;
            var outlines = new List<Vector2[]?>(piece.Count);
            foreach (var p in piece) outlines.Add(PictureGrid.ToPicture(p));
            meshes[t] = MeshUtils.BuildMesh(outlines);
        });
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var mesh in meshes)
        {
            if (mesh == null) continue;
            int start = vertices.Count;
            vertices.AddRange(mesh.Vertices);
            foreach (int i in mesh.Triangles) triangles.Add(start + i);
        }
        var result = new MeshData { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        MeshUtils.RebuildUVs(result, Vector2.One);
        return result;
    }
}
