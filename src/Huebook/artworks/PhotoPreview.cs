using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Pictures.Photo;

namespace Huebook.Artworks;

/// <summary>
/// One run of the photo pipeline for the create screen, made on a worker: the picture itself (at the pipeline's full
/// size, so what is shown is what Create stores), its outlines and its fully coloured look as texture pixels (rows
/// from the bottom), and the numbers worth showing at preview size.
/// </summary>
public sealed class PhotoPreview
{
    /// <summary>Longer side of the preview images.</summary>
    public const int IMAGE_SIDE = 768;
    /// <summary>Numbers shown at most, the roomiest regions first.</summary>
    public const int MAX_NUMBERS = 400;

    public required PhotoPicture Picture;
    public required PhotoImportOptions Options;
    public required int Width, Height;
    public required Color32[] Outlines, Coloured;
    /// <summary>Each number shown: where (0..1 from the bottom left), its palette number, and its room as a share of the picture's height.</summary>
    public required (Vector2 at, int number, float room)[] Numbers;

    public int PaletteSize => Picture.Model.Palette.Count;

    /// <summary>Whether this preview was made with these settings (the picture Create would make).</summary>
    public bool IsFor(PhotoImportOptions o) =>
        Options.Colors == o.Colors && Options.Detail == o.Detail && Options.MaxSide == o.MaxSide && Options.MyColors.SequenceEqual(o.MyColors);

    public static PhotoPreview Make(PhotoPixels photo, PhotoImportOptions options, CancellationToken cancel)
    {
        var picture = PhotoImporter.Import(photo, Copy(options), cancel: cancel);
        cancel.ThrowIfCancellationRequested();
        var (lines, w, h) = MapPreview.Render(picture, IMAGE_SIDE, coloured: false);
        var (colours, _, _) = MapPreview.Render(picture, IMAGE_SIDE, coloured: true);
        var model = picture.Model;
        var numbers = model.Regions
            .OrderByDescending(r => r.LabelClearance)
            .Take(MAX_NUMBERS)
            .Select(r => (new Vector2(r.LabelPosition.X / model.Width, r.LabelPosition.Y / model.Height), r.ColorId, (float)(r.LabelClearance / model.Height)))
            .ToArray();
        return new PhotoPreview
        {
            Picture = picture,
            Options = options,
            Width = w,
            Height = h,
            Outlines = BottomUp(lines, w, h),
            Coloured = BottomUp(colours, w, h),
            Numbers = numbers,
        };
    }

    /// <summary>The options as they stand, apart from later changes on the main thread.</summary>
    public static PhotoImportOptions Copy(PhotoImportOptions o) => new()
    {
        Colors = o.Colors,
        Detail = o.Detail,
        MyColors = new List<Color32>(o.MyColors),
        MaxSide = o.MaxSide,
        Size = o.Size,
        LineWidthFraction = o.LineWidthFraction,
        MaxLabelScale = o.MaxLabelScale,
        LabelFill = o.LabelFill,
    };

    /// <summary>Rows from the top, three bytes a pixel, as texture pixels with the bottom row first.</summary>
    public static Color32[] BottomUp(byte[] rgb, int w, int h)
    {
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int from = y * w * 3, to = (h - 1 - y) * w;
            for (int x = 0; x < w; x++, from += 3) pixels[to + x] = new Color32(rgb[from], rgb[from + 1], rgb[from + 2], 255);
        }
        return pixels;
    }
}
