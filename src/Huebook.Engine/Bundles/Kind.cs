using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Engine.Binary;

internal enum Kind : byte
{
    Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String,
    Vector2, Vector3, Vector4, Quaternion, Color, Color32, Rect, Enum, Record, Array, List,
}
