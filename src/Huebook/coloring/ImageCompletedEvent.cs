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

public delegate void ImageCompletedEvent();
