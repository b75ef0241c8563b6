using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Pictures.Photo;

/// <summary>
/// A photo made into a numbered picture: decode, scale down, smooth in Lab keeping edges, cluster the colours,
/// cut the pixels into connected regions, remove one-pixel strips, join regions below the detail level's size
/// or too narrow for a number into their most similar neighbour, trace the shared borders once, and label each
/// region at its pole of inaccessibility, sized so a two-digit number fits the room there. The palette holds the
/// user's own colours first, in their order, then the photo's from dark to light.
/// </summary>
public static class PhotoImporter
{
    /// <summary>What the pipeline works on after it has reported <paramref name="progress"/>, for a progress bar's caption.</summary>
    public static string StageAfter(float progress) => progress switch
    {
        < 0.25f => "Smoothing the photo",
        < 0.4f => "Finding the colours",
        < 0.55f => "Joining small regions",
        < 0.7f => "Tracing the borders",
        < 0.85f => "Placing the numbers",
        _ => "Finishing",
    };

    public static PhotoPicture ImportFile(string path, PhotoImportOptions? options = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)}: cannot be read ({e.Message})", e);
        }
        return Import(bytes, options, Path.GetFileName(path), progress, cancel);
    }

    public static PhotoPicture Import(byte[] bytes, PhotoImportOptions? options = null, string name = "photo", IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        var photo = PhotoDecoder.Decode(bytes, name);
        progress?.Report(0.1f);
        return Import(photo, options, progress, cancel);
    }

    /// <summary>
    /// The palette must use each of the user's own colours: one that no region kept takes over the photo colour
    /// nearest to it, whose regions are then painted with it.
    /// </summary>
    private static void GiveMyColours(RegionMap map, Vector3[] centres, int mine)
    {
        if (mine == 0) return;
        var used = new bool[centres.Length];
        foreach (int c in map.ClusterOf) used[c] = true;
        for (int k = 0; k < mine; k++)
        {
            if (used[k]) continue;
            int best = -1;
            float bestD = float.MaxValue;
            for (int c = mine; c < centres.Length; c++)
            {
                float d = Vector3.DistanceSquared(centres[c], centres[k]);
                if (used[c] && d < bestD)
                {
                    bestD = d;
                    best = c;
                }
            }
            if (best < 0) return;
            for (int r = 0; r < map.Count; r++)
                if (map.ClusterOf[r] == best) map.ClusterOf[r] = k;
            used[best] = false;
            used[k] = true;
        }
    }

    public static PhotoPicture Import(PhotoPixels photo, PhotoImportOptions? options = null, IProgress<float>? progress = null, CancellationToken cancel = default)
    {
        options ??= new PhotoImportOptions();
        int colors = Math.Clamp(options.Colors, PhotoImportOptions.MIN_COLORS, PhotoImportOptions.MAX_COLORS);
        var scaled = PhotoFilters.ScaleDown(photo, options.MaxSide);
        int w = scaled.Width, h = scaled.Height;
        cancel.ThrowIfCancellationRequested();
        var lab = PhotoFilters.ToLab(scaled);
        var smooth = PhotoFilters.Smooth(lab, w, h, cancel: cancel);
        progress?.Report(0.25f);

        var mine = options.MyColors.Take(colors).Select(c => CieLab.FromRgb(c.R, c.G, c.B)).ToList();
        var (centres, clusters) = PaletteClusterer.Cluster(smooth, colors, mine, cancel);
        progress?.Report(0.4f);
        cancel.ThrowIfCancellationRequested();

        RegionMap.RemoveThinStrips(clusters, w, h);
        var map = RegionMap.FromClusters(clusters, w, h);
        int side = Math.Max(w, h);
        // softening the borders takes a few percent off small rounded regions: keep the checks' minimum with room
        int minArea = Math.Max(4, (int)Math.Ceiling(options.MinAreaFraction * side * side * 1.3));
        map = RegionMerger.Merge(map, centres, minArea, options.MinClearancePixels, cancel);
        GiveMyColours(map, centres, mine.Count);
        progress?.Report(0.55f);

        // colours: the mean of the photo's pixels in each cluster's regions, the user's own kept as given
        var sum = new Vector3[centres.Length];
        var count = new int[centres.Length];
        for (int p = 0; p < lab.Length; p++)
        {
            int c = map.ClusterOf[map.Regions[p]];
            sum[c] += lab[p];
            count[c]++;
        }
        var paletteOfCluster = new int[centres.Length];
        var used = Enumerable.Range(0, centres.Length).Where(c => count[c] > 0).ToList();
        var final = new Vector3[centres.Length];
        foreach (int c in used) final[c] = c < mine.Count ? mine[c] : sum[c] / count[c];
        var order = used.Where(c => c < mine.Count).Concat(used.Where(c => c >= mine.Count).OrderBy(c => final[c].X).ThenBy(c => c)).ToList();
        Array.Fill(paletteOfCluster, -1);
        float size = options.Size, pixel = size / side;
        var model = new PictureModel { Width = w * pixel, Height = h * pixel, Size = size, LineWidth = (float)(options.LineWidthFraction * size) };
        var seen = new HashSet<uint>();
        foreach (int c in order)
        {
            paletteOfCluster[c] = model.Palette.Count;
            var (r, g, b) = CieLab.ToRgb(final[c]);
            // two clusters may round to one sRGB colour; a palette needs them apart
            while (!seen.Add((uint)(r << 16 | g << 8 | b))) b = (byte)(b < 255 ? b + 1 : b - 1);
            model.Palette.Add(new Color32(r, g, b, 255));
        }
        cancel.ThrowIfCancellationRequested();

        var (rings, stretches) = BorderTracer.Trace(map, pixel);
        progress?.Report(0.7f);
        var regions = new PictureRegion[map.Count];
        Parallel.For(0, map.Count, new ParallelOptions { CancellationToken = cancel }, i =>
        {
            var region = new PictureRegion { ColorId = paletteOfCluster[map.ClusterOf[i]] + 1 };
            var list = rings[i];
            int outer = 0;
            for (int k = 1; k < list.Count; k++)
                if (Math.Abs(PictureChecks.SignedArea(list[k])) > Math.Abs(PictureChecks.SignedArea(list[outer]))) outer = k;
            for (int k = 0; k < list.Count; k++)
            {
                var ring = list[k];
                double a = PictureChecks.SignedArea(ring);
                if ((k == outer) != (a > 0)) Array.Reverse(ring);
                if (k == outer) region.Outer = ring;
                else region.Holes.Add(ring);
            }
            region.Area = map.AreaOf[i] * (double)pixel * pixel;
            var (label, clearance) = PoleOfInaccessibility.Find(list, size * 1e-4);
            region.LabelPosition = label;
            region.LabelClearance = clearance;
            // One size for the region whatever its number: the size a two-digit number fits the room in.
            region.LabelScale = Math.Min(options.MaxLabelScale, NumberBox.ScaleToFit(clearance, options.LabelFill));
            regions[i] = region;
        });
        progress?.Report(0.85f);

        // reading order, as the drawings have it: rows from the top, left to right within a row
        float band = size / 40;
        var regionOrder = Enumerable.Range(0, regions.Length)
            .OrderBy(i => -(int)MathF.Floor(regions[i].LabelPosition.Y / band))
            .ThenBy(i => regions[i].LabelPosition.X)
            .ThenBy(i => i)
            .ToArray();
        model.Regions = regionOrder.Select(i => regions[i]).ToList();
        model.Contour = StretchContour.Build(stretches, model.LineWidth);
        progress?.Report(1f);
        return new PhotoPicture { Model = model, Scaled = scaled, Map = map, RegionOrder = regionOrder, PaletteOfCluster = paletteOfCluster };
    }
}
