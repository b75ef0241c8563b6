using System.Buffers;
using System.Reflection;
using System.Runtime.InteropServices;
using Huebook.Engine.Core;
using StbImageSharp;
using StbImageWriteSharp;

namespace Huebook.Engine.Rendering;

/// <summary>
/// PNG/JPEG decoding straight into a texture's pixel array (rows flipped to bottom-up on the way) and PNG
/// encoding through a pooled scratch buffer, so loading a picture leaves no large garbage behind.
/// </summary>
internal static unsafe class ImageCodec
{
    // The decoder hands back memory from its own native allocator; it must go back through the same one.
    private static readonly delegate*<void*, void> nativeFree = FindNativeFree();

    private static delegate*<void*, void> FindNativeFree()
    {
        var runtime = typeof(ImageResult).Assembly.GetType("StbImageSharp.Hebron.Runtime.CRuntime");
        var free = runtime?.GetMethod("free", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(void*)]);
        return free is null ? null : (delegate*<void*, void>)free.MethodHandle.GetFunctionPointer();
    }

    /// <summary>
    /// Decodes <paramref name="data"/> into RGBA pixels, rows bottom to top. <paramref name="reuse"/> is taken
    /// when it has exactly the decoded size, otherwise the array comes from <see cref="TexturePixelPool"/> (and
    /// <paramref name="reuse"/> stays the caller's to return).
    /// Throws <see cref="InvalidDataException"/> when the data is not a readable image.
    /// </summary>
    public static Color32[] Decode(ReadOnlySpan<byte> data, Color32[]? reuse, out int width, out int height)
    {
        if (JpegStructure.IsJpeg(data) && !JpegStructure.Check(data, out string problem)) throw new InvalidDataException(problem);
        if (nativeFree == null) return DecodeManaged(data.ToArray(), reuse, out width, out height);
        int x, y, comp;
        byte* rgba;
        fixed (byte* p = data)
        {
            using var stream = new UnmanagedMemoryStream(p, data.Length);
            var context = new StbImage.stbi__context(stream);
            rgba = StbImage.stbi__load_and_postprocess_8bit(context, &x, &y, &comp, StbImage.STBI_rgb_alpha);
        }
        if (rgba == null) throw new InvalidDataException(StbImage.stbi__g_failure_reason ?? "unknown image format");
        try
        {
            if (x <= 0 || y <= 0) throw new InvalidDataException("the image is empty");
            var pixels = Take(reuse, x * y);
            FlipRows(new ReadOnlySpan<byte>(rgba, x * y * 4), pixels, x, y);
            width = x;
            height = y;
            return pixels;
        }
        finally
        {
            nativeFree(rgba);
        }
    }

    // Used only if the decoder's allocator cannot be found: one extra array per load.
    private static Color32[] DecodeManaged(byte[] data, Color32[]? reuse, out int width, out int height)
    {
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4) throw new InvalidDataException("the image is empty");
        var pixels = Take(reuse, img.Width * img.Height);
        FlipRows(img.Data, pixels, img.Width, img.Height);
        width = img.Width;
        height = img.Height;
        return pixels;
    }

    private static Color32[] Take(Color32[]? reuse, int length)
    {
        if (reuse is not null && reuse.Length == length) return reuse;
        return TexturePixelPool.Rent(length, clear: false);
    }

    /// <summary>Top-down RGBA bytes into bottom-up pixels, a row at a time.</summary>
    internal static void FlipRows(ReadOnlySpan<byte> topDownRgba, Color32[] dest, int w, int h)
    {
        var bytes = MemoryMarshal.AsBytes(dest.AsSpan(0, w * h));
        int row = w * 4;
        for (int y = 0; y < h; y++) topDownRgba.Slice((h - 1 - y) * row, row).CopyTo(bytes.Slice(y * row, row));
    }

    public static byte[] EncodePng(Color32[] pixels, int w, int h)
    {
        var rgba = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            var bytes = MemoryMarshal.AsBytes(pixels.AsSpan(0, w * h));
            int row = w * 4;
            for (int y = 0; y < h; y++) bytes.Slice((h - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            using var ms = new MemoryStream();
            new ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
            return ms.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rgba);
        }
    }
}
