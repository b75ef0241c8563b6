/*
 * The writing side for ReadShape: shares kept and child, changes retyped's type, and has two extra
 * fields.
 */
namespace Huebook.Engine.Tests.Bundles;

public sealed class WrittenShape
{
    public int kept = 4;
    public string dropped = "old";
    public List<Leaf> droppedList = new() { new Leaf { label = "x", numbers = [1, 2] } };
    public float retyped = 2.5f;
    public Leaf child = new() { label = "child", numbers = [7] };
}
