using System.Text;

namespace Huebook.Engine;

/// <summary>One part of a multipart form body.</summary>
public interface IMultipartFormSection
{
    /// <summary>The form field name; null or empty for an unnamed part.</summary>
    string? SectionName { get; }

    byte[] SectionData { get; }

    /// <summary>Set for file parts: the file name the server sees.</summary>
    string? FileName { get; }

    /// <summary>The part's content type; null for the default.</summary>
    string? ContentType { get; }
}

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
    public string? FileName => null;
    public string? ContentType { get; }
}

/// <summary>A file upload part.</summary>
public sealed class MultipartFormFileSection : IMultipartFormSection
{
    public MultipartFormFileSection(string name, byte[] data, string fileName, string? contentType = null)
    {
        SectionName = name;
        SectionData = data ?? [];
        FileName = string.IsNullOrEmpty(fileName) ? "file.dat" : fileName;
        ContentType = contentType ?? "application/octet-stream";
    }

    public string? SectionName { get; }
    public byte[] SectionData { get; }
    public string? FileName { get; }
    public string? ContentType { get; }
}
