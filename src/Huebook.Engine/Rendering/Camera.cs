using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Orthographic camera looking along its +z axis, placed and rotated by its transform (scale is ignored).
/// It shows <see cref="OrthographicSize"/> world units above and below its centre in the part of the screen (or of
/// <see cref="TargetTexture"/>) given by the normalised <see cref="Rect"/>. Screen points are pixels from the
/// bottom-left corner, y up; their z is the distance along the camera's axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float size = 5f;
    private int cullingMask = -1;
    private Color backgroundColor = RenderPipeline.BackgroundColor;
    private Rect viewport = new(0, 0, 1, 1);
    private float? aspectOverride;
    internal int registryIndex = -1;
    internal int order; // registration order, ties of depth keep it
    internal StaticLayerCache? layerCache;

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => size;
        set
        {
            float s = value > 1e-6f ? value : 1e-6f;
            if (s == size) return;
            size = s;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Always true: only orthographic projection exists here.</summary>
    public bool Orthographic
    {
        get => true;
        set
        {
            if (!value) Log.Warning($"Camera {Name}: only orthographic projection is supported.");
        }
    }

    /// <summary>Part of the target drawn into, in 0..1 of its width and height (from the bottom-left).</summary>
    public Rect Rect
    {
        get => viewport;
        set
        {
            float x0 = System.Math.Clamp(value.X, 0f, 1f), y0 = System.Math.Clamp(value.Y, 0f, 1f);
            float x1 = System.Math.Clamp(value.XMax, 0f, 1f), y1 = System.Math.Clamp(value.YMax, 0f, 1f);
            viewport = Rect.MinMaxRect(x0, y0, System.Math.Max(x0, x1), System.Math.Max(y0, y1));
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Layers drawn, one bit per <see cref="SceneObject.Layer"/>.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set
        {
            if (cullingMask == value) return;
            cullingMask = value;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Cameras draw in increasing depth; cameras with a target texture draw before those on screen.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor
    {
        get => backgroundColor;
        set
        {
            if (backgroundColor == value) return;
            backgroundColor = value;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Draw into this render texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Whether the static batches (with the world texts over them) are drawn from a cached image while the camera
    /// pans or zooms a little; only for unrotated cameras drawing to the screen in the window host. The image follows
    /// every recolour and text change on the next frame.
    /// </summary>
    public LayerCacheMode StaticLayerCache { get; set; } = LayerCacheMode.Auto;

    /// <summary>
    /// Seconds the cached layer's zoom overview (the whole content on up to 2,048 texels a side, 22 MB for a large
    /// picture) is kept after the last frame that drew it; the next zoom past the view's image makes it again, which
    /// for a picture of 20,000 regions stops that frame for about 80 ms.
    /// </summary>
    public float ZoomOverviewKeepSeconds { get; set; } = 30f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width over height of the viewport; can be forced until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value > 0 ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetSize;
            return new Rect(MathF.Round(viewport.X * s.X), MathF.Round(viewport.Y * s.Y), MathF.Round(viewport.Width * s.X), MathF.Round(viewport.Height * s.Y));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>World to camera space: the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var v);
            return v;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space (x, y and z in -1..1 inside the view); row vectors.</summary>
    public Matrix4x4 ProjectionMatrix => OrthographicProjection(size * Aspect, size, NearClipPlane, FarClipPlane);

    /// <summary>Camera space to clip space for a box of the given half width and height between two depths.</summary>
    internal static Matrix4x4 OrthographicProjection(float halfW, float halfH, float n, float f)
    {
        float depthRange = f - n == 0 ? 1 : f - n;
        return new Matrix4x4(
            1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, 2f / depthRange, 0,
            0, 0, -(f + n) / depthRange, 1);
    }

    /// <summary>World to clip space in one matrix.</summary>
    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        return new Vector3(c.X / (2f * size * Aspect) + 0.5f, c.Y / (2f * size) + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var c = new Vector3((viewportPoint.X - 0.5f) * 2f * size * Aspect, (viewportPoint.Y - 0.5f) * 2f * size, viewportPoint.Z);
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewportPoint.X * r.Width, r.Y + viewportPoint.Y * r.Height, viewportPoint.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>A screen point given as a 2D position at the depth of the z = 0 plane (for flat scenes).</summary>
    public Vector2 ScreenToWorldPoint2D(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, -Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World-space box of what the camera sees (x and y; z spans the clip planes).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var b = new Bounds(ViewportToWorldPoint(new Vector3(0, 0, NearClipPlane)), Vector3.Zero);
            b.Encapsulate(ViewportToWorldPoint(new Vector3(1, 0, NearClipPlane)));
            b.Encapsulate(ViewportToWorldPoint(new Vector3(0, 1, FarClipPlane)));
            b.Encapsulate(ViewportToWorldPoint(new Vector3(1, 1, FarClipPlane)));
            return b;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var list = SceneRenderer.Instance.cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.SceneObject.Tag == MainCameraTag && (best is null || c.Depth < best.Depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>All enabled cameras in drawing order.</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var list = SceneRenderer.Instance.SortedCameras();
            return list.ToArray();
        }
    }

    public static int AllCamerasCount => SceneRenderer.Instance.cameras.Count;

    /// <summary>Draws this camera now (into its target texture, or the screen), whether enabled or not.</summary>
    public void Render() => SceneRenderer.Instance.RenderOnDemand(this);

    protected internal override void OnEnable()
    {
        SceneRenderer.Install();
        SceneRenderer.Instance.Register(this);
    }

    protected internal override void OnDisable() => SceneRenderer.Instance.Unregister(this);
}
