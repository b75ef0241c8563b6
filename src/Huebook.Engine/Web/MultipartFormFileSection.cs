/*
 * Holds one file to upload; FileName is never null, which makes BuildForm add the part as a file.
 */
namespace Huebook.Engine.Web;

/// <summary>A file upload part.</summary>
public sealed class MultipartFormFileSection : IMultipartFormSection
{
    public MultipartFormFileSection(string name, byte[] data, string fileName, string? contentType = null)
    {
        SectionName = name;
        SectionData = data ?? [];
        // MultipartFormDataContent.Add throws on an empty file name, so null and "" become
        // "file.dat".
        FileName = string.IsNullOrEmpty(fileName) ? "file.dat" : fileName;
        ContentType = contentType ?? "application/octet-stream";
    }

    public string? SectionName { get; }
    public byte[] SectionData { get; }
    public string? FileName { get; }
    public string? ContentType { get; }
}
