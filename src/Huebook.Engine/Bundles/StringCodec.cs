/*
 * Passes strings straight to the writer and reader; a null from the reader reaches the field
 * despite the non-null return type.
 */
namespace Huebook.Engine.Bundles;

internal sealed class StringCodec : Codec<string>
{
    public override Kind Kind => Kind.String;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.String;
    public override void Write(BinWriter w, string value, int depth) => w.String(value);
    public override string Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.String()!;
}
