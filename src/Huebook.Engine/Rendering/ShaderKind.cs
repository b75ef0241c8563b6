namespace Huebook.Engine.Rendering;

/// <summary>What a built-in shader computes; the software rasteriser follows the same formulas.</summary>
internal enum ShaderKind
{
    /// <summary>vertex colour x _Color</summary>
    VertexColor,
    /// <summary>texture x vertex colour x _Color</summary>
    Textured,
    /// <summary>texture x vertex colour x _Color, with diagonal stripes of _StripeColor mixed in</summary>
    Highlight,
}
