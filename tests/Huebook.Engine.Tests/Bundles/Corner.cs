/*
 * A struct record, used by EveryKind both alone and in an array.
 */
using System.Numerics;

namespace Huebook.Engine.Tests.Bundles;

public struct Corner
{
    public Vector2 at;
    public Shade shade;
}
