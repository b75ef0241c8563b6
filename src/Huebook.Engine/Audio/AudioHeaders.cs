/*
 * Finds channels, rate and length in a sound file held in memory by looking only at its container
 * structure. TryRead picks a reader from the leading magic bytes: TryReadWav walks the chunks
 * forward, while TryReadOgg checks the first page and then searches backwards for the last usable
 * one, both through TryPage. Nothing is kept between calls. Damaged or unsupported input gives
 * false with a reason in the error text, and each read is preceded by a length check so cut-off
 * data does not throw.
 */
using System.Buffers.Binary;

namespace Huebook.Engine.Audio;

/// <summary>
/// Reads what a clip needs to know (channels, rate, length) from the headers of a WAV or Ogg Vorbis file
/// without decoding the sound, so loading a soundtrack costs next to nothing and works without a device.
/// </summary>
internal static class AudioHeaders
{
    /// <summary>
    /// Both readers apply these limits; the frequency limit also makes the narrowing to int in
    /// TryReadOgg lossless.
    /// </summary>
    private const int MaxChannels = 8;
    private const int MaxFrequency = 384_000;

    /// <summary>
    /// On success the error is an empty string; on failure info stays at its default.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return TryReadWav(data, out info, out error);
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return TryReadOgg(data, out info, out error);
        error = data.Length == 0 ? "the data is empty" : "not a WAV or Ogg Vorbis file";
        return false;
    }

    /// <summary>
    /// Walks the chunks from offset 12 and stops at the sound data, so chunks behind it are not
    /// looked at. Validation waits until after the loop.
    /// </summary>
    private static bool TryReadWav(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        // The -1 in format and frames means "chunk not seen", which keeps an empty data chunk (0
        // frames, accepted) apart from a missing one.
        int channels = 0, frequency = 0, blockAlign = 0, bits = 0, format = -1;
        long frames = -1;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                {
                    error = "the format chunk is too short";
                    return false;
                }
                var f = data.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Capping before the cast keeps a huge rate from turning negative; the range check
                // below then rejects it.
                frequency = (int)System.Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && size >= 40 && available >= 26)
                {
                    // Extensible format: the real format is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0)
                {
                    error = "the sound data comes before its format";
                    return false;
                }
                // Streamed or cut-off files claim more than they hold; count what is there.
                long bytes = System.Math.Min(size, available);
                // Only whole frames count: 10 bytes in blocks of 4 give 2. A zero block size must
                // not divide here; the format check below refuses it.
                frames = blockAlign > 0 ? bytes / blockAlign : 0;
                break;
            }
            // Chunks are padded to even length, so a size of 5 advances 6 bytes. The sum is a long
            // because a claimed size can exceed int; past the length check the cast is exact.
            long next = body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        if (format < 0)
        {
            error = "no format chunk";
            return false;
        }
        if (format != 1 && format != 3)
        {
            error = $"WAV sample format {format} is not supported (only PCM and float)";
            return false;
        }
        // The block size must match the other fields, since the frame count was divided by it: 2
        // channels at 16 bits need 4 bytes.
        if (channels is < 1 or > MaxChannels || frequency is < 1 or > MaxFrequency || bits is not (8 or 16 or 24 or 32 or 64) || blockAlign != channels * bits / 8)
        {
            error = $"unusable format ({channels} channels, {frequency} Hz, {bits} bits, block {blockAlign})";
            return false;
        }
        if (frames < 0)
        {
            error = "no sound data chunk";
            return false;
        }
        info = new AudioFileInfo(AudioFileKind.Wav, channels, frequency, frames);
        error = "";
        return true;
    }

    /// <summary>
    /// Takes the format from the first page's packet and the length from the last page with the
    /// same serial.
    /// </summary>
    private static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        if (!TryPage(data, 0, out int bodyStart, out int bodyLen, out _, out uint serial) || bodyLen < 16)
        {
            error = "the first Ogg page is damaged";
            return false;
        }
        var packet = data.Slice(bodyStart, bodyLen);
        if (packet.Length >= 8 && packet[..8].SequenceEqual("OpusHead"u8))
        {
            error = "Ogg Opus is not supported (only Ogg Vorbis)";
            return false;
        }
        if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            error = "the Ogg stream is not Vorbis";
            return false;
        }
        // The type byte, "vorbis" and a four-byte version fill offsets 0 to 10, so the channel
        // count sits at 11 and the rate at 12.
        int channels = packet[11];
        long frequency = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
        if (channels is < 1 or > MaxChannels || frequency is < 1 or > MaxFrequency)
        {
            error = $"unusable Vorbis format ({channels} channels, {frequency} Hz)";
            return false;
        }

        // The length is the sample position of the last page of the stream that ends a packet.
        long frames = -1;
        // A page header takes at least 27 bytes, so no page can start later than this.
        for (int pos = data.Length - 27; pos >= 0; pos--)
        {
            if (data[pos] != (byte)'O' || !data.Slice(pos, 4).SequenceEqual("OggS"u8)) continue;
            // Skips chance matches inside sound data, a cut-off final page, other streams' pages,
            // and pages where no packet ends (position -1).
            if (!TryPage(data, pos, out _, out _, out long granule, out uint pageSerial) || pageSerial != serial || granule < 0) continue;
            frames = granule;
            break;
        }
        if (frames <= 0)
        {
            // Only the header pages are there: the file was cut off.
            error = "the Ogg stream holds no sound";
            return false;
        }
        info = new AudioFileInfo(AudioFileKind.Ogg, channels, (int)frequency, frames);
        error = "";
        return true;
    }

    /// <summary>
    /// Succeeds only when the whole page lies within the data; callers must ignore the out values
    /// otherwise, as some may already be set.
    /// </summary>
    private static bool TryPage(ReadOnlySpan<byte> data, int pos, out int bodyStart, out int bodyLen, out long granule, out uint serial)
    {
        bodyStart = bodyLen = 0;
        granule = -1;
        serial = 0;
        if (pos < 0 || pos + 27 > data.Length || !data.Slice(pos, 4).SequenceEqual("OggS"u8) || data[pos + 4] != 0) return false;
        granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(pos + 6, 8));
        serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 14, 4));
        int segments = data[pos + 26];
        if (pos + 27 + segments > data.Length) return false;
        int body = 0;
        // The body length is the sum of the segment table: 2 segments of 255 and 45 make 300
        // bytes, starting 29 bytes after pos.
        for (int i = 0; i < segments; i++) body += data[pos + 27 + i];
        bodyStart = pos + 27 + segments;
        bodyLen = body;
        return bodyStart + bodyLen <= data.Length;
    }
}
