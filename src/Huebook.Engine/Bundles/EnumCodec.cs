/*
 * Stores an enum as its underlying integer by reinterpreting the bits, with no check that the
 * number is a defined member. TUnderlying must be the enum's real underlying type, and stored data
 * is accepted only with that same underlying kind.
 */
using System.Runtime.CompilerServices;

namespace Huebook.Engine.Bundles;

internal sealed class EnumCodec<T, TUnderlying>(Kind underlying) : Codec<T> where T : struct, Enum where TUnderlying : unmanaged
{
    public override Kind Kind => Kind.Enum;
    public override Kind Underlying { get; } = underlying;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Enum && stored.Underlying == Underlying;
    public override void Write(BinWriter w, T value, int depth) => w.Value(Unsafe.As<T, TUnderlying>(ref value));

    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context)
    {
        var raw = r.Value<TUnderlying>();
        return Unsafe.As<TUnderlying, T>(ref raw);
    }
}
