using System.Runtime.CompilerServices;

namespace Huebook.Engine.Bundles;

internal sealed class UnmanagedCodec<T> : Codec<T> where T : unmanaged
{
    public UnmanagedCodec(Kind kind)
    {
        // Values are copied as they lie in memory, so the layout must be exactly what the kind stores.
        if (Unsafe.SizeOf<T>() != SchemaRef.FixedSize(kind))
            throw new InvalidOperationException($"{typeof(T).Name} is {Unsafe.SizeOf<T>()} bytes, not the {SchemaRef.FixedSize(kind)} of {kind}.");
        Kind = kind;
    }

    public override Kind Kind { get; }
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind;
    public override void Write(BinWriter w, T value, int depth) => w.Value(value);
    public override T Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.Value<T>();
}
