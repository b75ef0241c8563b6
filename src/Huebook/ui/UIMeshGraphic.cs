/*
 * Copies the triangles of a stored mesh into the UI's vertex buffer each time the graphic is
 * populated. The setters only keep references and mark the graphic dirty; OnPopulateMesh reads the
 * mesh's arrays later, so a mesh that is null or destroyed by then draws nothing.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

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
        var positions = source.Vertices;
        var colors = source.Colors;
        var uv = source.Uv;
        var triangles = source.Triangles;
        Color32 tint = Color;
        // Colours and UVs are used only with exactly one entry per vertex; otherwise vertices take
        // the graphic's colour or UV zero.
        bool hasColors = colors.Length == positions.Length;
        bool hasUv = uv.Length == positions.Length;
        // Mesh indices count from 0, but the helper may already hold vertices: after 4 of them,
        // index 2 becomes 6.
        int start = vh.CurrentVertCount;
        for (int i = 0; i < positions.Length; i++)
        {
            vh.AddVert(positions[i], hasColors ? colors[i] : tint, hasUv ? uv[i] : Vector2.Zero);
        }
        // An incomplete last triangle is dropped: 7 indices give two triangles.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // A corrupt index would make the whole canvas fail to draw.
            if ((uint)a >= positions.Length || (uint)b >= positions.Length || (uint)c >= positions.Length) continue;
            vh.AddTriangle(start + a, start + b, start + c);
        }
    }
}
