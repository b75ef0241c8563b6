using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>
/// The colour of a region's renderer. Materials are shared between regions and exchanged only when their
/// name changes (palette material against highlight material); the colour itself is a per-renderer
/// override of "_Color", so recolouring a batched region rewrites only its own vertex colours.
/// </summary>
public sealed class ColorfulMesh : Component
{
    public static readonly string shaderPropertyColor = Engine.Rendering.Material.ColorProperty;

    private static MaterialPropertyBlock? materialPropertyBlock;

    private MeshRenderer? mRenderer;

    static ColorfulMesh()
    {
        EngineLifecycle.RuntimeReset += () => materialPropertyBlock = null;
    }

    public int MaterialID { get; set; }

    public Color MeshColor { get; set; }

    public MeshRenderer Renderer => EnsureRenderer();

    /// <summary>The renderer's material; a material of another name replaces it, and its colour is shown in every case.</summary>
    public Engine.Rendering.Material Material
    {
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var renderer = EnsureRenderer();
            var current = renderer.SharedMaterial;
            if (current is null || current.Name != value.Name) renderer.SharedMaterial = value;
            SetMeshMaterialColor(value.Color);
        }
    }

    protected override void Awake() => EnsureRenderer();

    public void SetMeshMaterialColor(Color color)
    {
        MeshColor = color;
        var renderer = EnsureRenderer();
        var block = materialPropertyBlock ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        block.SetColor(shaderPropertyColor, color);
        renderer.SetPropertyBlock(block);
    }

    private MeshRenderer EnsureRenderer()
    {
        if (mRenderer is not null) return mRenderer;
        mRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        // Regions never move: batched, a picture of thousands of regions costs a few draw calls.
        mRenderer.IsStatic = true;
        mRenderer.SharedMaterial = PaletteProvider.GetDefaultMaterial();
        materialPropertyBlock ??= new MaterialPropertyBlock();
        return mRenderer;
    }
}
