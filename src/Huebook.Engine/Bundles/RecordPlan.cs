using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

/// <summary>How the fields of one stored type land in one record type: read into a field, or skipped.</summary>
internal sealed class RecordPlan
{
    public required FieldAccess?[] Targets { get; init; }
    public required SchemaRef[] Stored { get; init; }
}
