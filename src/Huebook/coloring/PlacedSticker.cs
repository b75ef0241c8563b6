using System.Numerics;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Coloring;

/// <summary>
/// One sticker on the picture: a quad of the sticker's image, centred on its placement and as large as its size.
/// Its image comes from the sticker's bundle; until it arrives (or when it cannot) nothing is drawn, but the
/// placement is kept so that it is saved again.
/// </summary>
public sealed class PlacedSticker : Component
{
    private static readonly Vector3[] quadCorners =
    [
        new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f),
    ];

    private SavedStickerState placement = new();
    private Mesh? mesh;
    private Material? material;
    private MeshRenderer? meshRenderer;

    public SavedStickerState Placement => placement;

    public int StickerID => placement.ID;

    /// <summary>The image drawn, once it has arrived.</summary>
    public Texture2D? Image { get; private set; }

    /// <summary>Where the sticker lies in the world, as a rectangle around its centre.</summary>
    public Rect WorldRect
    {
        get
        {
            var centre = Transform.Position;
            var size = Transform.LossyScale;
            return new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    protected override void Awake()
    {
        mesh = new Mesh
        {
            Name = "Sticker",
            Vertices = quadCorners,
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            Colors = [new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        mesh.RecalculateBounds();
        (GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>()).SharedMesh = mesh;
        // Over the region numbers too: a sticker lies on top of the picture.
        material = new Material(Shader.Textured) { Name = "Sticker", RenderQueue = Shader.OverlayQueue };
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        meshRenderer.SharedMaterial = material;
        meshRenderer.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (mesh is not null) Destroy(mesh);
        if (material is not null) Destroy(material);
        mesh = null;
        material = null;
    }

    /// <summary>Takes the placement (in the parent's coordinates) and asks the sticker for its image.</summary>
    public void Show(SavedStickerState state, int order)
    {
        placement = state;
        Transform.LocalPosition = new Vector3(state.Position.X, state.Position.Y, 0f);
        Transform.LocalScale = new Vector3(state.Scale.X, state.Scale.Y, 1f);
        Transform.LocalEulerAngles = state.Rotation;
        if (meshRenderer is not null) meshRenderer.SortingOrder = order;
        var sticker = StickerWizard.Instance.GetSticker(state.ID);
        if (sticker is null)
        {
            DebugLog.LogWarningFormat("PlacedSticker: no sticker {0} in the catalogue; its placement is kept but not drawn.", state.ID);
            return;
        }
        sticker.LoadImageAsync(texture =>
        {
            if (IsDestroyed) return;
            if (texture is null)
            {
                DebugLog.LogWarningFormat("PlacedSticker: the image of sticker {0} did not load.", state.ID);
                return;
            }
            Image = texture;
            if (material is not null) material.MainTexture = texture;
            if (meshRenderer is not null) meshRenderer.Enabled = true;
        });
    }

    /// <summary>Moves the centre to a point in the parent's coordinates.</summary>
    public void MoveTo(Vector2 localCentre)
    {
        placement.Position = new Vector3(localCentre, placement.Position.Z);
        Transform.LocalPosition = new Vector3(localCentre, 0f);
    }

    /// <summary>Whether the world point is on the sticker's rectangle.</summary>
    public bool Contains(Vector3 world)
    {
        var r = WorldRect;
        return world.X >= r.X && world.X <= r.X + r.Width && world.Y >= r.Y && world.Y <= r.Y + r.Height;
    }
}
