using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Coloring;

/// <summary>
/// The contrast of a region's number against what its renderer draws behind it, read from the renderer itself:
/// its mesh's vertex colour times the renderer's colour, and with the highlight material also the stripes.
/// </summary>
internal static class LabelContrast
{
    public static double Of(Component region)
    {
        var label = region.SceneObject.GetComponentInChildren<RegionLabel>(includeInactive: true)!;
        return ColorContrast.MinRatio(label.TextMesh.Color, Backdrop(region));
    }

    public static Color32[] Backdrop(Component region)
    {
        var renderer = region.GetComponent<MeshRenderer>()!;
        var material = renderer.SharedMaterial!;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Color tint = block.IsEmpty ? material.Color : block.GetColor(Material.ColorProperty);
        var colors = region.GetComponent<MeshFilter>()!.SharedMesh!.Colors;
        Color vertex = colors.Length > 0 ? colors[0] : Color.White;
        var fill = new Color(vertex.R * tint.R, vertex.G * tint.G, vertex.B * tint.B, 1f);
        if (material.Shader != Shader.Highlight) return [fill];
        var s = material.GetColor(Material.StripeColorProperty);
        var stripe = new Color(fill.R + (s.R - fill.R) * s.A, fill.G + (s.G - fill.G) * s.A, fill.B + (s.B - fill.B) * s.A, 1f);
        return [fill, stripe];
    }
}
