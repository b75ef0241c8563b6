/*
 * Turns an RGB picture into a complete JPEG byte array. Encode scales the quantisation tables for
 * the quality, then lets a shared BandJob turn each band of 8 x 8 blocks into its own buffer, and
 * finally joins headers, bands and restart markers in band order. Within a band, LoadBlock
 * produces three colour planes and EncodeBlock transforms, quantises and Huffman-codes each into a
 * BitWriter. Static tables serve both the headers and the coding, so what a decoder is told and
 * what is written stay in step. Bands share only read-only data, which is what lets them run at
 * the same time.
 */
using System.Runtime.CompilerServices;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Baseline JPEG writer (8-bit YCbCr, no subsampling, the standard Huffman tables). A preview of a megapixel is
/// saved while the user waits, so the picture is cut into bands of block rows that are encoded in parallel, each
/// band an independent restart interval; decoders join them at the restart markers.
/// </summary>
internal static class JpegEncoder
{
    /// <summary>Block rows per band: 64 pixel rows, sixteen bands for a 1,024-pixel preview.</summary>
    internal const int BAND_BLOCK_ROWS = 8;

    /// <summary>
    /// Maps a position in the coded sequence to its row-major index in the block. Headers and
    /// coefficients both go through it, so both use the same order.
    /// </summary>
    private static readonly byte[] zigzag = MakeZigzag();

    // Scale of the separable fast DCT's output per frequency: cos(k pi / 16) * sqrt(2), 1 for k = 0.
    private static readonly float[] aanScale = { 1f, 1.387039845f, 1.306562965f, 1.175875602f, 1f, 0.785694958f, 0.541196100f, 0.275899379f };

    /// <summary>
    /// Row-major, like the table below: Divisors indexes it by row and column, and WriteHeaders
    /// reorders it on output.
    /// </summary>
    private static readonly byte[] luminanceQuant =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    private static readonly byte[] chrominanceQuant =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    /// <summary>
    /// In the Bits arrays, entry n is the number of codes that are n + 1 bits long, and the sum
    /// must equal the length of the matching values array: here 1 + 5 + 6 = 12.
    /// </summary>
    internal static readonly byte[] DcLuminanceBits = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    internal static readonly byte[] DcChrominanceBits = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    internal static readonly byte[] DcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    internal static readonly byte[] AcLuminanceBits = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };
    /// <summary>
    /// Each AC symbol holds a count of preceding zeros in the high four bits and the bit size of
    /// the value in the low four. 0xF0 stands for sixteen zeros and 0x00 for the end of the block.
    /// </summary>
    internal static readonly byte[] AcLuminanceValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    internal static readonly byte[] AcChrominanceBits = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };
    internal static readonly byte[] AcChrominanceValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    };

    /// <summary>
    /// Static initialisers run in textual order, so these tables must stay below the arrays they
    /// read, or the constructor would receive null.
    /// </summary>
    private static readonly HuffmanTable dcLuminance = new(DcLuminanceBits, DcValues);
    private static readonly HuffmanTable dcChrominance = new(DcChrominanceBits, DcValues);
    private static readonly HuffmanTable acLuminance = new(AcLuminanceBits, AcLuminanceValues);
    private static readonly HuffmanTable acChrominance = new(AcChrominanceBits, AcChrominanceValues);

    /// <summary>Encodes RGB of <paramref name="pixels"/> (row 0 at the bottom when <paramref name="bottomUp"/>).</summary>
    public static byte[] Encode(Color32[] pixels, int width, int height, bool bottomUp, int quality, int bandBlockRows = BAND_BLOCK_ROWS)
    {
        // The frame header stores each side in two bytes, hence the upper limit.
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535)
            throw new ArgumentOutOfRangeException(nameof(width), $"A JPEG image is 1 to 65,535 pixels a side, not {width} x {height}.");
        if (pixels.Length < width * height) throw new ArgumentException("Fewer pixels than the size needs.", nameof(pixels));
        // Quality must be at least 1 before ScaledQuant, which divides by it.
        quality = Math.Clamp(quality, 1, 100);
        var lumaQuant = ScaledQuant(luminanceQuant, quality);
        var chromaQuant = ScaledQuant(chrominanceQuant, quality);
        // The headers carry the integer tables, while the encoder multiplies by these reciprocals.
        // Both must come from the same scaled table, or decoded colours would be off.
        var lumaDivisors = Divisors(lumaQuant);
        var chromaDivisors = Divisors(chromaQuant);

        // Partial blocks count as whole ones: a width of 17 gives 3 blocks, and LoadBlock fills
        // the missing pixels.
        int blocksAcross = (width + 7) / 8;
        int blockRows = (height + 7) / 8;
        // A restart interval counts blocks and must fit in 16 bits.
        int bandRows = Math.Clamp(bandBlockRows, 1, Math.Max(1, 65535 / blocksAcross));
        // Rounds up, so the last band may be shorter: 1,000 pixel rows make 125 block rows, which
        // at 8 per band give 16 bands, the last with 5.
        int bands = (blockRows + bandRows - 1) / bandRows;

        var band = new byte[bands][];
        var bandLength = new int[bands];
        var job = new BandJob(pixels, width, height, bottomUp, lumaDivisors, chromaDivisors, bandRows, blockRows);
        // Each call stores its result only in its own slots, and Parallel.For returns after all
        // bands are done, so the loops below can read them in order whatever order they finished
        // in.
        if (bands == 1) (band[0], bandLength[0]) = job.EncodeBand(0);
        else Parallel.For(0, bands, b => (band[b], bandLength[b]) = job.EncodeBand(b));

        // Only a starting capacity, to spare regrowth: the stream grows when needed, and ToArray
        // copies just the bytes written.
        int total = 2 + 18 + 134 + 19 + 4 * 5 + 12 + 162 * 2 + 28 + 6 + 14 + 2;
        for (int b = 0; b < bands; b++) total += bandLength[b] + 2;
        var output = new MemoryStream(total);
        // With a single band the interval is 0 and no restart header is written. Otherwise it is
        // the block count of a full band. At a width of 65,535 there are 8,192 blocks across, so
        // the clamp allows 7 rows, or 57,344 blocks; 8 rows would be 65,536 and not fit.
        WriteHeaders(output, width, height, lumaQuant, chromaQuant, bands > 1 ? blocksAcross * bandRows : 0);
        for (int b = 0; b < bands; b++)
        {
            if (b > 0)
            {
                output.WriteByte(0xFF);
                // Restart markers cycle through eight values: band 1 is preceded by 0xD0, band 8
                // by 0xD7 and band 9 by 0xD0 again.
                output.WriteByte((byte)(0xD0 + (b - 1) % 8));
            }
            output.Write(band[b], 0, bandLength[b]);
        }
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    // The usual quality scaling of the reference tables: 50 keeps them, 100 makes every step 1.
    private static byte[] ScaledQuant(byte[] table, int quality)
    {
        // The scale is a percentage. Quality 75 gives 50, so a step of 16 becomes (800 + 50) / 100
        // = 8. Quality 10 gives 500, so 121 would become 605 and is held at 255, the most a
        // one-byte entry can carry. The floor of 1 keeps Divisors from dividing by zero.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var result = new byte[64];
        for (int i = 0; i < 64; i++) result[i] = (byte)Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return result;
    }

    // One over the step of each coefficient, folded with the DCT's output scale (natural order).
    private static float[] Divisors(byte[] quant)
    {
        // The factor 8 belongs to the fast transform too: a flat block of value v leaves it as 64v
        // in the first coefficient, where the standard DCT gives 8v.
        var result = new float[64];
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++)
                result[row * 8 + col] = 1f / (quant[row * 8 + col] * aanScale[row] * aanScale[col] * 8f);
        return result;
    }

    private static byte[] MakeZigzag()
    {
        // Walks the 15 diagonals on which row + column is constant. The order starts 0, 1, 8, 16,
        // 9, 2.
        var order = new byte[64];
        int i = 0;
        for (int sum = 0; sum < 15; sum++)
        {
            // Diagonals alternate direction: even ones run up and to the right.
            int start = Math.Max(0, sum - 7), end = Math.Min(sum, 7);
            for (int k = start; k <= end; k++)
            {
                int row = sum % 2 == 0 ? sum - k : k;
                order[i++] = (byte)(row * 8 + (sum - row));
            }
        }
        return order;
    }

    /// <summary>
    /// Segment lengths count their own two bytes but not the marker. The scan header must come
    /// last, because the entropy-coded data follows it directly.
    /// </summary>
    private static void WriteHeaders(Stream s, int width, int height, byte[] lumaQuant, byte[] chromaQuant, int restartInterval)
    {
        s.Write([0xFF, 0xD8]);
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        s.Write([0xFF, 0xDB, 0, 132]);
        s.WriteByte(0);
        // Table 0 serves luma and table 1 both chroma components, as the frame header below
        // assigns them.
        for (int i = 0; i < 64; i++) s.WriteByte(lumaQuant[zigzag[i]]);
        s.WriteByte(1);
        for (int i = 0; i < 64; i++) s.WriteByte(chromaQuant[zigzag[i]]);
        // Eight bits per sample, height before width, then three components, each with 1 x 1
        // sampling (0x11) and its quantisation table.
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(s, 0x00, DcLuminanceBits, DcValues);
        WriteHuffman(s, 0x10, AcLuminanceBits, AcLuminanceValues);
        WriteHuffman(s, 0x01, DcChrominanceBits, DcValues);
        WriteHuffman(s, 0x11, AcChrominanceBits, AcChrominanceValues);
        if (restartInterval > 0) s.Write([0xFF, 0xDD, 0, 4, (byte)(restartInterval >> 8), (byte)restartInterval]);
        // Component 1 uses Huffman tables 0, components 2 and 3 tables 1. EncodeBand must write
        // its blocks in this order and with the same tables.
        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    /// <summary>
    /// The high four bits of classAndId choose DC (0) or AC (1), the low four the table number.
    /// </summary>
    private static void WriteHuffman(Stream s, byte classAndId, byte[] bits, byte[] values)
    {
        int length = 2 + 1 + 16 + values.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        s.Write(bits);
        s.Write(values);
    }

    /// <summary>Codes and lengths by symbol, assigned in order of length as the tables list them.</summary>
    private sealed class HuffmanTable
    {
        public readonly ushort[] Code = new ushort[256];
        public readonly byte[] Length = new byte[256];

        public HuffmanTable(byte[] bits, byte[] values)
        {
            // Codes of one length count upwards, and moving to the next length appends a zero bit.
            // For DC luminance, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6 gets
            // 1110. A Length of 0 marks a symbol without a code.
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int n = 0; n < bits[len - 1]; n++, k++)
                {
                    Code[values[k]] = (ushort)code++;
                    Length[values[k]] = (byte)len;
                }
                code <<= 1;
            }
        }
    }

    private sealed class BandJob(Color32[] pixels, int width, int height, bool bottomUp, float[] lumaDivisors, float[] chromaDivisors, int bandRows, int blockRows)
    {
        // Fully optimised from the first call: the first save of a session should not wait for the JIT's later tier.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public (byte[] data, int length) EncodeBand(int index)
        {
            int firstRow = index * bandRows, lastRow = Math.Min(blockRows, firstRow + bandRows);
            // Half a byte per pixel plus some slack is only a first guess; the writer grows its
            // buffer when a band needs more.
            var writer = new BitWriter(width * (lastRow - firstRow) * 8 / 2 + 1024);
            Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
            // DC values are coded as differences from the previous block of the same component.
            // Decoders reset these to zero at a restart marker, so each band must start from zero
            // as well.
            int dcY = 0, dcCb = 0, dcCr = 0;
            int blocksAcross = (width + 7) / 8;
            for (int row = firstRow; row < lastRow; row++)
            {
                for (int col = 0; col < blocksAcross; col++)
                {
                    // EncodeBlock transforms its span in place, so the three planes have to be
                    // loaded afresh for each block.
                    LoadBlock(col * 8, row * 8, y, cb, cr);
                    dcY = EncodeBlock(ref writer, y, lumaDivisors, dcY, dcLuminance, acLuminance);
                    dcCb = EncodeBlock(ref writer, cb, chromaDivisors, dcCb, dcChrominance, acChrominance);
                    dcCr = EncodeBlock(ref writer, cr, chromaDivisors, dcCr, dcChrominance, acChrominance);
                }
            }
            // Completes the last byte, since a restart marker has to begin on a byte boundary.
            writer.Flush();
            return (writer.Buffer, writer.Count);
        }

        // The 8 x 8 pixels from (x0, y0) counted from the top, edges repeated, as level-shifted YCbCr.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void LoadBlock(int x0, int y0, Span<float> y, Span<float> cb, Span<float> cr)
        {
            // Column clamping is needed only in a block that crosses the right edge: at width 10,
            // the block at 8 reads columns 8 and 9, then 9 six more times.
            bool inside = x0 + 8 <= width;
            for (int r = 0; r < 8; r++)
            {
                int top = Math.Min(y0 + r, height - 1);
                var line = pixels.AsSpan((bottomUp ? height - 1 - top : top) * width, width);
                int i = r * 8;
                for (int c = 0; c < 8; c++, i++)
                {
                    var p = line[inside ? x0 + c : Math.Min(x0 + c, width - 1)];
                    float red = p.R, green = p.G, blue = p.B;
                    // Only luma needs the shift by 128. The chroma weights sum to zero, so grey
                    // already lies at 0.
                    y[i] = 0.299f * red + 0.587f * green + 0.114f * blue - 128f;
                    cb[i] = -0.168736f * red - 0.331264f * green + 0.5f * blue;
                    cr[i] = 0.5f * red - 0.418688f * green - 0.081312f * blue;
                }
            }
        }
    }

    /// <summary>
    /// Returns the quantised DC value, which the caller passes back as previousDc for the next
    /// block of that component.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EncodeBlock(ref BitWriter writer, Span<float> block, float[] divisors, int previousDc, HuffmanTable dc, HuffmanTable ac)
    {
        ForwardDct(block);
        Span<int> q = stackalloc int[64];
        for (int i = 0; i < 64; i++)
        {
            // The clamp matters at fine steps: a flat black block has a DC of -1024 at step 1 and
            // becomes -1023. Two clamped DC values differ by at most 2046, which fits in 11 bits.
            int natural = zigzag[i];
            // Baseline codes carry at most 11 bits for the DC difference and 10 for an AC value.
            q[i] = Math.Clamp((int)MathF.Round(block[natural] * divisors[natural]), -1023, 1023);
        }

        int diff = q[0] - previousDc;
        int size = Category(diff);
        writer.Write(dc.Code[size], dc.Length[size]);
        if (size > 0) writer.Write(Amplitude(diff, size), size);

        int run = 0;
        for (int i = 1; i < 64; i++)
        {
            int v = q[i];
            if (v == 0)
            {
                run++;
                continue;
            }
            // A symbol has room for a run of 15 at most, so a run of 20 is sent as one 0xF0 and a
            // remaining run of 4.
            while (run > 15)
            {
                writer.Write(ac.Code[0xF0], ac.Length[0xF0]);
                run -= 16;
            }
            size = Category(v);
            // Three zeros followed by -5 give size 3 and symbol 0x33, then the amplitude bits 010,
            // the complement of 101.
            int symbol = (run << 4) | size;
            writer.Write(ac.Code[symbol], ac.Length[symbol]);
            writer.Write(Amplitude(v, size), size);
            run = 0;
        }
        // Zeros at the end are replaced by one end-of-block code. When the last coefficient is
        // non-zero, run is 0 and no such code is sent.
        if (run > 0) writer.Write(ac.Code[0x00], ac.Length[0x00]);
        return q[0];
    }

    /// <summary>
    /// Number of bits in the magnitude: 0 for 0, 1 for 1 or -1, 3 for 5, 11 for 2046.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Category(int v) => v == 0 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Abs(v));

    // Negative values are sent as their one's complement in the category's bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Amplitude(int v, int size) => (v < 0 ? v - 1 : v) & ((1 << size) - 1);

    /// <summary>Separable fast 8 x 8 DCT in place; each output still carries the scale of <see cref="aanScale"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ForwardDct(Span<float> d)
    {
        for (int row = 0; row < 64; row += 8) Dct8(d, row, 1);
        for (int col = 0; col < 8; col++) Dct8(d, col, 8);
    }

    /// <summary>
    /// One eight-point pass over the elements o, o + s, up to o + 7s: stride 1 walks a row, stride
    /// 8 a column. All inputs are read into sums and differences before the first output is stored,
    /// which makes working in place possible.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Dct8(Span<float> d, int o, int s)
    {
        float t0 = d[o] + d[o + 7 * s], t7 = d[o] - d[o + 7 * s];
        float t1 = d[o + s] + d[o + 6 * s], t6 = d[o + s] - d[o + 6 * s];
        float t2 = d[o + 2 * s] + d[o + 5 * s], t5 = d[o + 2 * s] - d[o + 5 * s];
        float t3 = d[o + 3 * s] + d[o + 4 * s], t4 = d[o + 3 * s] - d[o + 4 * s];

        float t10 = t0 + t3, t13 = t0 - t3, t11 = t1 + t2, t12 = t1 - t2;
        d[o] = t10 + t11;
        d[o + 4 * s] = t10 - t11;
        float z1 = (t12 + t13) * 0.707106781f;
        d[o + 2 * s] = t13 + z1;
        d[o + 6 * s] = t13 - z1;

        // The odd frequencies come from the differences. t10 to t12 are reused here, so the even
        // outputs above must be stored first.
        t10 = t4 + t5;
        t11 = t5 + t6;
        t12 = t6 + t7;
        float z5 = (t10 - t12) * 0.382683433f;
        float z2 = 0.541196100f * t10 + z5;
        float z4 = 1.306562965f * t12 + z5;
        float z3 = t11 * 0.707106781f;
        float z11 = t7 + z3, z13 = t7 - z3;
        d[o + 5 * s] = z13 + z2;
        d[o + 3 * s] = z13 - z2;
        d[o + s] = z11 + z4;
        d[o + 7 * s] = z11 - z4;
    }

    /// <summary>Entropy-coded bytes with 0xFF stuffed; the last byte is padded with one-bits.</summary>
    private struct BitWriter(int capacity)
    {
        /// <summary>
        /// Only the first Count bytes are valid, and growth replaces the array, so read it after
        /// the last write. The writer is a struct and must be passed by ref, or a copy would lose
        /// the count and pending bits.
        /// </summary>
        public byte[] Buffer = new byte[Math.Max(64, capacity)];
        public int Count;
        private uint bits;
        private int used;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(int value, int length)
        {
            // Fewer than 8 bits are pending between calls, so the longest code of 16 makes at most
            // 23, within the 32 available. Bits already put out drift upwards and are dropped by
            // the byte cast.
            bits = (bits << length) | (uint)(value & ((1 << length) - 1));
            used += length;
            while (used >= 8)
            {
                used -= 8;
                Put((byte)(bits >> used));
            }
        }

        public void Flush()
        {
            // With 3 bits pending, five one-bits complete the byte. At most 7 are ever needed,
            // which 0x7F covers.
            if (used > 0) Write(0x7F, 8 - used);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Put(byte b)
        {
            // Makes room for two bytes up front, because a 0xFF also writes its stuffed zero.
            if (Count + 2 > Buffer.Length) Array.Resize(ref Buffer, Buffer.Length * 2);
            Buffer[Count++] = b;
            if (b == 0xFF) Buffer[Count++] = 0;
        }
    }
}
