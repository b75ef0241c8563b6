/*
 * Names the corner a grid fills from; GridLayoutGroup decodes the numbers, odd meaning right and 2
 * or more meaning lower.
 */
using System.Numerics;

namespace Huebook.Engine.UI;

public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}
