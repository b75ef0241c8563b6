namespace Huebook.Engine.Json;

/// <summary>JSON text that cannot be read into the requested type: malformed, truncated, or a value of the wrong kind.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message, string? fieldName = null, Exception? innerException = null)
        : base(message, innerException)
    {
        FieldName = fieldName;
    }

    /// <summary>The field being read when the error was found, when known.</summary>
    public string? FieldName { get; }
}
