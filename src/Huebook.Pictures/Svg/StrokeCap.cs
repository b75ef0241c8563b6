/*
 * Line-end shapes SvgReader picks from stroke-linecap, with Butt for an unknown value.
 */
namespace Huebook.Pictures.Svg;

public enum StrokeCap { Butt, Round, Square }
