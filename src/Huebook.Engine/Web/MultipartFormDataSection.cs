/*
 * Holds one plain form field, text being stored as UTF-8 bytes, until WebRequest.BuildForm copies
 * it into a body part.
 */
using System.Text;

namespace Huebook.Engine.Web;

/// <summary>A form field with a text or binary value.</summary>
public sealed class MultipartFormDataSection : IMultipartFormSection
{
    public MultipartFormDataSection(string name, string data)
        : this(name, Encoding.UTF8.GetBytes(data ?? ""), "text/plain; charset=utf-8")
    {
    }

    public MultipartFormDataSection(string? name, byte[] data, string? contentType = null)
    {
        SectionName = name;
        SectionData = data ?? [];
        ContentType = contentType;
    }

    public string? SectionName { get; }
    public byte[] SectionData { get; }
    /// <summary>
    /// Null makes BuildForm add the part without a file name, as a field.
    /// </summary>
    public string? FileName => null;
    public string? ContentType { get; }
}
