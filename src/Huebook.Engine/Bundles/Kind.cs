/*
 * Numbers are written into stored schemas, and SchemaReader relies on their order.
 */
namespace Huebook.Engine.Bundles;

internal enum Kind : byte
{
    Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String,
    Vector2, Vector3, Vector4, Quaternion, Color, Color32, Rect, Enum, Record, Array, List,
}
