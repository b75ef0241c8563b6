/*
 * Joins a field's codec with compiled delegates that get and set the field on a boxed owner.
 */
using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

internal sealed class FieldAccess<TField> : FieldAccess
{
    private readonly Codec<TField> codec;
    private readonly Func<object, TField> get;
    private readonly Action<object, TField> set;

    public FieldAccess(FieldBinding binding, Codec<TField> codec, Func<object, TField> get, Action<object, TField> set)
    {
        Name = binding.Name;
        this.codec = codec;
        this.get = get;
        this.set = set;
    }

    public override string Name { get; }
    public override Codec Codec => codec;
    public override void Write(BinWriter w, object owner, int depth) => codec.Write(w, get(owner), depth);

    /// <summary>
    /// The owner must be the object being filled, and for a struct its box: the setter writes into
    /// that box, so the caller sees the change.
    /// </summary>
    public override void Read(ref BinReader r, object owner, SchemaRef stored, ReadContext context) =>
        set(owner, codec.Read(ref r, stored, context));
}
