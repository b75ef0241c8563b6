using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>: submesh i with material i (the last material
/// for further submeshes). Static renderers (<see cref="IsStatic"/>) are merged into batches per material,
/// layer and sorting order; colour changes of a batched renderer rewrite only its own vertices.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] mats = Array.Empty<Material>();
    private bool instanced;
    private Color? overrideColor;
    private int order;
    private bool staticFlag;
    private MeshFilter? filter;
    internal int registryIndex = -1;
    internal int staticIndex = -1;
    internal int settingsVersion = 1;
    internal int overrideVersion = 1;
    internal int sequence;
    internal StaticBatcher.Entry? batchEntry;

    public Material? SharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            mats = value is null ? Array.Empty<Material>() : new[] { value };
            instanced = false;
            SettingsChanged();
        }
    }

    /// <summary>This renderer's own material: a shared one is copied on first access.</summary>
    public Material? Material
    {
        get
        {
            if (!instanced && mats.Length > 0)
            {
                var copy = new Material[mats.Length];
                for (int i = 0; i < mats.Length; i++) copy[i] = new Material(mats[i]);
                mats = copy;
                instanced = true;
                SettingsChanged();
            }
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>One material per submesh (a copy of the array).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])mats.Clone();
        set
        {
            mats = value is null ? Array.Empty<Material>() : Array.FindAll(value, m => m is not null);
            instanced = false;
            SettingsChanged();
        }
    }

    private void SettingsChanged()
    {
        settingsVersion++;
        FrameActivity.RequestFrame();
        if (batchEntry is not null) SceneRenderer.Instance.batcher.MarkRebuild(this);
    }

    /// <summary>The filter's mesh was replaced or removed.</summary>
    internal void MeshChanged()
    {
        filter = null;
        FrameActivity.RequestFrame();
        if (batchEntry is not null) SceneRenderer.Instance.batcher.MarkRebuild(this);
    }

    internal Material? MaterialFor(int submesh) => mats.Length == 0 ? null : mats[System.Math.Min(submesh, mats.Length - 1)];

    internal int MaterialCount => mats.Length;

    /// <summary>Order among renderers of the same render queue: higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => order;
        set
        {
            if (order == value) return;
            order = value;
            SettingsChanged();
        }
    }

    /// <summary>Merge into static batches (set before or after enabling; moving a static renderer re-batches it).</summary>
    public bool IsStatic
    {
        get => staticFlag;
        set
        {
            if (staticFlag == value) return;
            staticFlag = value;
            settingsVersion++;
            FrameActivity.RequestFrame();
            if (registryIndex >= 0) SceneRenderer.Instance.StaticChanged(this);
        }
    }

    /// <summary>Colour drawn instead of the material's "_Color"; null uses the material's.</summary>
    public Color? ColorOverride
    {
        get => overrideColor;
        set
        {
            if (overrideColor == value) return;
            overrideColor = value;
            overrideVersion++;
            FrameActivity.RequestFrame();
            if (batchEntry is not null) SceneRenderer.Instance.batcher.MarkColorDirty(this);
        }
    }

    public void SetPropertyBlock(MaterialPropertyBlock? block) => ColorOverride = block?.color;

    public void GetPropertyBlock(MaterialPropertyBlock block) => block.color = overrideColor;

    internal Color TintFor(Material m) => overrideColor ?? m.Color;

    internal Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            var m = filter?.SharedMesh;
            return m is not null && !m.IsDestroyed ? m : null;
        }
    }

    /// <summary>World-space box of the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(Transform.Position, Vector3.Zero) : m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void OnEnable()
    {
        SceneRenderer.Install();
        SceneRenderer.Instance.Register(this);
    }

    protected internal override void OnDisable() => SceneRenderer.Instance.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        instanced = false;
        registryIndex = -1;
        staticIndex = -1;
        batchEntry = null;
        filter = null;
    }
}
