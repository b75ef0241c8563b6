/*
 * Walks the marker segments at the head of a JPEG until it meets an Exif block, then searches the
 * first directory of the TIFF data inside for the orientation entry. A failed bounds check ends in
 * 1, the same answer as for a photo without the tag.
 */
namespace Huebook.Pictures.Photo;

/// <summary>The orientation tag (0x0112) of a JPEG's EXIF block; 1 (upright) when there is none or it cannot be read.</summary>
public static class ExifOrientation
{
    public static int Read(byte[] jpeg)
    {
        int i = 2;
        while (i + 4 <= jpeg.Length && jpeg[i] == 0xFF)
        {
            int marker = jpeg[i + 1];
            if (marker == 0xDA || marker == 0xD9) break;
            int length = jpeg[i + 2] << 8 | jpeg[i + 3];
            if (length < 2 || i + 2 + length > jpeg.Length) break;
            // The TIFF data follows 4 bytes of marker and length and 6 of Exif name, hence i + 10
            // and length - 8; a length of 16 leaves room for its 8-byte header.
            if (marker == 0xE1 && length >= 16 && jpeg[i + 4] == 'E' && jpeg[i + 5] == 'x' && jpeg[i + 6] == 'i' && jpeg[i + 7] == 'f')
                return FromTiff(jpeg.AsSpan(i + 10, length - 8));
            i += 2 + length;
        }
        return 1;
    }

    private static int FromTiff(ReadOnlySpan<byte> t)
    {
        if (t.Length < 8) return 1;
        bool little = t[0] == 'I' && t[1] == 'I';
        if (!little && !(t[0] == 'M' && t[1] == 'M')) return 1;
        int U16(ReadOnlySpan<byte> s, int at) => little ? s[at] | s[at + 1] << 8 : s[at] << 8 | s[at + 1];
        long U32(ReadOnlySpan<byte> s, int at) => little
            ? (uint)(s[at] | s[at + 1] << 8 | s[at + 2] << 16 | s[at + 3] << 24)
            : (uint)(s[at] << 24 | s[at + 1] << 16 | s[at + 2] << 8 | s[at + 3]);
        long ifd = U32(t, 4);
        if (ifd < 8 || ifd + 2 > t.Length) return 1;
        int count = U16(t, (int)ifd);
        for (int k = 0; k < count; k++)
        {
            int entry = (int)ifd + 2 + k * 12;
            if (entry + 12 > t.Length) break;
            // Returned as stored, so it may lie outside 1..8; Orient leaves such pictures
            // unturned.
            if (U16(t, entry) == 0x0112) return U16(t, entry + 8);
        }
        return 1;
    }
}
