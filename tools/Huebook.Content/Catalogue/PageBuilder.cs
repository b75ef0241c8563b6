/*
 * Turns one PageDescription into a BuiltPage holding the picture asset, its region and colour
 * counts and two renderings, uncoloured and coloured. Build wraps BuildPage to put the page's
 * alias into errors; BuildPage sets the region options and picks a route by importer name.
 * Drawings, generated pictures and collages become a PictureModel that Numbered converts, while
 * pixel pages go through PNG bytes and PixelImporter. Source paths pass through SourcePath before
 * they are read. No state is kept between calls.
 */
using Clipper2Lib;
using Huebook.Coloring;
using Huebook.Content.Pixel;
using Huebook.Content.Procedural;
using Huebook.Engine.Core;
using Huebook.Pictures;
using Huebook.Pictures.Svg;

namespace Huebook.Content.Catalogue;

/// <summary>Makes a page's picture from its description: an imported drawing or pixel image, a generated picture or a collage.</summary>
public static class PageBuilder
{
    /// <summary>
    /// Side of the square picture, in picture units; imported drawings, generated pictures and
    /// collages share it, so a collage's background and its grid cover the same area.
    /// </summary>
    public const float PICTURE_SIZE = 10;

    /// <param name="collageColors">Most palette colours of a collage page that sets none itself; 0 for no limit.</param>
    public static BuiltPage Build(PageDescription page, string sourceRoot, int collageColors = 0)
    {
        // Only InvalidDataException gains the alias; other exceptions pass through as they are. A
        // message that already starts with "page ", such as the unknown importer one, is not
        // prefixed twice.
        try
        {
            return BuildPage(page, sourceRoot, collageColors);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("page ", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"page {page.alias}: {e.Message}", e);
        }
    }

    private static BuiltPage BuildPage(PageDescription page, string sourceRoot, int collageColors)
    {
        var regionOptions = new RegionOptions();
        if (page.minArea > 0) regionOptions.MinAreaFraction = page.minArea;
        regionOptions.AllowMerge = page.allowMerge;
        regionOptions.OutlinesAsLines = !page.outlinesAsRegions;
        // The page's own limit wins. With maxColors 0 and collageColors 12, a collage gets 12 and
        // an svg page 0, meaning no limit; a negative collageColors also counts as 0.
        regionOptions.MaxColors = page.maxColors > 0 ? page.maxColors : page.importer == "collage" ? Math.Max(0, collageColors) : 0;
        switch (page.importer)
        {
            case "svg":
            {
                var options = new SvgImportOptions { Size = PICTURE_SIZE, Regions = regionOptions };
                return Numbered(page, SvgImporter.ImportFile(SourcePath(sourceRoot, page.source), options));
            }
            case "generate":
                return Numbered(page, Generators.Build(page.kind, GeneratorOptionsOf(page), regionOptions));
            case "collage":
                return Numbered(page, Collage(page, sourceRoot, regionOptions));
            case "pixel":
            {
                string path = SourcePath(sourceRoot, page.source);
                // An SVG is first drawn as a small PNG, its side held to 4 to 256 pixels, so a
                // setting of 0 draws at 4. Other files are passed on at their own size, and pixels
                // is ignored.
                byte[] png = path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
                    ? DrawPixels(path, Math.Clamp(page.pixels, 4, 256))
                    : File.ReadAllBytes(path);
                // The region options set above are not passed here, so minArea, maxColors and the
                // outline and merge settings have no effect on a pixel page.
                var asset = PixelImporter.Import(png, null, page.source);
                return new BuiltPage
                {
                    Description = page,
                    Picture = asset,
                    Regions = asset.Regions.Count,
                    Colors = asset.Palette.PaletteMaterials.Count - 1,
                    Preview = PreviewRenderer.Render(asset.ToSheet(), PreviewStyle.Uncoloured),
                    Finished = PreviewRenderer.Render(asset.ToSheet(), PreviewStyle.Coloured),
                };
            }
            default:
                throw new InvalidDataException($"page \"{page.alias}\": no importer \"{page.importer}\" (svg, pixel, generate, collage)");
        }
    }

    private static BuiltPage Numbered(PageDescription page, PictureModel model)
    {
        // Warnings are only logged and do not stop the page from being built.
        foreach (var w in model.Warnings) Log.Warning($"{page.alias}: {w}");
        var asset = PictureAssets.ToNumbered(model);
        return new BuiltPage
        {
            Description = page,
            Picture = asset,
            Regions = asset.Regions.Count,
            Colors = model.Palette.Count,
            Preview = PreviewRenderer.Render(asset.ToSheet(), PreviewStyle.Uncoloured),
            Finished = PreviewRenderer.Render(asset.ToSheet(), PreviewStyle.Coloured),
        };
    }

    public static GeneratorOptions GeneratorOptionsOf(PageDescription page) => new()
    {
        Seed = page.seed,
        Count = page.count,
        Symmetry = page.symmetry,
        Colors = page.colors,
        Size = PICTURE_SIZE,
    };

    /// <summary>A path under the source folder; anything that would leave it is refused.</summary>
    public static string SourcePath(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new InvalidDataException("a page names no source file");
        string full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator at the end keeps a sibling folder out: with root /a/src, the path
        // /a/src2/x.svg does not start with /a/src/. GetFullPath has already resolved any ".." by
        // then.
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new InvalidDataException($"source \"{relative}\" lies outside {root}");
        if (!File.Exists(full)) throw new InvalidDataException($"source \"{relative}\" does not exist");
        return full;
    }

    /// <summary>A drawing coloured in at a few pixels on a side, for the pixel importer: no outlines, clear around it.</summary>
    public static byte[] DrawPixels(string svgPath, int pixels)
    {
        var model = SvgImporter.ImportFile(svgPath, new SvgImportOptions { Size = PICTURE_SIZE });
        return PreviewRenderer.Render(PictureAssets.ToNumbered(model).ToSheet(), PreviewStyle.Coloured, pixels, png: true, outline: false, transparent: true);
    }

    /// <summary>Drawings in a grid over a generated background; each drawing fills most of its cell.</summary>
    public static PictureModel Collage(PageDescription page, string root, RegionOptions regions)
    {
        var shapes = new List<PaintedShape>();
        if (page.kind.Length > 0) shapes.AddRange(Generators.Generate(page.kind, GeneratorOptionsOf(page)));
        int n = page.sources.Count;
        // Must come before the clamp below, since Math.Clamp throws an ArgumentException when its
        // upper bound 0 is less than 1.
        if (n == 0) throw new InvalidDataException($"collage \"{page.alias}\" names no drawings");
        int columns = Math.Clamp(page.columns, 1, n);
        // Division rounded up: 5 drawings in 2 columns give (5 + 1) / 2 = 3 rows, the last one
        // partly filled.
        int rows = (n + columns - 1) / columns;
        // Cells are square and sized by the longer side of the grid. For 2 columns and 3 rows a
        // cell is 10 / 3 = 3.33, and offsetX of 1.67 centres the columns while offsetY is 0.
        double cell = PICTURE_SIZE / Math.Max(columns, rows);
        double offsetX = (PICTURE_SIZE - columns * cell) / 2, offsetY = (PICTURE_SIZE - rows * cell) / 2;
        var warnings = new List<string>();
        for (int i = 0; i < n; i++)
        {
            var drawing = SvgReader.ReadFile(SourcePath(root, page.sources[i]));
            warnings.AddRange(drawing.Warnings);
            float inner = (float)(cell * 0.86);
            var painted = SvgPainter.Paint(drawing, inner, out float w, out float h);
            int col = i % columns, row = i / columns;
            // rows from the top, as read
            double x = offsetX + col * cell + (cell - w) / 2, y = PICTURE_SIZE - offsetY - (row + 1) * cell + (cell - h) / 2;
            // The offset is rounded once per drawing and applied to all its shapes, so they keep
            // their exact positions relative to each other.
            long dx = (long)Math.Round(x * PictureGrid.Scale), dy = (long)Math.Round(y * PictureGrid.Scale);
            foreach (var s in painted) shapes.Add(new PaintedShape(Clipper.TranslatePaths(s.Area, dx, dy), s.Color, s.Source));
        }
        var model = RegionBuilder.Build(shapes, PICTURE_SIZE, PICTURE_SIZE, regions);
        // The drawings' warnings go ahead of those from RegionBuilder, and Numbered logs them
        // together.
        model.Warnings.InsertRange(0, warnings);
        return model;
    }
}
