/*
 * Supplies the audio tests with input: Build writes a RIFF file into memory, Clip turns such bytes
 * into a loaded AudioClip, and AssetPath locates recorded files in the Assets folder. Parameters
 * of Build let a test vary the layout or declare a false data size.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Huebook.Engine.Audio;

namespace Huebook.Engine.Tests.Audio;

/// <summary>WAV files built in code: a fmt chunk and a data chunk of silence, optionally with a chunk before them.</summary>
internal static class TestWav
{
    public static byte[] Build(int channels, int rate, int bits, int frames, int format = 1, bool leadingChunk = false, int? declaredDataBytes = null)
    {
        // Bytes per frame: 2 channels of 24 bits make 6.
        int block = channels * bits / 8;
        int dataBytes = frames * block;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Placeholder for the RIFF size, filled in at the end when the length is known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (leadingChunk)
        {
            // Odd-sized chunks are padded to an even length.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The declared size is 5 without the pad byte, so a reader must skip 6 bytes to reach
            // the next chunk.
            w.Write(5);
            w.Write(Encoding.ASCII.GetBytes("INFOx"));
            w.Write((byte)0);
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        if (format == 0xFFFE)
        {
            // The extensible layout is 16 basic bytes, a 2-byte extension size and 22 bytes of
            // extension, 40 in total.
            w.Write(40);
            w.Write((ushort)0xFFFE);
        }
        else
        {
            w.Write(16);
            w.Write((ushort)format);
        }
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((ushort)block);
        w.Write((ushort)bits);
        if (format == 0xFFFE)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            // Speaker mask: front centre for mono, front left and right otherwise.
            w.Write(channels == 1 ? 4 : 3);
            w.Write((ushort)1); // PCM sub-format
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(declaredDataBytes ?? dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static AudioClip Clip(float seconds, int rate = 8000, string name = "tone") =>
        AudioClip.FromBytes(Build(1, rate, 16, (int)MathF.Round(seconds * rate)), name)!;

    /// <summary>
    /// The compiler fills in here with the path of the calling source file, so callers must sit in
    /// the folder that holds Assets, and the sources must still be there at run time.
    /// </summary>
    public static string AssetPath(string file, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Assets", file);
}
