using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal sealed class BoolCodec : Codec<bool>
{
    public override Kind Kind => Kind.Bool;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.Bool;
    public override void Write(BinWriter w, bool value, int depth) => w.Byte(value ? (byte)1 : (byte)0);
    public override bool Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.Byte() != 0;
}
