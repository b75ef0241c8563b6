using System.Globalization;
using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Device;

/// <summary>
/// Turns the current picture into a square JPEG with the watermark in its bottom-right corner and saves it to
/// the device gallery or hands it to the share sheet.
/// </summary>
public static class ImageCaptureMaster
{
    public const int CAPTURE_SIZE = 2048;
    public const int JPEG_QUALITY = 75;
    public const string TEMP_FOLDER = "Temp";
    public const string WATERMARK_RESOURCE = "watermark";
    public const string SHARE_SUBJECT = "A picture I coloured in Huebook";
    public const string FILE_NAME_FORMAT = "{0} {1:yyyy-MM-dd HHmmss}.jpg";

    /// <summary>The capture source; the coloring scene points it at its preview generator. Null: nothing to capture.</summary>
    public static Func<IPreviewCapture?> PreviewSource { get; set; } = () => null;

    /// <summary>"{product} {yyyy-MM-dd HHmmss}.jpg" at the current local time.</summary>
    public static string GetFileName() => GetFileName(AppInfo.ProductName, LocalClock.Now);

    internal static string GetFileName(string productName, DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, productName, time);

    /// <summary>Captures, watermarks and writes the picture as JPEG; the destination, or the empty string on failure.</summary>
    public static string CapturePreviewToFile(string destination, int size)
    {
        if (string.IsNullOrEmpty(destination)) return "";
        try
        {
            var source = PreviewSource();
            if (source is null)
            {
                DebugLog.LogError("ImageCaptureMaster.CapturePreviewToFile: no picture is open to capture.");
                return "";
            }
            var capture = source.CapturePreview(size);
            var watermark = LoadWatermark();
            if (watermark is not null)
            {
                AddWatermark(capture, watermark);
                EngineObject.DestroyImmediate(watermark);
            }
            AtomicFile.WriteAllBytes(destination, capture.EncodeToJPG(JPEG_QUALITY));
            return destination;
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            return "";
        }
    }

    /// <summary>Captures into the data folder "Temp", has the device copy it into the gallery album named after
    /// the product, and removes the temporary file. The device's result: the saved file or the empty string.</summary>
    public static string SaveImageToDeviceGallery(int size)
    {
        string folder = Path.Combine(URLManager.DataPath, TEMP_FOLDER);
        string file = Path.Combine(folder, GetFileName());
        try
        {
            Directory.CreateDirectory(folder);
            CapturePreviewToFile(file, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogException(e);
        }
        // A failed capture still goes to the device, whose answer decides what the caller shows.
        string result = NativeDevice.CopyMediaToGallery(file, AppInfo.ProductName);
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"ImageCaptureMaster: cannot delete \"{file}\": {e.Message}");
        }
        return result;
    }

    /// <summary>Captures into the temporary cache and hands the file to the share sheet with the share text.
    /// Returns what the share sheet made of it (on the desktop: the shared file), or the empty string.</summary>
    public static string ShareImage()
    {
        string file = CapturePreviewToFile(Path.Combine(AppInfo.TemporaryCachePath, GetFileName()), CAPTURE_SIZE);
        return ShareSheet.Share(file, SHARE_SUBJECT, ShareText());
    }

    /// <summary>"Made with {product}", followed by " ({store link})" when the store link is known.</summary>
    public static string ShareText()
    {
        string text = "Made with " + AppInfo.ProductName;
        string link = ApplicationSettingsProvider.RateUsLink;
        return string.IsNullOrEmpty(link) ? text : text + " (" + link + ")";
    }

    /// <summary>
    /// Blends the watermark into the bottom-right corner of the capture: watermark pixel i (rows from the
    /// bottom) lands on capture pixel (i mod w) + (i div w) × N + (N − w). Colour becomes watermark × its alpha
    /// + capture × (1 − alpha); alpha becomes 1. A watermark larger than the capture is skipped.
    /// </summary>
    public static Texture2D AddWatermark(Texture2D capture, Texture2D watermark)
    {
        ArgumentNullException.ThrowIfNull(capture);
        ArgumentNullException.ThrowIfNull(watermark);
        int n = capture.Width, w = watermark.Width;
        if (w > n || watermark.Height > capture.Height)
        {
            DebugLog.LogWarning($"ImageCaptureMaster.AddWatermark: a {w}x{watermark.Height} watermark does not fit a {n}x{capture.Height} capture; left out.");
            return capture;
        }
        var pixels = capture.GetPixels32();
        var marks = watermark.GetPixels32();
        for (int i = 0; i < marks.Length; i++)
        {
            int target = i % w + i / w * n + (n - w);
            Color mark = marks[i];
            Color under = pixels[target];
            float a = mark.A;
            pixels[target] = new Color(
                mark.R * a + under.R * (1f - a),
                mark.G * a + under.G * (1f - a),
                mark.B * a + under.B * (1f - a),
                1f);
        }
        capture.SetPixels32(pixels);
        capture.Apply();
        return capture;
    }

    private static Texture2D? LoadWatermark()
    {
        var bytes = Resources.LoadBytes(WATERMARK_RESOURCE, ".png");
        if (bytes is null) return null;
        var texture = new Texture2D(2, 2) { Name = WATERMARK_RESOURCE };
        if (texture.LoadImage(bytes)) return texture;
        EngineObject.DestroyImmediate(texture);
        return null;
    }
}
