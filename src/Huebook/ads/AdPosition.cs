using System.Collections.Concurrent;
using Huebook.Engine;
using Huebook.Geometry;

namespace Huebook.Ads;

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}
