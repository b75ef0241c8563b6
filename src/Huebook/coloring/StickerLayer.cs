using System.Numerics;
using Huebook.CameraControl;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// The stickers placed on the picture. With the sticker tool a tap on the picture places the selected sticker
/// there; a press on a placed sticker selects it and dragging moves it; the round handle at the selected
/// sticker's corner or the Delete key removes it; a tap beside it deselects it. Every change goes into the
/// picture's saved progress, and the stickers are drawn by the preview camera like the picture itself, while the
/// selection frame and handle lie on a layer the preview leaves out.
/// </summary>
public sealed class StickerLayer : Component, ICameraPointerCapture
{
    /// <summary>A new sticker's edge as a share of the picture's shorter side.</summary>
    public const float STICKER_SIZE = 0.18f;

    /// <summary>The layer of the selection frame and handle; the preview camera does not draw it.</summary>
    public const int SELECTION_LAYER = 6;

    /// <summary>The remove handle's diameter on screen, whatever the zoom.</summary>
    public const float HANDLE_PIXELS = 34f;

    private const float FRAME_PIXELS = 2.5f;
    private const int SELECTION_ORDER = 100000;
    private const int HANDLE_SEGMENTS = 28;
    private static readonly Color32 frameColor = new(40, 120, 230, 255);
    private static readonly Color32 handleColor = new(214, 58, 58, 255);
    private static readonly Color32 handleInk = new(255, 255, 255, 255);

    private static StickerLayer? active;

    private readonly List<PlacedSticker> placed = new();
    private PlacedSticker? selected;
    private PlacedSticker? dragging;
    private Vector2 grab;
    private bool moved;
    private ControllableCamera? attachedCamera;
    private SceneObject? frame;
    private SceneObject? handle;
    private Mesh? frameMesh;
    private Mesh? handleMesh;
    private Material? selectionMaterial;
    private (float, float, float, float, float) drawnSelection;

    static StickerLayer()
    {
        EngineLifecycle.RuntimeReset += () => active = null;
    }

    /// <summary>The layer of the coloring scene, while it exists.</summary>
    public static StickerLayer? Active => active is not null && IsAlive(active) ? active : null;

    public IReadOnlyList<PlacedSticker> Placed => placed;

    public PlacedSticker? Selected => selected;

    /// <summary>The centre of the remove handle in the world, while a sticker is selected.</summary>
    public Vector3? RemoveHandleCentre => selected is null ? null : HandleCentre(selected);

    protected override void Awake()
    {
        active = this;
        selectionMaterial = new Material(Shader.VertexColor) { Name = "Sticker Selection", RenderQueue = Shader.OverlayQueue + 10 };
        frameMesh = new Mesh { Name = "Sticker Frame" };
        handleMesh = HandleMesh();
        frame = SelectionPart("Sticker Frame", frameMesh);
        handle = SelectionPart("Sticker Remove Handle", handleMesh);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(active, this)) active = null;
        if (attachedCamera is not null && IsAlive(attachedCamera) && ReferenceEquals(attachedCamera.PointerCapture, this)) attachedCamera.PointerCapture = null;
        if (frameMesh is not null) Destroy(frameMesh);
        if (handleMesh is not null) Destroy(handleMesh);
        if (selectionMaterial is not null) Destroy(selectionMaterial);
    }

    protected override void Update()
    {
        AttachCamera();
        // Stickers are handled with the sticker tool only; with another tool a tap goes through to the regions.
        if (selected is not null && !StickerToolActive) Deselect();
        if (selected is not null && Input.GetKeyDown(KeyCode.Delete)) Remove(selected);
    }

    protected override void LateUpdate()
    {
        var picture = Picture;
        if (picture is not null && Transform.Position != picture.Transform.Position) Transform.Position = picture.Transform.Position;
        UpdateSelection();
    }

    /// <summary>
    /// A tap with the sticker tool: places the sticker there when the tap is on the picture, or, while a sticker is
    /// selected, only deselects it. Returns the new sticker, or null.
    /// </summary>
    public PlacedSticker? Place(int stickerID, Vector2 screenPosition)
    {
        if (selected is not null)
        {
            Deselect();
            return null;
        }
        var camera = ColoringServices.MainCamera;
        var picture = Picture;
        if (camera is null || picture is null)
        {
            DebugLog.LogWarning("StickerLayer: no picture or picture camera; no sticker placed.");
            return null;
        }
        if (StickerWizard.Instance.GetSticker(stickerID) is null)
        {
            DebugLog.LogWarningFormat("StickerLayer: no sticker {0} in the catalogue; nothing placed.", stickerID);
            return null;
        }
        var world = camera.Camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        var local = Transform.InverseTransformPoint(world);
        var bounds = picture.GetImageBounds();
        if (local.X < bounds.Min.X || local.X > bounds.Max.X || local.Y < bounds.Min.Y || local.Y > bounds.Max.Y)
        {
            DebugLog.LogFormat("StickerLayer: the tap at {0} is beside the picture; no sticker placed.", screenPosition);
            return null;
        }
        float size = STICKER_SIZE * MathF.Min(bounds.Size.X, bounds.Size.Y);
        var sticker = Add(new SavedStickerState(stickerID, new Vector3(local.X, local.Y, 0f), Vector3.Zero, new Vector3(size, size, 1f)));
        DebugLog.LogFormat("StickerLayer: sticker {0} placed at {1}.", stickerID, sticker.Placement.Position);
        Changed();
        return sticker;
    }

    /// <summary>Shows the saved stickers of the picture in place of the ones shown.</summary>
    public void Restore(IEnumerable<ISavedStickerState> stickers)
    {
        ClearShown();
        foreach (var s in stickers) Add(new SavedStickerState(s.ID, s.Position, s.Rotation, s.Scale));
    }

    /// <summary>Takes every sticker off the picture (the picture was restarted).</summary>
    public void Clear()
    {
        ClearShown();
        Changed();
    }

    public void Select(PlacedSticker? sticker)
    {
        selected = sticker is not null && placed.Contains(sticker) ? sticker : null;
        UpdateSelection();
    }

    public void Deselect() => Select(null);

    public void Remove(PlacedSticker sticker)
    {
        if (!placed.Remove(sticker)) return;
        if (ReferenceEquals(selected, sticker)) selected = null;
        if (ReferenceEquals(dragging, sticker)) dragging = null;
        DebugLog.LogFormat("StickerLayer: sticker {0} removed.", sticker.StickerID);
        Destroy(sticker.SceneObject);
        UpdateSelection();
        Changed();
    }

    bool ICameraPointerCapture.TryCapture(Vector2 screenPosition, Vector3 worldPosition)
    {
        if (!StickerToolActive) return false;
        if (selected is not null && OnHandle(selected, worldPosition))
        {
            Remove(selected);
            return true;
        }
        // The one drawn last lies on top.
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            if (!placed[i].Contains(worldPosition)) continue;
            dragging = placed[i];
            var centre = dragging.Transform.Position;
            grab = new Vector2(centre.X - worldPosition.X, centre.Y - worldPosition.Y);
            moved = false;
            Select(dragging);
            return true;
        }
        return false;
    }

    void ICameraPointerCapture.MoveCaptured(Vector2 screenPosition, Vector3 worldPosition)
    {
        if (dragging is null || !IsAlive(dragging)) return;
        var target = Transform.InverseTransformPoint(new Vector3(worldPosition.X + grab.X, worldPosition.Y + grab.Y, 0f));
        var centre = new Vector2(target.X, target.Y);
        // The centre stays on the picture, so a sticker can always be taken again.
        if (Picture is { } picture)
        {
            var b = picture.GetImageBounds();
            centre = Vector2.Clamp(centre, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        }
        dragging.MoveTo(centre);
        moved = true;
        UpdateSelection();
    }

    void ICameraPointerCapture.ReleaseCaptured(Vector2 screenPosition, Vector3 worldPosition)
    {
        if (dragging is not null && moved) Changed();
        dragging = null;
        moved = false;
    }

    private static AbstractImage? Picture => AbstractColoringView.Active?.Picture;

    private static bool StickerToolActive => ColoringServices.Tools is { IsStickerToolActive: true };

    private PlacedSticker Add(SavedStickerState state)
    {
        var o = new SceneObject("Sticker " + state.ID, Transform);
        var sticker = o.AddComponent<PlacedSticker>();
        sticker.Show(state, placed.Count);
        placed.Add(sticker);
        return sticker;
    }

    private void ClearShown()
    {
        foreach (var sticker in placed) Destroy(sticker.SceneObject);
        placed.Clear();
        selected = null;
        dragging = null;
        UpdateSelection();
    }

    private void Changed() => Picture?.SaveStickers(placed.Select(p => (ISavedStickerState)p.Placement));

    private void AttachCamera()
    {
        var camera = ColoringServices.MainCamera;
        if (camera is null || ReferenceEquals(camera, attachedCamera)) return;
        camera.PointerCapture = this;
        attachedCamera = camera;
    }

    // World units per screen pixel of the picture camera.
    private static float WorldPerPixel()
    {
        var camera = ColoringServices.MainCamera?.Camera;
        if (camera is null || camera.PixelHeight <= 0) return 0.01f;
        return 2f * camera.OrthographicSize / camera.PixelHeight;
    }

    private static Vector3 HandleCentre(PlacedSticker sticker)
    {
        var r = sticker.WorldRect;
        return new Vector3(r.X + r.Width, r.Y + r.Height, 0f);
    }

    private static bool OnHandle(PlacedSticker sticker, Vector3 world)
    {
        var centre = HandleCentre(sticker);
        // A little larger than drawn: a finger is not a pointer.
        float radius = 0.65f * HANDLE_PIXELS * WorldPerPixel();
        return Vector2.DistanceSquared(new Vector2(world.X, world.Y), new Vector2(centre.X, centre.Y)) <= radius * radius;
    }

    private SceneObject SelectionPart(string name, Mesh mesh)
    {
        var o = new SceneObject(name, Transform) { Layer = SELECTION_LAYER };
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = selectionMaterial;
        r.SortingOrder = SELECTION_ORDER;
        o.SetActive(false);
        return o;
    }

    private void UpdateSelection()
    {
        bool shown = selected is not null && IsAlive(selected);
        if (frame is not null && frame.ActiveSelf != shown) frame.SetActive(shown);
        if (handle is not null && handle.ActiveSelf != shown) handle.SetActive(shown);
        if (!shown || frame is null || handle is null || frameMesh is null) return;
        float px = WorldPerPixel();
        var r = selected!.WorldRect;
        var min = Transform.InverseTransformPoint(new Vector3(r.X, r.Y, 0f));
        var max = Transform.InverseTransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        // Rebuilt only when the sticker moved or the zoom changed: a changed mesh is a frame to draw, and a window
        // at rest should stay at rest while a sticker is selected.
        var key = (min.X, min.Y, max.X, max.Y, px);
        if (key == drawnSelection) return;
        drawnSelection = key;
        FrameVertices(frameMesh, new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), FRAME_PIXELS * px);
        handle.Transform.LocalPosition = new Vector3(max.X, max.Y, 0f);
        float d = HANDLE_PIXELS * px;
        handle.Transform.LocalScale = new Vector3(d, d, 1f);
    }

    // Four bars just outside the sticker's rectangle.
    private static void FrameVertices(Mesh mesh, Vector2 min, Vector2 max, float t)
    {
        var bars = new (Vector2 a, Vector2 b)[]
        {
            (new(min.X - t, min.Y - t), new(max.X + t, min.Y)),
            (new(min.X - t, max.Y), new(max.X + t, max.Y + t)),
            (new(min.X - t, min.Y), new(min.X, max.Y)),
            (new(max.X, min.Y), new(max.X + t, max.Y)),
        };
        var vertices = new Vector3[16];
        var triangles = new int[24];
        for (int i = 0; i < bars.Length; i++)
        {
            var (a, b) = bars[i];
            vertices[i * 4] = new Vector3(a.X, a.Y, 0f);
            vertices[i * 4 + 1] = new Vector3(b.X, a.Y, 0f);
            vertices[i * 4 + 2] = new Vector3(b.X, b.Y, 0f);
            vertices[i * 4 + 3] = new Vector3(a.X, b.Y, 0f);
            int v = i * 4;
            triangles[i * 6] = v;
            triangles[i * 6 + 1] = v + 2;
            triangles[i * 6 + 2] = v + 1;
            triangles[i * 6 + 3] = v;
            triangles[i * 6 + 4] = v + 3;
            triangles[i * 6 + 5] = v + 2;
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Colors = Enumerable.Repeat(frameColor, vertices.Length).ToArray();
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
    }

    // A red disc of diameter 1 with a white cross, drawn in one mesh.
    private static Mesh HandleMesh()
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color32> { handleColor };
        var triangles = new List<int>();
        for (int i = 0; i < HANDLE_SEGMENTS; i++)
        {
            float a = MathF.Tau * i / HANDLE_SEGMENTS;
            vertices.Add(new Vector3(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), 0f));
            colors.Add(handleColor);
            triangles.AddRange([0, 1 + (i + 1) % HANDLE_SEGMENTS, 1 + i]);
        }
        const float arm = 0.26f, half = 0.055f;
        foreach (float angle in new[] { MathF.PI / 4f, -MathF.PI / 4f })
        {
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var across = new Vector2(-along.Y, along.X);
            int v = vertices.Count;
            foreach (var (s, t) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var p = along * (arm * s) + across * (half * t);
                vertices.Add(new Vector3(p.X, p.Y, 0f));
                colors.Add(handleInk);
            }
            triangles.AddRange([v, v + 2, v + 1, v, v + 3, v + 2]);
        }
        var mesh = new Mesh { Name = "Sticker Remove Handle", Vertices = vertices.ToArray(), Colors = colors.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
