/*
 * Chains the import stages: SvgReader turns the text into a drawing, SvgPainter lays its shapes on
 * the grid, and RegionBuilder makes the model from them. ImportFile only supplies the text and the
 * file name.
 */
using Huebook.Pictures.Svg;

namespace Huebook.Pictures;

/// <summary>A flat-colour drawing made into a numbered picture.</summary>
public static class SvgImporter
{
    public static PictureModel Import(string svgText, SvgImportOptions? options = null, string name = "drawing")
    {
        options ??= new SvgImportOptions();
        var drawing = SvgReader.Read(svgText, options.Read, name);
        var shapes = SvgPainter.Paint(drawing, options.Size, out float width, out float height);
        var model = RegionBuilder.Build(shapes, width, height, options.Regions);
        // Reader warnings go in front, so the list follows the order of the stages.
        model.Warnings.InsertRange(0, drawing.Warnings);
        return model;
    }

    public static PictureModel ImportFile(string path, SvgImportOptions? options = null) =>
        Import(File.ReadAllText(path), options, Path.GetFileName(path));
}
