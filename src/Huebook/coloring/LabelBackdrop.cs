using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// What a region's number is drawn over: the region's mesh colour tinted by its renderer's colour, and where the
/// material is the highlight, also its stripes mixed in. The number's ink is chosen against all of them.
/// </summary>
public static class LabelBackdrop
{
    /// <summary>Most colours a backdrop has (the fill and the highlight's stripes).</summary>
    public const int MAX_COLORS = 2;

    /// <summary>
    /// Darkest grey an uncoloured pixel cell is drawn in: the highlight's stripes darken a cell further, and on a
    /// darker grey under them the dark number would fall below a readable contrast.
    /// </summary>
    public const byte PALE_FLOOR = 172;

    /// <summary>Writes the colours seen behind a number into <paramref name="into"/> and returns how many.</summary>
    public static int Colors(Material? material, Color tint, Color32 meshColor, Span<Color32> into)
    {
        Color32 fill = Tinted(meshColor, tint);
        into[0] = fill;
        if (material is null || material.Shader != Shader.Highlight) return 1;
        var stripe = material.GetColor(Material.StripeColorProperty);
        into[1] = new Color32(Mix(fill.R, stripe.R, stripe.A), Mix(fill.G, stripe.G, stripe.A), Mix(fill.B, stripe.B, stripe.A), 255);
        return 2;
    }

    /// <summary>The colour of the mesh's first vertex (the whole region's, as regions are built); white when it has none.</summary>
    public static Color32 MeshColorOf(Mesh? mesh)
    {
        if (mesh is null) return new Color32(255, 255, 255, 255);
        var colors = mesh.Colors;
        return colors.Length > 0 ? colors[0] : new Color32(255, 255, 255, 255);
    }

    /// <summary>An uncoloured pixel cell's grey, lifted to <see cref="PALE_FLOOR"/> when darker.</summary>
    public static Color32 ReadablePale(Color32 pale) => new(
        Math.Max(pale.R, PALE_FLOOR), Math.Max(pale.G, PALE_FLOOR), Math.Max(pale.B, PALE_FLOOR), pale.A);

    // As the batches bake a renderer's colour into its vertices.
    private static Color32 Tinted(Color32 c, Color t) => new(
        (byte)(Math.Clamp(c.R * t.R, 0f, 255f) + 0.5f),
        (byte)(Math.Clamp(c.G * t.G, 0f, 255f) + 0.5f),
        (byte)(Math.Clamp(c.B * t.B, 0f, 255f) + 0.5f),
        255);

    private static byte Mix(byte c, float stripe, float amount) =>
        (byte)(Math.Clamp(c + (stripe * 255f - c) * amount, 0f, 255f) + 0.5f);
}
