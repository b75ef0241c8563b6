using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal sealed class StringCodec : Codec<string>
{
    public override Kind Kind => Kind.String;
    public override bool Accepts(SchemaRef stored) => stored.Kind == Kind.String;
    public override void Write(BinWriter w, string value, int depth) => w.String(value);
    public override string Read(ref BinReader r, SchemaRef stored, ReadContext context) => r.String()!;
}
