using System.Security.Cryptography;
using System.Text;

namespace Huebook.App;

/// <summary>Shared text encoder, hasher and the light scrambling of small stored records.</summary>
public sealed class EncodingService : AbstractSingleton<EncodingService>
{
    private readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly MD5 md5 = MD5.Create();
    private readonly StringBuilder md5Builder = new(32);

    public UTF8Encoding UTF8 => utf8;
    public MD5 MD5Provider => md5;
    public StringBuilder MD5Builder => md5Builder;

    /// <summary>UTF-8 bytes of the text, each combined with the key, as Base64.</summary>
    public string XOREncode(string text, byte key)
    {
        var bytes = utf8.GetBytes(text);
        XOR(bytes, key);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Reverses <see cref="XOREncode"/>; throws FormatException on text that is not Base64.</summary>
    public string XORDecode(string text, byte key)
    {
        var bytes = Convert.FromBase64String(text);
        XOR(bytes, key);
        return utf8.GetString(bytes);
    }

    public void XOR(byte[] bytes, byte key)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key;
    }

    /// <summary>MD5 digest as 32 lowercase hexadecimal digits; safe from any thread (save paths are found on workers).</summary>
    public string GetMD5Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public string GetMD5Hash(string text) => GetMD5Hash(utf8.GetBytes(text));
}
