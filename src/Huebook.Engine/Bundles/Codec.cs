using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

// ---- codecs ----

internal abstract class Codec
{
    public abstract Type Type { get; }
    public abstract Kind Kind { get; }
    public virtual Kind Underlying => Kind.Int32;
    public virtual Codec? Element => null;

    /// <summary>Whether a stored value of <paramref name="stored"/> can be read by this codec.</summary>
    public abstract bool Accepts(SchemaRef stored);
}
