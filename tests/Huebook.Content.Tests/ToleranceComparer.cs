/*
 * Lets assertions treat two vectors as equal when they lie within a given distance.
 */
using System.Numerics;

namespace Huebook.Content.Tests;

internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and a constant guarantees it.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
