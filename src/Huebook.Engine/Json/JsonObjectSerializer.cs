using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Huebook.Engine.Json;

/// <summary>
/// Reads and writes objects as JSON by their fields: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, keyed by their exact names in declaration order (base class first).
/// Missing keys keep the values the object was constructed with; unknown keys are ignored.
/// Read errors surface as <see cref="JsonFormatException"/>.
/// </summary>
public static class JsonObjectSerializer
{
    private static readonly JsonWriterOptions compactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // stored text stays readable: no \u escapes for '+', '<' or accents
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions indentedOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        Indented = true,
        IndentSize = 4,
    };

    private static readonly JsonReaderOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = WriteState.MaxDepth,
    };

    public static string ToJson(object obj, bool prettyPrint = false) =>
        Encoding.UTF8.GetString(WriteUtf8(obj, prettyPrint).WrittenSpan);

    /// <summary>The same text as <see cref="ToJson"/>, as UTF-8 bytes without a byte order mark.</summary>
    public static byte[] ToJsonUtf8(object obj, bool prettyPrint = false) => WriteUtf8(obj, prettyPrint).WrittenSpan.ToArray();

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static T FromJson<T>(ReadOnlySpan<byte> utf8Json) => (T)FromJson(utf8Json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        var handler = RecordFor(type);
        return WithUtf8(json, handler, null);
    }

    public static object FromJson(ReadOnlySpan<byte> utf8Json, Type type)
    {
        var handler = RecordFor(type);
        return Read(utf8Json, handler, null);
    }

    /// <summary>Reads the members of <paramref name="json"/> into the existing <paramref name="target"/>;
    /// fields whose keys are missing keep their current values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        WithUtf8(json, RecordFor(target.GetType()), target);
    }

    private static ArrayBufferWriter<byte> WriteUtf8(object obj, bool prettyPrint)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var handler = RecordFor(obj.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, prettyPrint ? indentedOptions : compactOptions))
            handler.WriteObject(writer, obj, new WriteState());
        return buffer;
    }

    private static IRecordHandler RecordFor(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return HandlerCache.GetRecord(type)
            ?? throw new ArgumentException($"{type} is not stored as a JSON object: only classes and structs of fields are.", nameof(type));
    }

    private static object WithUtf8(string json, IRecordHandler handler, object? target)
    {
        int max = Encoding.UTF8.GetMaxByteCount(json.Length);
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(json, rented);
            return Read(rented.AsSpan(0, length), handler, target);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static object Read(ReadOnlySpan<byte> utf8, IRecordHandler handler, object? target)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        string what = handler.Type.Name;
        var reader = new Utf8JsonReader(utf8, readerOptions);
        try
        {
            if (!reader.Read())
                throw new JsonFormatException($"Cannot read {what}: the JSON text is empty.");
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonFormatException($"Cannot read {what}: the JSON text must hold an object, not {reader.TokenType}.");
            object result = target ?? handler.CreateInstance();
            handler.ReadMembers(result, ref reader);
            if (reader.TokenType != JsonTokenType.EndObject)
                throw new JsonFormatException($"Cannot read {what}: the JSON text ends inside the object.");
            if (reader.Read())
                throw new JsonFormatException($"Cannot read {what}: unexpected {reader.TokenType} after the object.");
            handler.AfterRead(result);
            return result;
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(
                $"Cannot read {what}: malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine}: {e.Message}", null, e);
        }
        catch (InvalidOperationException e)
        {
            // The reader decodes a key's escapes only when it is compared: a lone surrogate there is bad text too.
            throw new JsonFormatException($"Cannot read {what}: text that is not UTF-8 or UTF-16 near byte {reader.TokenStartIndex}: {e.Message}", null, e);
        }
    }
}
