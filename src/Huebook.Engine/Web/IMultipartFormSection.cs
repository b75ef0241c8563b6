namespace Huebook.Engine.Web;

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
