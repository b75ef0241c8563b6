/*
 * The two rules for telling inside from outside by winding count.
 */
namespace Huebook.Pictures.Geometry;

public enum WindingRule { EvenOdd, NonZero }
