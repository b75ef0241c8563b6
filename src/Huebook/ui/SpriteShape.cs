using System.Numerics;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.UI;

public enum SpriteShape
{
    FilledCircle = 0,
    Circle = 1,
    Squircle = 2,
}
