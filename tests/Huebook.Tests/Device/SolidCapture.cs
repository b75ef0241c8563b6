using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Device;

/// <summary>Renders a "picture" of one colour, reusing its texture per size as the preview camera does.</summary>
internal sealed class SolidCapture : IPreviewCapture
{
    private readonly Color32 color;
    private readonly Dictionary<int, Texture2D> textures = new();

    public SolidCapture(Color32 color) => this.color = color;

    public int Captures { get; private set; }

    public Texture2D CapturePreview(int previewSize)
    {
        Captures++;
        if (!textures.TryGetValue(previewSize, out var texture)) textures[previewSize] = texture = new Texture2D(previewSize, previewSize);
        var pixels = new Color32[previewSize * previewSize];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
