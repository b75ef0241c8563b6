using System.Text;
using Huebook.Engine.Json;

namespace Huebook.Network;

/// <summary>
/// Checks for <see cref="WebAssetRequest.Validate"/>: an answer is kept only when it reads as the document
/// its reader expects, so a portal page or an empty body never replaces a good cached copy.
/// </summary>
public static class DocumentCheck
{
    /// <summary>Null when the bytes read as a <typeparamref name="T"/>; the reason otherwise.</summary>
    public static Func<byte[], string?> Json<T>() where T : class => bytes => JsonProblem<T>(bytes);

    public static string? JsonProblem<T>(byte[] bytes) where T : class
    {
        if (bytes.Length == 0 || IsBlank(bytes)) return "the document is empty";
        try
        {
            return JsonObjectSerializer.FromJson<T>(bytes) is null ? "the document is null" : null;
        }
        catch (Exception e) when (e is JsonFormatException or InvalidDataException)
        {
            return e.Message;
        }
    }

    private static bool IsBlank(byte[] bytes)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        foreach (byte b in text)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}
