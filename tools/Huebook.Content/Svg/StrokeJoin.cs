/*
 * Shapes for a stroke's corners; Miter is the default value.
 */
namespace Huebook.Content.Svg;

public enum StrokeJoin { Miter, Round, Bevel }
