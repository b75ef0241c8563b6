using System.Numerics;

namespace Huebook.Engine.Rendering;

/// <summary>Placement of one glyph in font pixels (at <see cref="Font.fontSize"/>), and its atlas coordinates.</summary>
public struct CharacterInfo
{
    public int codepoint;
    /// <summary>Horizontal pen advance.</summary>
    public float advance;
    /// <summary>Top-left of the glyph image relative to the pen at the top of the line (y down).</summary>
    public Vector2 offset;
    public Vector2 size;
    /// <summary>Atlas texture coordinates (y up): bottom-left and top-right of the glyph image.</summary>
    public Vector2 uvMin, uvMax;
}
