using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>A region of the free mode.</summary>
public class Region : RegionBase
{
}
