/*
 * Reduces a photo to a small set of colours and tells which of them each pixel takes. Cluster
 * first gathers the pixels into bins, so the repeated work runs over bins instead of pixels. Seed
 * places the free centres, then Assign and the averaging alternate until the centres settle or 40
 * passes are done. Ties go to the lowest index, which keeps the result the same from run to run.
 */
using System.Numerics;

namespace Huebook.Pictures.Photo;

/// <summary>
/// k-means in Lab over a histogram of the photo's colours (bins of about one unit of lightness and 1.5 of a and b,
/// weighted by their pixel counts), seeded deterministically: the heaviest bin first, then each time the bin
/// that adds most to the spread (weight times squared distance to the nearest centre). Fixed centres (the
/// user's own colours) take part in assigning but never move.
/// </summary>
public static class PaletteClusterer
{
    private const float STEP_L = 1f, STEP_AB = 1.5f;
    /// <summary>
    /// Lightness 0..100 gives 101 steps; a and b from -128 to 128 span 256 / 1.5 = 170.7 steps, so
    /// indices 0..170.
    /// </summary>
    private const int BINS_L = 101, BINS_AB = 171;

    /// <summary>Centres (fixed ones first, in the order given) and the index of the nearest centre for every pixel.</summary>
    public static (Vector3[] centres, int[] labels) Cluster(Vector3[] lab, int count, IReadOnlyList<Vector3> fixedCentres, CancellationToken cancel = default)
    {
        // histogram: pixel -> bin, bins with their weights and mean colours
        var binOf = new int[lab.Length];
        var index = new int[BINS_L * BINS_AB * BINS_AB];
        Array.Fill(index, -1);
        var sums = new List<Vector3>();
        var weights = new List<float>();
        for (int i = 0; i < lab.Length; i++)
        {
            var c = lab[i];
            int l = Math.Clamp((int)(c.X / STEP_L), 0, BINS_L - 1);
            int a = Math.Clamp((int)((c.Y + 128) / STEP_AB), 0, BINS_AB - 1);
            int b = Math.Clamp((int)((c.Z + 128) / STEP_AB), 0, BINS_AB - 1);
            // A mid grey of L 50, a 0, b 0 falls in l 50, a 85, b 85, which makes key (50 * 171 +
            // 85) * 171 + 85 = 1476670.
            int key = (l * BINS_AB + a) * BINS_AB + b;
            int bin = index[key];
            if (bin < 0)
            {
                bin = index[key] = sums.Count;
                sums.Add(Vector3.Zero);
                weights.Add(0);
            }
            sums[bin] += c;
            weights[bin]++;
            binOf[i] = bin;
        }
        int n = sums.Count;
        var points = new Vector3[n];
        var weight = weights.ToArray();
        for (int k = 0; k < n; k++) points[k] = sums[k] / weight[k];

        int fixedCount = Math.Min(fixedCentres.Count, count);
        // There are at most as many free centres as bins, so fewer than count may come back: 12
        // asked for, 2 fixed and 5 bins give 7 centres.
        int total = Math.Max(fixedCount, Math.Min(count, n + fixedCount));
        var centres = new Vector3[total];
        for (int k = 0; k < fixedCount; k++) centres[k] = fixedCentres[k];
        Seed(points, weight, centres, fixedCount);

        var assign = new int[n];
        for (int iteration = 0; iteration < 40; iteration++)
        {
            cancel.ThrowIfCancellationRequested();
            Assign(points, centres, assign);
            var sum = new Vector3[total];
            var mass = new double[total];
            for (int k = 0; k < n; k++)
            {
                sum[assign[k]] += points[k] * weight[k];
                mass[assign[k]] += weight[k];
            }
            float moved = 0;
            for (int c = fixedCount; c < total; c++)
            {
                if (mass[c] == 0)
                {
                    // an empty cluster restarts at the point farthest from its centre
                    centres[c] = Farthest(points, weight, centres, assign);
                    // Forces another pass, because no bin has been assigned to the new place yet.
                    moved = float.MaxValue;
                    continue;
                }
                var next = sum[c] / (float)mass[c];
                moved = MathF.Max(moved, Vector3.DistanceSquared(next, centres[c]));
                centres[c] = next;
            }
            // A squared distance: the loop stops once each free centre has moved less than 0.1 Lab
            // units.
            if (moved < 0.01f) break;
        }
        // The centres moved after the last assignment, so the bins are matched once more to the
        // centres that are returned.
        Assign(points, centres, assign);
        var labels = new int[lab.Length];
        // Pixels of one bin share a label, chosen by the bin's mean colour and not by their own.
        for (int i = 0; i < lab.Length; i++) labels[i] = assign[binOf[i]];
        return (centres, labels);
    }

    private static void Seed(Vector3[] points, float[] weight, Vector3[] centres, int start)
    {
        int n = points.Length;
        var nearest = new float[n];
        Array.Fill(nearest, float.MaxValue);
        for (int c = 0; c < start; c++) Update(points, nearest, centres[c]);
        for (int c = start; c < centres.Length; c++)
        {
            int best = 0;
            double bestScore = -1;
            for (int k = 0; k < n; k++)
            {
                // With no centre placed yet every distance is float.MaxValue, so weight alone
                // decides; after that a bin already taken as a centre scores 0.
                double score = c == 0 ? weight[k] : weight[k] * (double)nearest[k];
                if (score > bestScore)
                {
                    bestScore = score;
                    best = k;
                }
            }
            centres[c] = points[best];
            Update(points, nearest, centres[c]);
        }
    }

    /// <summary>
    /// Keeps a running minimum, so each new centre costs one pass over the bins; Seed must call it
    /// for every centre, fixed ones too.
    /// </summary>
    private static void Update(Vector3[] points, float[] nearest, Vector3 centre)
    {
        for (int k = 0; k < points.Length; k++) nearest[k] = MathF.Min(nearest[k], Vector3.DistanceSquared(points[k], centre));
    }

    private static Vector3 Farthest(Vector3[] points, float[] weight, Vector3[] centres, int[] assign)
    {
        int best = 0;
        double bestScore = -1;
        for (int k = 0; k < points.Length; k++)
        {
            // Weighted by pixel count, so a large area slightly off its centre can win over a few
            // stray pixels far away.
            double score = weight[k] * (double)Vector3.DistanceSquared(points[k], centres[assign[k]]);
            if (score > bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        return points[best];
    }

    private static void Assign(Vector3[] points, Vector3[] centres, int[] assign)
    {
        // Blocks write separate ranges of assign and only read the rest, so they need no lock;
        // 2500 points make 3 blocks, the last one 2048..2499.
        Parallel.For(0, (points.Length + 1023) / 1024, block =>
        {
            int end = Math.Min(points.Length, (block + 1) * 1024);
            for (int k = block * 1024; k < end; k++)
            {
                int best = 0;
                float bestD = float.MaxValue;
                for (int c = 0; c < centres.Length; c++)
                {
                    float d = Vector3.DistanceSquared(points[k], centres[c]);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = c;
                    }
                }
                assign[k] = best;
            }
        });
    }
}
