using StbImageSharp;

namespace Huebook.Engine;

public sealed partial class WebRequest
{
    /// <summary>Images wider or taller than this are refused before their pixels are allocated.</summary>
    public const int MaxTextureSide = 16384;

    private ImageResult? decodedImage;

    private void DecodeImage(byte[] bytes)
    {
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    Fail(WebRequestResult.DataProcessingError, "Not a readable image (PNG, JPEG, BMP, TGA or GIF expected)");
                    return;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxTextureSide || info.Value.Height > MaxTextureSide)
                {
                    Fail(WebRequestResult.DataProcessingError, $"Image of {info.Value.Width}x{info.Value.Height} is out of bounds");
                    return;
                }
            }
            decodedImage = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            Fail(WebRequestResult.DataProcessingError, $"Image could not be decoded: {e.Message}");
        }
    }

    private void UploadTexture()
    {
        // TODO texture object once the engine texture exists.
    }

    private void ReleaseDecoded()
    {
        decodedImage = null;
    }
}
