using System.Numerics;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Palette;

namespace Huebook.Replay;

/// <summary>
/// The steps of a picture's colouring on the replay's own clock: after a short look at the uncoloured picture
/// the steps play in <see cref="PLAY_SECONDS"/> whatever their real length, each pause counted at most
/// <see cref="LONGEST_PAUSE_SECONDS"/>, so long breaks do not leave the replay standing still. Regions the saved
/// state shows coloured but the history never coloured (pictures saved before histories were kept, a history
/// that lost steps) are coloured first, by number and from the centre out. Colours are 0xRRGGBBAA; 0 is uncoloured.
/// </summary>
public sealed class ColoringReplay
{
    public const float LEAD_SECONDS = 0.5f;
    public const float PLAY_SECONDS = 12f;
    public const float LONGEST_PAUSE_SECONDS = 2f;
    public const float SHORTEST_PAUSE_SECONDS = 0.05f;
    private const float RESTORED_PAUSE_SECONDS = 0.25f;

    private readonly (int region, uint color)[][] steps;
    private readonly float[] times;

    private ColoringReplay(ReplayPicture picture, (int, uint)[][] steps, float[] times, int restored)
    {
        Picture = picture;
        this.steps = steps;
        this.times = times;
        RestoredSteps = restored;
    }

    public ReplayPicture Picture { get; }

    public int StepCount => steps.Length;

    /// <summary>Steps made up from the saved state, at the start.</summary>
    public int RestoredSteps { get; }

    /// <summary>When the last step shows.</summary>
    public float Duration => PLAY_SECONDS;

    /// <summary>The replay time of a step.</summary>
    public float TimeOf(int step) => times[step];

    public IReadOnlyList<(int region, uint color)> ChangesOf(int step) => steps[step];

    /// <summary>The replay of the page's history, over what its save shows.</summary>
    public static ColoringReplay ForPage(ReplayPicture picture, Page page) =>
        Build(picture, ColoringHistoryFile.Read(ColoringHistoryFile.GetPath(page)), ReadSaved(page));

    /// <summary>The materials and colours of the page's save by region id; null without a readable one.</summary>
    public static (int material, uint color)[]? ReadSaved(Page page)
    {
        string path = ImageStatePaths.GetSaveGamePath(page);
        // A replay opened right after the picture was left reads the save being written.
        ImageStatePaths.WaitForPendingSave(page);
        if (!File.Exists(path)) return null;
        try
        {
            if (!ImageStateManager.TryRead(File.ReadAllBytes(path), out var state, out string problem))
            {
                DebugLog.LogWarning($"ColoringReplay: the save of {page} cannot be read ({problem}); the replay shows the history alone.");
                return null;
            }
            int count = state!.regions.Count;
            var saved = new (int, uint)[count];
            for (int i = 0; i < count; i++)
                saved[i] = state.TryGetRegion((uint)i, out var r) && r is not null ? (r.MaterialID, Color32Utils.ToUnsignedInt(r.Color)) : (0, 0u);
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ColoringReplay: the save of {page} cannot be read ({e.Message}); the replay shows the history alone.");
            return null;
        }
    }

    public static ColoringReplay Build(ReplayPicture picture, ColoringHistory history, (int material, uint color)[]? saved)
    {
        int n = picture.RegionCount;
        var end = new uint[n];
        var recorded = new List<(int, uint)[]>();
        var real = new List<long>();
        foreach (var step in history.Steps)
        {
            var changes = new List<(int, uint)>(step.Records.Length);
            foreach (var r in step.Records)
            {
                if ((uint)r.Region >= (uint)n) continue;
                uint color = r.Material == 0 ? 0u : r.Color | 0xFFu;
                changes.Add((r.Region, color));
                end[r.Region] = color;
            }
            if (changes.Count == 0) continue;
            recorded.Add(changes.ToArray());
            real.Add(step.TimeMs);
        }

        var restored = Restored(picture, saved, end);
        var all = new (int, uint)[restored.Count + recorded.Count][];
        var times = new float[all.Length];
        float clock = 0f;
        for (int i = 0; i < all.Length; i++)
        {
            if (i < restored.Count)
            {
                all[i] = [restored[i]];
                if (i > 0) clock += RESTORED_PAUSE_SECONDS;
            }
            else
            {
                int k = i - restored.Count;
                all[i] = recorded[k];
                if (i > 0)
                {
                    float pause = k > 0 ? (real[k] - real[k - 1]) / 1000f : RESTORED_PAUSE_SECONDS;
                    clock += Math.Clamp(pause, SHORTEST_PAUSE_SECONDS, LONGEST_PAUSE_SECONDS);
                }
            }
            times[i] = clock;
        }
        // Stretched or squeezed into the play time.
        for (int i = 0; i < times.Length; i++)
            times[i] = LEAD_SECONDS + (clock > 0f ? times[i] / clock : 1f) * (PLAY_SECONDS - LEAD_SECONDS);
        return new ColoringReplay(picture, all, times, restored.Count);
    }

    // By number, then from the centre out: the picture grows from its middle one colour after another.
    private static List<(int, uint)> Restored(ReplayPicture picture, (int material, uint color)[]? saved, uint[] end)
    {
        var result = new List<(int, uint)>();
        if (saved is null) return result;
        var centre = (picture.Min + picture.Max) / 2f;
        var order = new List<(int material, float distance, int region, uint color)>();
        for (int id = 0; id < Math.Min(saved.Length, end.Length); id++)
        {
            var (material, color) = saved[id];
            if (material == 0 || end[id] != 0) continue;
            uint shown;
            if (material < 0) shown = color | 0xFFu;
            else if (picture.TryGetPaletteColor(material, out uint paletteColor)) shown = paletteColor | 0xFFu;
            else shown = Color32Utils.ToUnsignedInt(PaletteProvider.GetColor(material)) | 0xFFu;
            order.Add((material, Vector2.DistanceSquared(Centroid(picture.RegionTriangles[id]), centre), id, shown));
        }
        order.Sort((a, b) => a.material != b.material ? a.material.CompareTo(b.material) : a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.region.CompareTo(b.region));
        foreach (var o in order) result.Add((o.region, o.color));
        return result;
    }

    private static Vector2 Centroid(Vector2[] triangles)
    {
        if (triangles.Length == 0) return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var p in triangles) sum += p;
        return sum / triangles.Length;
    }
}
