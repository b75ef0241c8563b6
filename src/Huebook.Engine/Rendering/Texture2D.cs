using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// An RGBA32 texture whose pixels live on the CPU; row 0 is the bottom row. <see cref="Apply"/> marks the
/// pixels for upload, which happens when a window host first draws with the texture.
/// </summary>
public sealed class Texture2D : Texture
{
    private int w;
    private int h;
    private Color32[] pixels;
    private bool mipChain;
    private int version;
    private readonly GpuTexture gpu = new();

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        w = width;
        h = height;
        this.mipChain = mipChain;
        pixels = TexturePixelPool.Rent(width * height, clear: true);
        Name = "Texture2D";
    }

    public override int Width => w;
    public override int Height => h;
    public TextureFormat Format => TextureFormat.RGBA32;

    /// <summary>Whether the GPU copy gets a mipmap chain.</summary>
    public bool Mipmap => mipChain;

    public int MipmapCount => mipChain ? 1 + (int)System.Math.Floor(System.Math.Log2(System.Math.Max(w, h))) : 1;

    /// <summary>Grows with every Apply (or load); tells caches the pixels changed.</summary>
    public int Version => version;

    internal override Color32[] CpuPixels => pixels;

    /// <summary>A copy of all pixels, rows bottom to top.</summary>
    public Color32[] GetPixels32()
    {
        var copy = new Color32[pixels.Length];
        pixels.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>Copies the pixels into a caller's buffer (no allocation).</summary>
    public void GetPixels32(Color32[] destination)
    {
        if (destination.Length < pixels.Length) throw new ArgumentException($"Buffer holds {destination.Length} pixels, the texture has {pixels.Length}.");
        pixels.CopyTo(destination, 0);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Got {colors.Length} pixels for a {w}x{h} texture.");
        colors.CopyTo(pixels, 0);
    }

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Got {colors.Length} pixels for a {w}x{h} texture.");
        for (int i = 0; i < colors.Length; i++) pixels[i] = colors[i];
    }

    /// <summary>The pixel at (x, y) with the texture's wrap mode applied to out-of-range coordinates.</summary>
    public Color GetPixel(int x, int y) => pixels[WrapIndex(y, h) * w + WrapIndex(x, w)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return;
        pixels[y * w + x] = c;
    }

    /// <summary>Bilinear sample at normalised coordinates ((0,0) bottom-left), as the GPU would filter.</summary>
    public Color GetPixelBilinear(float u, float v) => TextureSampler.Bilinear(pixels, w, h, WrapMode, u, v);

    private int WrapIndex(int i, int n)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            i %= n;
            return i < 0 ? i + n : i;
        }
        return System.Math.Clamp(i, 0, n - 1);
    }

    /// <summary>Marks the pixels as changed so the GPU copy is refreshed before its next use.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        version++;
        FrameActivity.RequestFrame();
        FrameActivity.RequestFrame();
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        w = width;
        h = height;
        if (pixels.Length == width * height)
        {
            Array.Clear(pixels);
        }
        else
        {
            TexturePixelPool.Return(pixels);
            pixels = TexturePixelPool.Rent(width * height, clear: true);
        }
        version++;
        FrameActivity.RequestFrame();
        return true;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG; false (and a log line) if the data is not an image,
    /// leaving the texture as it was. The image is decoded into the texture's own array when the size is
    /// unchanged, otherwise into one handed on by a destroyed texture.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false) => LoadImage(data.AsSpan(), markNonReadable);

    /// <inheritdoc cref="LoadImage(byte[], bool)"/>
    public bool LoadImage(ReadOnlySpan<byte> data, bool markNonReadable = false)
    {
        if (data.IsEmpty)
        {
            Log.Error($"Texture {Name}: no image data to load.");
            return false;
        }
        if (destroyed)
        {
            Log.Error($"Texture {Name}: cannot load an image into a destroyed texture.");
            return false;
        }
        Color32[] decoded;
        int dw, dh;
        try
        {
            decoded = ImageCodec.Decode(data, pixels, out dw, out dh);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Texture {Name}: could not decode image ({e.Message}).");
            return false;
        }
        var old = pixels;
        w = dw;
        h = dh;
        pixels = decoded;
        if (!ReferenceEquals(old, decoded)) TexturePixelPool.Return(old);
        version++;
        FrameActivity.RequestFrame();
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(pixels, w, h);

    /// <summary>JPEG of the pixels (alpha dropped) at a quality of 1..100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => JpegEncoder.Encode(pixels, w, h, bottomUp: true, quality);

    /// <summary>Encodes a pixel buffer laid out as a texture's (rows bottom to top) as JPEG; safe on any thread.</summary>
    public static byte[] EncodeToJPG(Color32[] pixels, int width, int height, int quality = 75) =>
        JpegEncoder.Encode(pixels, width, height, bottomUp: true, quality);

    /// <summary>
    /// Copies pixels of the active render target (<see cref="RenderTexture.Active"/>) into this texture at
    /// (destX, destY); the source rectangle is in target pixels with y up. Call Apply afterwards to upload.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var rt = RenderTexture.Active;
        if (rt is null)
        {
            Log.Error("ReadPixels: no active render texture.");
            return;
        }
        var src = rt.ReadBack();
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        for (int y = 0; y < sh; y++)
        {
            int ty = destY + y, fy = sy + y;
            if ((uint)ty >= (uint)h || (uint)fy >= (uint)rt.Height) continue;
            for (int x = 0; x < sw; x++)
            {
                int tx = destX + x, fx = sx + x;
                if ((uint)tx >= (uint)w || (uint)fx >= (uint)rt.Width) continue;
                pixels[ty * w + tx] = src[fy * rt.Width + fx];
            }
        }
    }

    internal override uint GpuId()
    {
        if (!GpuContext.Active || destroyed) return 0;
        if (!gpu.Valid || gpu.UploadedVersion != version) gpu.Upload(pixels, w, h, mipChain, version);
        gpu.ApplySampling(FilterMode, WrapMode);
        return gpu.Id;
    }

    internal override void DestroyNow()
    {
        destroyed = true;
        gpu.Release();
        // Nothing samples a destroyed texture, so its array can serve the next one of the same size.
        var released = pixels;
        pixels = [];
        TexturePixelPool.Return(released);
    }
}
