using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>A region that carries a number: the material id that belongs in it.</summary>
public interface IRegionWithNumber : IAutoResolvableRegion
{
    Transform? LabelTransform { get; }

    float LabelScale { get; }
}
