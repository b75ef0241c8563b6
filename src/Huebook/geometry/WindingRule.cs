/*
 * Names two fill tests: crossing parity or a nonzero winding sum.
 */
namespace Huebook.Geometry;

public enum WindingRule { EvenOdd, NonZero }
