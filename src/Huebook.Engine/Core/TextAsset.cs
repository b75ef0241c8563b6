using System.Text;

namespace Huebook.Engine.Core;

/// <summary>A resource file's name (without extension) and content.</summary>
public sealed class TextAsset
{
    private string? decoded;

    public TextAsset(string name, byte[] bytes)
    {
        this.Name = name ?? "";
        this.Bytes = bytes ?? [];
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>The content as UTF-8 text, without a byte order mark.</summary>
    public string Text => decoded ??= Decode(Bytes);

    public override string ToString() => Name;

    private static string Decode(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
