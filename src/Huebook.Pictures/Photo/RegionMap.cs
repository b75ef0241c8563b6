/*
 * Labels each pixel with a region and keeps each region's cluster and pixel count.
 * RemoveThinStrips edits the cluster labels in place and has to run before FromClusters, which
 * flood-fills them into regions; run later, it would leave the map out of step with the labels.
 * The values in Regions index both ClusterOf and AreaOf, so the three arrays must change together
 * when regions are joined or renumbered.
 */
namespace Huebook.Pictures.Photo;

/// <summary>Which region every pixel of the scaled photo belongs to (rows from the top), and each region's colour cluster.</summary>
public sealed class RegionMap
{
    public readonly int Width, Height;
    public readonly int[] Regions;
    public int[] ClusterOf;
    public int[] AreaOf;

    /// <summary>
    /// Keeps the arrays it is given without copying them, so a later write by the caller shows in
    /// the map.
    /// </summary>
    public RegionMap(int width, int height, int[] regions, int[] clusterOf, int[] areaOf)
    {
        Width = width;
        Height = height;
        Regions = regions;
        ClusterOf = clusterOf;
        AreaOf = areaOf;
    }

    public int Count => ClusterOf.Length;

    /// <summary>One region per 4-connected area of one cluster.</summary>
    public static RegionMap FromClusters(int[] clusters, int width, int height)
    {
        var regions = new int[clusters.Length];
        Array.Fill(regions, -1);
        var clusterOf = new List<int>();
        var areaOf = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < clusters.Length; start++)
        {
            if (regions[start] >= 0) continue;
            int id = clusterOf.Count, cluster = clusters[start], area = 0;
            // Marked when pushed, not when popped, so a pixel enters the stack once and area
            // counts it once.
            regions[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                area++;
                int x = p % width;
                // The x tests stop the fill from wrapping: at width 4, pixel 4 starts row 1 and
                // pixel 3 ends row 0, though their indices are adjacent.
                if (x > 0 && regions[p - 1] < 0 && clusters[p - 1] == cluster) { regions[p - 1] = id; stack.Push(p - 1); }
                if (x < width - 1 && regions[p + 1] < 0 && clusters[p + 1] == cluster) { regions[p + 1] = id; stack.Push(p + 1); }
                if (p >= width && regions[p - width] < 0 && clusters[p - width] == cluster) { regions[p - width] = id; stack.Push(p - width); }
                if (p + width < clusters.Length && regions[p + width] < 0 && clusters[p + width] == cluster) { regions[p + width] = id; stack.Push(p + width); }
            }
            clusterOf.Add(cluster);
            areaOf.Add(area);
        }
        return new RegionMap(width, height, regions, clusterOf.ToArray(), areaOf.ToArray());
    }

    /// <summary>
    /// Removes strips one pixel wide: a pixel that lies in no 2 x 2 square of its own label takes the label most
    /// common among its eight neighbours, repeated until none is left (or a few rounds have passed).
    /// </summary>
    public static void RemoveThinStrips(int[] labels, int width, int height, int rounds = 8)
    {
        // Changes wait here until the whole scan is done, so a round's decisions all see the same
        // labels and do not depend on scan order.
        var change = new List<(int p, int label)>();
        Span<int> seen = stackalloc int[8];
        Span<int> counts = stackalloc int[8];
        for (int round = 0; round < rounds; round++)
        {
            change.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int p = y * width + x, l = labels[p];
                    if (InSquare(labels, width, height, x, y, l)) continue;
                    int kinds = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if ((dx == 0 && dy == 0) || (uint)xx >= (uint)width || (uint)yy >= (uint)height) continue;
                            int n = labels[yy * width + xx];
                            if (n == l) continue;
                            int k = 0;
                            while (k < kinds && seen[k] != n) k++;
                            if (k == kinds) { seen[kinds] = n; counts[kinds++] = 0; }
                            // side neighbours count twice: they are the ones the pixel shares a border with
                            counts[k] += dx == 0 || dy == 0 ? 2 : 1;
                        }
                    // No neighbour has another label, as in a one-colour picture a single pixel
                    // wide, where no 2 x 2 square exists.
                    if (kinds == 0) continue;
                    // A tie goes to the label met first, from the top left. A vertical line of 5
                    // between areas of 3 and 7 counts 2 + 1 + 1 = 4 for each, so its inner pixels
                    // become 3.
                    int best = 0;
                    for (int k = 1; k < kinds; k++)
                        if (counts[k] > counts[best]) best = k;
                    change.Add((p, seen[best]));
                }
            if (change.Count == 0) return;
            foreach (var (p, label) in change) labels[p] = label;
        }
    }

    private static bool InSquare(int[] labels, int width, int height, int x, int y, int l)
    {
        for (int oy = -1; oy <= 0; oy++)
            for (int ox = -1; ox <= 0; ox++)
            {
                // Top left corner of one of the four squares that contain the pixel; squares
                // reaching outside the picture do not count.
                int x0 = x + ox, y0 = y + oy;
                if (x0 < 0 || y0 < 0 || x0 + 1 >= width || y0 + 1 >= height) continue;
                int p = y0 * width + x0;
                if (labels[p] == l && labels[p + 1] == l && labels[p + width] == l && labels[p + width + 1] == l) return true;
            }
        return false;
    }
}
