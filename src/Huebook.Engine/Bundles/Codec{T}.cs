/*
 * Adds typed reading and writing, so values pass between codecs without boxing.
 */
namespace Huebook.Engine.Bundles;

internal abstract class Codec<T> : Codec
{
    public override Type Type => typeof(T);
    public abstract void Write(BinWriter w, T value, int depth);
    public abstract T Read(ref BinReader r, SchemaRef stored, ReadContext context);
}
