using System.Numerics;
using Huebook.Engine;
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

/// <summary>Draws the triangles of a mesh as they are, in the rectangle's local units.</summary>
public sealed class UIMeshGraphic : Graphic
{
    private Mesh? source;
    private Texture? texture;

    public Mesh? SourceMesh => source;

    public override Texture? MainTexture => texture ?? base.MainTexture;

    /// <summary>Drops the mesh, material and texture.</summary>
    public void Clear()
    {
        source = null;
        texture = null;
        Material = null;
        SetVerticesDirty();
    }

    public void SetMesh(Mesh? mesh)
    {
        source = mesh;
        SetVerticesDirty();
    }

    public void SetMaterial(Material? material, Texture? mainTexture)
    {
        Material = material;
        texture = mainTexture;
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (source is null || source.IsDestroyed) return;
        var positions = source.vertices;
        var colors = source.colors;
        var uv = source.uv;
        var triangles = source.triangles;
        Color32 tint = Color;
        bool hasColors = colors.Length == positions.Length;
        bool hasUv = uv.Length == positions.Length;
        int start = vh.CurrentVertCount;
        for (int i = 0; i < positions.Length; i++)
        {
            vh.AddVert(positions[i], hasColors ? colors[i] : tint, hasUv ? uv[i] : Vector2.Zero);
        }
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // A corrupt index would make the whole canvas fail to draw.
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length) continue;
            vh.AddTriangle(start + a, start + b, start + c);
        }
    }
}
