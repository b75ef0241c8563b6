/*
 * Hides a field's type, so a record codec can keep its fields in one array.
 */
namespace Huebook.Engine.Bundles;

internal abstract class FieldAccess
{
    public abstract string Name { get; }
    public abstract Codec Codec { get; }
    public abstract void Write(BinWriter w, object owner, int depth);
    public abstract void Read(ref BinReader r, object owner, SchemaRef stored, ReadContext context);
}
