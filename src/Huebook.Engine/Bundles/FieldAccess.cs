using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal abstract class FieldAccess
{
    public abstract string Name { get; }
    public abstract Codec Codec { get; }
    public abstract void Write(BinWriter w, object owner, int depth);
    public abstract void Read(ref BinReader r, object owner, SchemaRef stored, ReadContext context);
}
