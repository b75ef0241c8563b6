/*
 * Stores a bool as a single byte, 1 or 0, and reads any nonzero byte as true.
 */
namespace Huebook.Engine.Bundles;

internal sealed class BoolCodec : Codec<bool>
{
    public override Kind Kind => Kind.Bool;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Bool;
    public override void Write(BinWriter w, bool value, int depth) => w.Byte(value ? (byte)1 : (byte)0);
    public override bool Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.Byte() != 0;
}
