/*
 * Converts single JSON tokens to and from booleans, numbers, strings and enums, with one handler
 * class per .NET type. The numeric and enum handlers pass reading to the static JsonNumbers
 * methods, which check the token kind, parse, test the range and throw through JsonErrors on
 * failure. A scalar is one token, so no Read here advances the reader; the caller's next Read
 * moves past the value. The handlers keep no per-call state, and Write ignores its WriteState
 * because scalars add no nesting depth.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>Number reading and writing shared by the scalar, vector and colour handlers.</summary>
internal static class JsonNumbers
{
    // Whole numbers written as 3.0 or 1e3 are accepted for integer fields when exact; beyond 2^53 a double
    // no longer represents every integer, and such values are always written as plain integer literals.
    private const double MaxExactDouble = 9007199254740992d;

    /// <summary>
    /// Serves the signed types and the unsigned ones up to 32 bits, whose ranges all fit in a long.
    /// The inclusive min and max come from the caller, which can then cast the result down without
    /// losing bits.
    /// </summary>
    public static long ReadInteger(ref Utf8JsonReader reader, string field, long min, long max, string expected)
    {
        // The kind test must come first: the TryGet methods throw InvalidOperationException on a
        // token that is not a number, instead of returning false.
        if (reader.TokenType != JsonTokenType.Number) throw JsonErrors.WrongKind(ref reader, field, expected);
        if (reader.TryGetInt64(out long value))
        {
            if (value < min || value > max) throw JsonErrors.OutOfRange(ref reader, field, expected);
            return value;
        }
        // Reached by literals with a fraction or exponent and by integers too large for a long.
        // 1e3 gives d = 1000 and passes; 2.5 fails the Floor test; 9223372036854775808 fails the
        // magnitude test, as an infinite d would, although infinity equals its own floor.
        if (reader.TryGetDouble(out double d) && d == System.Math.Floor(d) && System.Math.Abs(d) <= MaxExactDouble)
        {
            long whole = (long)d;
            // The caller's range applies to this form too: 300.0 read for a byte becomes 300,
            // exceeds 255 and throws.
            if (whole < min || whole > max) throw JsonErrors.OutOfRange(ref reader, field, expected);
            return whole;
        }
        throw JsonErrors.OutOfRange(ref reader, field, expected);
    }

    /// <summary>
    /// Separate from ReadInteger because values above long.MaxValue do not fit its long result. The
    /// literal 18446744073709551615 is taken by TryGetUInt64, while -1 fails both that and the d
    /// &gt;= 0 test and ends in OutOfRange.
    /// </summary>
    public static ulong ReadUInt64(ref Utf8JsonReader reader, string field)
    {
        const string expected = "an unsigned 64-bit integer";
        if (reader.TokenType != JsonTokenType.Number) throw JsonErrors.WrongKind(ref reader, field, expected);
        if (reader.TryGetUInt64(out ulong value)) return value;
        if (reader.TryGetDouble(out double d) && d == System.Math.Floor(d) && d >= 0 && d <= MaxExactDouble)
            return (ulong)d;
        throw JsonErrors.OutOfRange(ref reader, field, expected);
    }

    /// <summary>
    /// Accepts a number token or one of three exact, case-sensitive strings, the ones NonFiniteText
    /// produces. Other strings, such as "nan" or "1.5", and a JSON null fall through to WrongKind.
    /// </summary>
    public static float ReadSingle(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetSingle(out float value)) return value;
            throw JsonErrors.OutOfRange(ref reader, field, "a 32-bit float");
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return float.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return float.NegativeInfinity;
        }
        throw JsonErrors.WrongKind(ref reader, field, "a number");
    }

    /// <summary>
    /// Follows the same steps as ReadSingle but parses at double precision; the three accepted
    /// strings must stay in step with NonFiniteText, or written values could not be read back.
    /// </summary>
    public static double ReadDouble(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetDouble(out double value)) return value;
            throw JsonErrors.OutOfRange(ref reader, field, "a 64-bit float");
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return double.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return double.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return double.NegativeInfinity;
        }
        throw JsonErrors.WrongKind(ref reader, field, "a number");
    }

    // JSON has no literal for NaN or the infinities; they are written as the strings the reader accepts back.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteSingle(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    /// <summary>
    /// Writes the key and the value together, so the caller must not write the property name first.
    /// JsonObjectSerializer creates its writers with SkipValidation, so a doubled name would go
    /// into the output unreported.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteSingle(Utf8JsonWriter writer, JsonEncodedText name, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteString(name, NonFiniteText(value));
    }

    public static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    /// <summary>
    /// Callers must rule out finite values first, since 1.0 would come back as "Infinity". A float
    /// argument widens to double with its NaN or infinity kept, so one method serves both widths.
    /// </summary>
    private static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}

/// <summary>
/// Only the literals true and false are read; 0, 1, "true" and null throw. A null therefore does
/// not act like a missing key, which leaves the field untouched.
/// </summary>
internal sealed class BooleanHandler : JsonHandler<bool>
{
    public override bool Read(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw JsonErrors.WrongKind(ref reader, field, "true or false"),
    };

    public override void Write(Utf8JsonWriter writer, bool value, WriteState state) => writer.WriteBooleanValue(value);
}

/// <summary>
/// The cast in Read cannot wrap because ReadInteger has already enforced the range: 200 throws
/// instead of turning into -56.
/// </summary>
internal sealed class SByteHandler : JsonHandler<sbyte>
{
    public override sbyte Read(ref Utf8JsonReader reader, string field) =>
        (sbyte)JsonNumbers.ReadInteger(ref reader, field, sbyte.MinValue, sbyte.MaxValue, "a signed 8-bit integer");
    public override void Write(Utf8JsonWriter writer, sbyte value, WriteState state) => writer.WriteNumberValue(value);
}

/// <summary>
/// The lower bound of 0 makes -1 throw instead of wrapping to 255.
/// </summary>
internal sealed class ByteHandler : JsonHandler<byte>
{
    public override byte Read(ref Utf8JsonReader reader, string field) =>
        (byte)JsonNumbers.ReadInteger(ref reader, field, byte.MinValue, byte.MaxValue, "an unsigned 8-bit integer");
    public override void Write(Utf8JsonWriter writer, byte value, WriteState state) => writer.WriteNumberValue(value);
}

internal sealed class Int16Handler : JsonHandler<short>
{
    public override short Read(ref Utf8JsonReader reader, string field) =>
        (short)JsonNumbers.ReadInteger(ref reader, field, short.MinValue, short.MaxValue, "a signed 16-bit integer");
    public override void Write(Utf8JsonWriter writer, short value, WriteState state) => writer.WriteNumberValue(value);
}

internal sealed class UInt16Handler : JsonHandler<ushort>
{
    public override ushort Read(ref Utf8JsonReader reader, string field) =>
        (ushort)JsonNumbers.ReadInteger(ref reader, field, ushort.MinValue, ushort.MaxValue, "an unsigned 16-bit integer");
    public override void Write(Utf8JsonWriter writer, ushort value, WriteState state) => writer.WriteNumberValue(value);
}

internal sealed class Int32Handler : JsonHandler<int>
{
    public override int Read(ref Utf8JsonReader reader, string field) =>
        (int)JsonNumbers.ReadInteger(ref reader, field, int.MinValue, int.MaxValue, "a signed 32-bit integer");
    public override void Write(Utf8JsonWriter writer, int value, WriteState state) => writer.WriteNumberValue(value);
}

/// <summary>
/// A long covers the whole range of 0 to 4294967295, so the signed reader is enough here.
/// </summary>
internal sealed class UInt32Handler : JsonHandler<uint>
{
    public override uint Read(ref Utf8JsonReader reader, string field) =>
        (uint)JsonNumbers.ReadInteger(ref reader, field, uint.MinValue, uint.MaxValue, "an unsigned 32-bit integer");
    public override void Write(Utf8JsonWriter writer, uint value, WriteState state) => writer.WriteNumberValue(value);
}

/// <summary>
/// With the full long range as bounds, the range tests in ReadInteger never reject a value; only
/// literals that fail to parse as a whole long are refused.
/// </summary>
internal sealed class Int64Handler : JsonHandler<long>
{
    public override long Read(ref Utf8JsonReader reader, string field) =>
        JsonNumbers.ReadInteger(ref reader, field, long.MinValue, long.MaxValue, "a signed 64-bit integer");
    public override void Write(Utf8JsonWriter writer, long value, WriteState state) => writer.WriteNumberValue(value);
}

internal sealed class UInt64Handler : JsonHandler<ulong>
{
    public override ulong Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadUInt64(ref reader, field);
    public override void Write(Utf8JsonWriter writer, ulong value, WriteState state) => writer.WriteNumberValue(value);
}

internal sealed class SingleHandler : JsonHandler<float>
{
    public override float Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadSingle(ref reader, field);
    public override void Write(Utf8JsonWriter writer, float value, WriteState state) => JsonNumbers.WriteSingle(writer, value);
}

internal sealed class DoubleHandler : JsonHandler<double>
{
    public override double Read(ref Utf8JsonReader reader, string field) => JsonNumbers.ReadDouble(ref reader, field);
    public override void Write(Utf8JsonWriter writer, double value, WriteState state) => JsonNumbers.WriteDouble(writer, value);
}

/// <summary>
/// A JSON null is read as a null reference and replaces the field's constructed value, but Write
/// turns it into "", so null does not survive a round trip. Numbers and booleans are refused, not
/// converted to text.
/// </summary>
internal sealed class StringHandler : JsonHandler<string>
{
    public override string Read(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString()!,
        JsonTokenType.Null => null!,
        _ => throw JsonErrors.WrongKind(ref reader, field, "a string"),
    };

    // A null text is stored as the empty text, as the stored form has no notion of a missing string.
    public override void Write(Utf8JsonWriter writer, string value, WriteState state) => writer.WriteStringValue(value ?? "");
}

/// <summary>Enums are stored as their underlying integer.</summary>
internal sealed class EnumHandler<T> : JsonHandler<T> where T : struct, Enum
{
    /// <summary>
    /// Computed once per enum type, as each closed generic type has its own static field. Read and
    /// Write both switch on it, so their cases must stay paired.
    /// </summary>
    private static readonly TypeCode Code = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T)));

    /// <summary>
    /// Any integer in the underlying type's range is accepted, whether or not the enum names it; a
    /// member name given as a string throws WrongKind. Unsafe.As reinterprets the local's bits as T
    /// without boxing, which is valid only because each case's local has the same size as T.
    /// </summary>
    public override T Read(ref Utf8JsonReader reader, string field)
    {
        switch (Code)
        {
            case TypeCode.SByte: { var v = (sbyte)JsonNumbers.ReadInteger(ref reader, field, sbyte.MinValue, sbyte.MaxValue, "an enum value"); return Unsafe.As<sbyte, T>(ref v); }
            case TypeCode.Byte: { var v = (byte)JsonNumbers.ReadInteger(ref reader, field, byte.MinValue, byte.MaxValue, "an enum value"); return Unsafe.As<byte, T>(ref v); }
            case TypeCode.Int16: { var v = (short)JsonNumbers.ReadInteger(ref reader, field, short.MinValue, short.MaxValue, "an enum value"); return Unsafe.As<short, T>(ref v); }
            case TypeCode.UInt16: { var v = (ushort)JsonNumbers.ReadInteger(ref reader, field, ushort.MinValue, ushort.MaxValue, "an enum value"); return Unsafe.As<ushort, T>(ref v); }
            case TypeCode.Int32: { var v = (int)JsonNumbers.ReadInteger(ref reader, field, int.MinValue, int.MaxValue, "an enum value"); return Unsafe.As<int, T>(ref v); }
            case TypeCode.UInt32: { var v = (uint)JsonNumbers.ReadInteger(ref reader, field, uint.MinValue, uint.MaxValue, "an enum value"); return Unsafe.As<uint, T>(ref v); }
            case TypeCode.Int64: { var v = JsonNumbers.ReadInteger(ref reader, field, long.MinValue, long.MaxValue, "an enum value"); return Unsafe.As<long, T>(ref v); }
            // Only ulong enums get here, the other seven C# underlying types having their own
            // cases. Errors from this path say "an unsigned 64-bit integer" instead of "an enum
            // value".
            default: { var v = JsonNumbers.ReadUInt64(ref reader, field); return Unsafe.As<ulong, T>(ref v); }
        }
    }

    /// <summary>
    /// The reinterpreted type decides the sign of the output: the bits 0xFF are written as -1 for
    /// an sbyte enum and as 255 for a byte enum. The ref points at the method's own copy of the
    /// value, not at the caller's field.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, T value, WriteState state)
    {
        switch (Code)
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
