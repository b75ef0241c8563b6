/*
 * Stores an enum by switching on its underlying type, reading or writing an integer of exactly
 * that width and reinterpreting the bits as the enum. This avoids boxing, which a cast through
 * object would need. Member names play no part, so renaming a member keeps stored data readable,
 * but renumbering one changes its meaning.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Enums are stored as their underlying integer.</summary>
internal sealed class EnumHandler<T> : JsonHandler<T> where T : struct, Enum
{
    /// <summary>
    /// Static in a generic class, so it is worked out once for each enum type.
    /// </summary>
    private static readonly TypeCode code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));

    /// <summary>
    /// The limits follow the underlying type, but nothing checks that the number matches a declared
    /// member. The local must be as wide as T, because Unsafe.As reinterprets its storage without
    /// converting it.
    /// </summary>
    public override T Read(ref Utf8JsonReader reader, string field)
    {
        switch (code)
        {
            case TypeCode.SByte: { var v = (sbyte)JsonNumbers.ReadInteger(ref reader, field, sbyte.MinValue, sbyte.MaxValue, "an enum value"); return Unsafe.As<sbyte, T>(ref v); }
            case TypeCode.Byte: { var v = (byte)JsonNumbers.ReadInteger(ref reader, field, byte.MinValue, byte.MaxValue, "an enum value"); return Unsafe.As<byte, T>(ref v); }
            case TypeCode.Int16: { var v = (short)JsonNumbers.ReadInteger(ref reader, field, short.MinValue, short.MaxValue, "an enum value"); return Unsafe.As<short, T>(ref v); }
            case TypeCode.UInt16: { var v = (ushort)JsonNumbers.ReadInteger(ref reader, field, ushort.MinValue, ushort.MaxValue, "an enum value"); return Unsafe.As<ushort, T>(ref v); }
            case TypeCode.Int32: { var v = (int)JsonNumbers.ReadInteger(ref reader, field, int.MinValue, int.MaxValue, "an enum value"); return Unsafe.As<int, T>(ref v); }
            case TypeCode.UInt32: { var v = (uint)JsonNumbers.ReadInteger(ref reader, field, uint.MinValue, uint.MaxValue, "an enum value"); return Unsafe.As<uint, T>(ref v); }
            case TypeCode.Int64: { var v = JsonNumbers.ReadInteger(ref reader, field, long.MinValue, long.MaxValue, "an enum value"); return Unsafe.As<long, T>(ref v); }
            // Only ulong is left. It has its own reader because values above long.MaxValue do not
            // fit the long that ReadInteger returns.
            default: { var v = JsonNumbers.ReadUInt64(ref reader, field); return Unsafe.As<ulong, T>(ref v); }
        }
    }

    /// <summary>
    /// The signedness of each case matters: the bits of an sbyte -1 would be written as 255 if
    /// taken as a byte.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T value, WriteState state)
    {
        switch (code)
        {
            case TypeCode.SByte: writer.WriteNumberValue(Unsafe.As<T, sbyte>(ref value)); break;
            case TypeCode.Byte: writer.WriteNumberValue(Unsafe.As<T, byte>(ref value)); break;
            case TypeCode.Int16: writer.WriteNumberValue(Unsafe.As<T, short>(ref value)); break;
            case TypeCode.UInt16: writer.WriteNumberValue(Unsafe.As<T, ushort>(ref value)); break;
            case TypeCode.Int32: writer.WriteNumberValue(Unsafe.As<T, int>(ref value)); break;
            case TypeCode.UInt32: writer.WriteNumberValue(Unsafe.As<T, uint>(ref value)); break;
            case TypeCode.Int64: writer.WriteNumberValue(Unsafe.As<T, long>(ref value)); break;
            default: writer.WriteNumberValue(Unsafe.As<T, ulong>(ref value)); break;
        }
    }
}
