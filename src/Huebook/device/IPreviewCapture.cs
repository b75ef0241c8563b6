using Huebook.Engine.Rendering;

namespace Huebook.Device;

/// <summary>Renders the open picture into a square texture (the coloring scene's preview camera).</summary>
public interface IPreviewCapture
{
    /// <summary>A <paramref name="previewSize"/> × <paramref name="previewSize"/> capture; may be a texture reused by
    /// the next capture of the same size.</summary>
    Texture2D CapturePreview(int previewSize);
}
