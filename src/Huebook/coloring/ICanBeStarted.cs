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

/// <summary>A picture told when the scene has finished loading and the user is at work.</summary>
public interface ICanBeStarted
{
    bool Started { set; }
}
