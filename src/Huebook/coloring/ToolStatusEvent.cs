using System.Numerics;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Coloring;

public delegate void ToolStatusEvent();
