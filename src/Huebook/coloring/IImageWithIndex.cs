using Huebook.UI;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Geometry;

namespace Huebook.Coloring;

/// <summary>A picture whose numbered regions can be searched (hints).</summary>
public interface IImageWithIndex
{
    IRegionWithNumber? GetNextUncoloredRegion();
}
