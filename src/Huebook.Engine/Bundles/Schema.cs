using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal sealed class Schema
{
    public SchemaType[] Types = [];
}
