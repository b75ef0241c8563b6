using System.Numerics;

namespace Huebook.Engine.Rendering;

/// <summary>Placement of one glyph in font pixels (at <see cref="Font.FontSize"/>), and its atlas coordinates.</summary>
public struct CharacterInfo
{
    public int Codepoint;
    /// <summary>Horizontal pen advance.</summary>
    public float Advance;
    /// <summary>Top-left of the glyph image relative to the pen at the top of the line (y down).</summary>
    public Vector2 Offset;
    public Vector2 Size;
    /// <summary>Atlas texture coordinates (y up): bottom-left and top-right of the glyph image.</summary>
    public Vector2 UvMin, UvMax;
}
