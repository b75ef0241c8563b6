using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Clipper2Lib;
using Huebook.Engine;

namespace Huebook.Content.Svg;

public enum StrokeCap { Butt, Round, Square }
