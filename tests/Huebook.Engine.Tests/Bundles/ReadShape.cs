/*
 * Reads WrittenShape's bytes; its defaults show which fields were left untouched.
 */
namespace Huebook.Engine.Tests.Bundles;

public sealed class ReadShape
{
    public int retyped = 9;
    public int added = 11;
    public Leaf child = new();
    public int kept;
}
