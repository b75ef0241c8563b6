/*
 * A small nested record whose non-empty default label reveals default construction.
 */
namespace Huebook.Engine.Tests.Bundles;

public sealed class Leaf
{
    public string label = "leaf";
    public int[] numbers = [];
}
