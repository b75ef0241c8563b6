using System.Numerics;
using Huebook.Coloring;
using Huebook.Palette;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>Where an open numbered picture's labels and swatches are on a 1280 x 800 window, for clicking them.</summary>
internal static class NumberedPictureOnScreen
{
    public static bool OnScreen(Vector2 p) => p.X > 0 && p.Y > 0 && p.X < 1280 && p.Y < 800;

    public static Vector2 Label(ColoringView view, RegionWithNumber region)
    {
        var p = view.CameraRescaler!.ControllableCamera.Camera.WorldToScreenPoint(region.LabelTransform!.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A swatch on screen with at least <paramref name="count"/> unfinished regions whose labels are on screen, and those regions.</summary>
    public static (AbstractUIColoringToolSelector swatch, List<RegionWithNumber> regions) SwatchWithRegions(ColoringView view, ImageNumbered picture, int count)
    {
        List<RegionWithNumber> Shown(int color) =>
            picture.RegionsIndex.GetAllByColor(color).Where(r => !r.Finished && OnScreen(Label(view, r))).ToList();
        var swatch = PaletteBuilder.Active!.ColorSelectors.First(s => OnScreen(HostSteps.CentreOf(s)) && Shown(s.ID).Count >= count);
        return (swatch, Shown(swatch.ID).Take(count).ToList());
    }
}
