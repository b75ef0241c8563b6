/*
 * Converts between JSON tokens and .NET numbers without moving the reader off its current token.
 * Readers check the token kind, then parse, and fail through JsonErrors: WrongKind for an
 * unsuitable token, OutOfRange for a number that does not fit. The float readers also take the
 * three strings that NonFiniteText produces, so NaN and the infinities survive a round trip.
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
    /// Both bounds are inclusive, and narrower integer handlers rely on them to make their casts
    /// lossless.
    /// </summary>
    public static long ReadInteger(ref Utf8JsonReader reader, string field, long min, long max, string expected)
    {
        if (reader.TokenType != JsonTokenType.Number) throw JsonErrors.WrongKind(ref reader, field, expected);
        if (reader.TryGetInt64(out long value))
        {
            if (value < min || value > max) throw JsonErrors.OutOfRange(ref reader, field, expected);
            return value;
        }
        // Reached when the text is not a plain long: 3.0 gives 3, 2.5 fails the Floor test, and
        // 1e16 is whole but above MaxExactDouble.
        if (reader.TryGetDouble(out double d) && d == System.Math.Floor(d) && System.Math.Abs(d) <= MaxExactDouble)
        {
            long whole = (long)d;
            if (whole < min || whole > max) throw JsonErrors.OutOfRange(ref reader, field, expected);
            return whole;
        }
        throw JsonErrors.OutOfRange(ref reader, field, expected);
    }

    /// <summary>
    /// Separate from ReadInteger because values above long.MaxValue do not fit its long result.
    /// </summary>
    public static ulong ReadUInt64(ref Utf8JsonReader reader, string field)
    {
        const string expected = "an unsigned 64-bit integer";
        if (reader.TokenType != JsonTokenType.Number) throw JsonErrors.WrongKind(ref reader, field, expected);
        if (reader.TryGetUInt64(out ulong value)) return value;
        // The sign test matters here: -1 fails TryGetUInt64 but is a whole double, and would
        // otherwise reach the cast.
        if (reader.TryGetDouble(out double d) && d == System.Math.Floor(d) && d >= 0 && d <= MaxExactDouble)
            return (ulong)d;
        throw JsonErrors.OutOfRange(ref reader, field, expected);
    }

    public static float ReadSingle(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetSingle(out float value)) return value;
            throw JsonErrors.OutOfRange(ref reader, field, "a 32-bit float");
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            // The match is exact and case-sensitive, so "nan" or a quoted "1.5" falls through to
            // WrongKind.
            if (reader.ValueTextEquals("NaN"u8)) return float.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return float.NegativeInfinity;
        }
        throw JsonErrors.WrongKind(ref reader, field, "a number");
    }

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
    /// Writes name and value together, so the writer must be inside an open object.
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
    /// Callers must filter out finite values first, since 5 would come out as "Infinity". Widening
    /// a float to double keeps NaN and the sign of an infinity.
    /// </summary>
    private static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
