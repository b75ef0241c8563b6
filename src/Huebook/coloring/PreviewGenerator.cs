using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// Renders the picture into a square texture with a camera of its own, kept disabled between captures: the
/// preview saved with the progress, and the image saved to the gallery or shared. The window host draws on the
/// GPU into a render target; without a GPU the software rasteriser draws the same picture.
/// </summary>
public sealed class PreviewGenerator : Component, IPreviewCapture
{
    private const float MIN_CAMERA_SIZE = 0.01f;
    // No palette number: nothing is highlighted.
    private const int NO_COLOR = -1;

    private static PreviewGenerator? active;

    /// <summary>How the preview is drawn (for instance without numbers); scene content.</summary>
    public Shader? ReplacementShader;

    public string? ReplacementTag;

    private Camera? previewCamera;
    private Dictionary<int, Texture2D> tempTextures = new();
    // Kept between captures: a new 1024 x 1024 target for every save was a large allocation that set off a full collection.
    private readonly Dictionary<int, RenderTexture> targets = new();

    static PreviewGenerator()
    {
        EngineLifecycle.RuntimeReset += () => active = null;
    }

    /// <summary>The generator created last, while it exists.</summary>
    public static PreviewGenerator? Active => active is not null && IsAlive(active) ? active : null;

    public Camera? PreviewCamera => previewCamera;

    protected override void Awake()
    {
        tempTextures = new Dictionary<int, Texture2D>();
        previewCamera = GetComponent<Camera>();
        if (previewCamera is null) DebugLog.LogError($"PreviewGenerator on \"{Name}\" needs a Camera on the same object; no preview can be captured.");
        else previewCamera.Enabled = false;
        active = this;
        ImageCaptureMaster.PreviewSource = () => Active;
    }

    protected override void Start()
    {
        if (ReplacementShader is null || string.IsNullOrEmpty(ReplacementTag)) return;
        // The engine's cameras draw every material with its own shader; the preview looks like the picture.
        DebugLog.LogWarning($"PreviewGenerator: cameras cannot render with a replacement shader (\"{ReplacementTag}\"); the preview shows the picture as drawn.");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(active, this)) active = null;
        foreach (var texture in tempTextures.Values) DestroyImmediate(texture);
        tempTextures.Clear();
        foreach (var rt in targets.Values)
        {
            rt.Release();
            DestroyImmediate(rt);
        }
        targets.Clear();
    }

    private static void SetHighlight(AbstractImage? picture, int from, int to)
    {
        if (picture is ImageNumbered numbered) numbered.ActiveColorChanged(from, to);
        else if (picture is PixelImage pixels) pixels.ActiveColorChanged(from, to);
    }

    /// <summary>
    /// Frames <paramref name="bounds"/> in a square view: the camera moves over its centre, keeping its depth so
    /// the picture stays between the clip planes, and shows the larger of its half width and half height.
    /// </summary>
    public void SetCameraBounds(Bounds bounds)
    {
        if (previewCamera is null) return;
        previewCamera.Aspect = 1f;
        var center = bounds.Center;
        var position = previewCamera.Transform.Position;
        previewCamera.Transform.Position = new Vector3(center.X, center.Y, position.Z);
        var size = bounds.Size;
        float half = MathF.Max(MathF.Max(size.X / 2f, size.Y / 2f), MIN_CAMERA_SIZE);
        previewCamera.OrthographicSize = float.IsFinite(half) ? half : MIN_CAMERA_SIZE;
    }

    /// <summary>
    /// Draws a preview of the loaded picture once, behind the loading screen, and drops the image: the first save
    /// then finds the drawing code compiled, the drawing threads started and the target and texture made.
    /// </summary>
    public void Warm(int previewSize)
    {
        if (previewCamera is null || previewCamera.IsDestroyed) return;
        CapturePreview(previewSize);
    }

    /// <summary>
    /// Renders the view into a <paramref name="previewSize"/> × <paramref name="previewSize"/> texture. The same
    /// texture is returned for every capture of that size: keep a copy to hold on to one.
    /// </summary>
    public Texture2D CapturePreview(int previewSize)
    {
        if (previewSize <= 0) throw new ArgumentOutOfRangeException(nameof(previewSize), previewSize, "A preview needs a positive size.");
        if (previewCamera is null || previewCamera.IsDestroyed) throw new InvalidOperationException($"PreviewGenerator on \"{Name}\" has no camera.");
        if (!targets.TryGetValue(previewSize, out var target) || target.IsDestroyed)
        {
            target = new RenderTexture(previewSize, previewSize, 32) { Name = "Preview " + previewSize };
            targets[previewSize] = target;
        }
        var previousActive = RenderTexture.Active;
        // The selected number's stripes belong to the working view, not to the picture: off while it is drawn.
        var picture = AbstractColoringView.Active?.Picture;
        int selected = MaterialManager.Active;
        SetHighlight(picture, selected, NO_COLOR);
        try
        {
            previewCamera.Enabled = true;
            previewCamera.TargetTexture = target;
            previewCamera.Render();
            RenderTexture.Active = target;
            if (!tempTextures.TryGetValue(previewSize, out var texture) || texture.IsDestroyed)
            {
                texture = new Texture2D(previewSize, previewSize, TextureFormat.RGBA32, false) { Name = "Preview " + previewSize, FilterMode = FilterMode.Trilinear };
                tempTextures[previewSize] = texture;
            }
            texture.ReadPixels(new Rect(0, 0, previewSize, previewSize), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            SetHighlight(picture, NO_COLOR, selected);
            RenderTexture.Active = previousActive;
            previewCamera.TargetTexture = null;
            previewCamera.Enabled = false;
        }
    }
}
