/*
 * Mutable result holder for one drawing; both lists start empty, so callers can add immediately.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Clipper2Lib;
using Huebook.Engine;

namespace Huebook.Content.Svg;

public sealed class SvgDrawing
{
    public double X, Y, Width, Height;
    public List<SvgItem> Items = new();
    public List<string> Warnings = new();
}
