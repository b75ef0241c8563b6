/*
 * Lists three horizontal text placements; an unset value is Left, zero.
 */
namespace Huebook.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }
