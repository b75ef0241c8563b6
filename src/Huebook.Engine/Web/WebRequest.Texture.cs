using Huebook.Engine.Rendering;
using StbImageSharp;

namespace Huebook.Engine.Web;

public sealed partial class WebRequest
{
    /// <summary>Images wider or taller than this are refused before their pixels are allocated.</summary>
    public const int MaxTextureSide = 16384;

    private Texture2D? texture;

    /// <summary>The downloaded image as a texture (texture requests only). The receiver owns it and destroys it
    /// when done; releasing the request does not.</summary>
    public Texture2D? Texture => IsDone ? texture : null;

    // On the worker: the size is checked from the header before any pixels are allocated, then the image is
    // decoded into a texture whose pixels live on the CPU.
    private void DecodeImage(byte[] bytes)
    {
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e)
        {
            Fail(WebRequestResult.DataProcessingError, $"Image could not be read: {e.Message}");
            return;
        }
        if (info is not { } size)
        {
            Fail(WebRequestResult.DataProcessingError, "Not a readable image");
            return;
        }
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxTextureSide || size.Height > MaxTextureSide)
        {
            Fail(WebRequestResult.DataProcessingError, $"Image of {size.Width}x{size.Height} is out of bounds");
            return;
        }
        var decoded = new Texture2D(1, 1) { Name = TextureName(Uri) };
        if (!decoded.LoadImage(bytes))
        {
            Fail(WebRequestResult.DataProcessingError, "Image could not be decoded");
            return;
        }
        texture = decoded;
    }

    // On the main thread: with a GPU present the pixels go up now rather than on the first frame that draws them.
    private void UploadTexture()
    {
        if (texture is null) return;
        if (GpuContext.Active) texture.GpuId();
    }

    private void ReleaseDecoded()
    {
        // The texture belongs to whoever received it.
        texture = null;
    }

    private static string TextureName(Uri uri)
    {
        string name = Path.GetFileNameWithoutExtension(uri.IsFile ? uri.LocalPath : uri.AbsolutePath);
        return string.IsNullOrEmpty(name) ? "Texture2D" : name;
    }
}
