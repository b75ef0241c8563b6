using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal interface IRecordCodec
{
    Type Type { get; }
    IReadOnlyList<string> FieldNames { get; }
    IReadOnlyList<Codec> FieldCodecs { get; }
    RecordPlan MakePlan(SchemaType stored);
    void WriteRoot(BinWriter w, object value);
    object ReadRoot(ref BinReader r, ReadContext context);
}
