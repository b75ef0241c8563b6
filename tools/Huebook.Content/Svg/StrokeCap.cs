/*
 * Shapes for a stroke's open ends; Butt is the default value.
 */
namespace Huebook.Content.Svg;

public enum StrokeCap { Butt, Round, Square }
