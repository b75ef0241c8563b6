using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal abstract class Codec<T> : Codec
{
    public override Type Type => typeof(T);
    public abstract void Write(BinWriter w, T value, int depth);
    public abstract T Read(ref BinReader r, SchemaRef stored, ReadContext context);
}
