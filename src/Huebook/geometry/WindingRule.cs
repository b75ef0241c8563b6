using Huebook.Device;
using System.Numerics;
using Clipper2Lib;
using Huebook.Engine;

namespace Huebook.Geometry;

public enum WindingRule { EvenOdd, NonZero }
