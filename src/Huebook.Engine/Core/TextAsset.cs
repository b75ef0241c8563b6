using System.Text;

namespace Huebook.Engine.Core;

/// <summary>A resource file's name (without extension) and content.</summary>
public sealed class TextAsset
{
    private string? decoded;

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name ?? "";
        this.bytes = bytes ?? [];
    }

    public string name { get; }
    public byte[] bytes { get; }

    /// <summary>The content as UTF-8 text, without a byte order mark.</summary>
    public string text => decoded ??= Decode(bytes);

    public override string ToString() => name;

    private static string Decode(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
