using Huebook.Content;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// How far each picture is coloured, in whole per cent, kept in the stored preferences when its progress is
/// written, so that the gallery can show it without opening the picture.
/// </summary>
public static class PageProgress
{
    private const string KEY_PREFIX = "page_progress_";

    /// <summary>The last written percentage, or -1 when the picture was never saved.</summary>
    public static int Get(Page page) => page is null ? -1 : Preferences.GetInt(KEY_PREFIX + page.ID, -1);

    public static void Set(Page page, int percent)
    {
        if (page is null) return;
        Preferences.SetInt(KEY_PREFIX + page.ID, Math.Clamp(percent, 0, 100));
    }

    public static void Clear(Page page)
    {
        if (page is not null) Preferences.DeleteKey(KEY_PREFIX + page.ID);
    }

    /// <summary>Finished numbered regions over all of them; for pictures without numbers, coloured regions over all.</summary>
    public static int Percent(IReadOnlyList<IRegion> regions)
    {
        int numbered = 0, finished = 0, coloured = 0;
        foreach (var region in regions)
        {
            if (region.Material != 0) coloured++;
            // A region without a number (material 0) is finished from the start and counts for nothing.
            if (region is IRegionWithNumber { TargetMaterial: not 0 } n)
            {
                numbered++;
                if (n.Finished) finished++;
            }
        }
        if (numbered > 0) return PercentOf(finished, numbered);
        return regions.Count > 0 ? PercentOf(coloured, regions.Count) : 0;
    }

    // Rounded down, so 100 % means every region is done.
    private static int PercentOf(int part, int whole) => (int)(100L * part / whole);
}
