/*
 * Corner shapes SvgReader picks from stroke-linejoin, with Miter for an unknown value.
 */
namespace Huebook.Pictures.Svg;

public enum StrokeJoin { Miter, Round, Bevel }
