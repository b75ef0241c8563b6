using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Shows a given mesh in the UI with a material and texture. The drawing itself is done by the
/// <see cref="UIMeshGraphic"/> of its object (added when missing), which it clears and refills on every change.
/// </summary>
public sealed class UIMeshRenderer : UIBehaviour
{
    private UIMeshGraphic? canvasRenderer;
    private Material? material;
    private Mesh? mesh;
    private Texture? texture;

    public Material? Material
    {
        get => material;
        set => SetMaterial(value);
    }

    public Mesh? Mesh
    {
        get => mesh;
        set => SetMesh(value);
    }

    public Texture? Texture
    {
        get => texture;
        set => SetTexture(value);
    }

    /// <summary>The graphic that draws the mesh.</summary>
    public UIMeshGraphic? CanvasRenderer => canvasRenderer;

    protected override void Awake()
    {
        canvasRenderer = GetComponent<UIMeshGraphic>() ?? SceneObject.AddComponent<UIMeshGraphic>();
    }

    public void SetMaterial(Material? value)
    {
        material = value;
        Redraw();
    }

    public void SetMesh(Mesh? value)
    {
        mesh = value;
        Redraw();
    }

    public void SetTexture(Texture? value)
    {
        texture = value;
        Redraw();
    }

    private void Redraw()
    {
        if (canvasRenderer is null || canvasRenderer.IsDestroyed) return;
        canvasRenderer.Clear();
        canvasRenderer.SetMesh(mesh);
        canvasRenderer.SetMaterial(material, texture);
    }
}
