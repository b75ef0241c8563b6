/*
 * Turns a canvas's draw items into raylib vertices. DrawCanvas walks the items in list order, so
 * later ones cover earlier ones; it works out tint, clip and texture for each and hands the mesh
 * to Emit, which sends every corner through Vertex. Scissor and culling are put back in the
 * finally block, even when a graphic throws. Draw list and meshes must be fresh beforehand, as
 * UiSystem.RenderLayer sees to.
 */
using System.Numerics;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Raylib_cs;

namespace Huebook.Engine.UI;

/// <summary>
/// Draws a canvas's draw list with raylib's immediate batches: one run of textured triangles with vertex colours
/// per graphic, the batch only split where the texture changes, and a scissor rectangle per clip.
/// </summary>
internal static class UiDraw
{
    private const int TrianglesPerRun = 1024;
    public static void DrawCanvas(Canvas canvas)
    {
        var items = canvas.drawItems;
        if (items.Count == 0) return;
        if (!GpuContext.Active) return;
        int screenH = Screen.Height;
        // Stands in where a graphic has no usable texture: raylib's default is plain white, so the
        // vertex colours come through unchanged.
        uint white = Rlgl.GetTextureIdDefault();

        // Flushes what was queued earlier, so it is still drawn under the old culling and depth
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int activeClip = -1;
        bool scissor = false;
        bool clipEmpty = false;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var g = item.Graphic;
                if (g.IsDestroyed || !g.IsActiveAndEnabled || g.RectTransform is not { } rt) continue;
                var mesh = g.CachedMesh;
                if (mesh.IndexCount == 0) continue;
                var material = g.MaterialForRendering;
                var tint = g.TintColor * material.Color;
                float alpha = tint.A * item.Alpha;
                if (alpha <= 0f) continue;

                if (item.Clip != activeClip)
                {
                    activeClip = item.Clip;
                    if (scissor)
                    {
                        Raylib.EndScissorMode();
                        scissor = false;
                    }
                    clipEmpty = false;
                    if (activeClip >= 0)
                    {
                        var r = canvas.clipRects[activeClip];
                        int x0 = (int)MathF.Round(r.XMin), x1 = (int)MathF.Round(r.XMax);
                        int y0 = (int)MathF.Round(r.YMin), y1 = (int)MathF.Round(r.YMax);
                        if (x1 <= x0 || y1 <= y0)
                        {
                            // A clip without area, such as x from 10.2 to 10.4 (both round to 10),
                            // hides its items until the clip changes.
                            clipEmpty = true;
                        }
                        else
                        {
                            // Raylib takes the top left corner with y growing downwards: at a
                            // screen height of 600, y from 100 to 150 becomes top 450, height 50.
                            Raylib.BeginScissorMode(x0, screenH - y1, x1 - x0, y1 - y0);
                            scissor = true;
                        }
                    }
                }
                if (clipEmpty) continue;
                if (activeClip >= 0 && !RectTransformUtility.WorldRect(rt).Overlaps(canvas.clipRects[activeClip])) continue;

                uint tex = white;
                var texture = g.MainTexture ?? material.MainTexture;
                if (texture is not null && !texture.IsDestroyed)
                {
                    uint id = texture.GpuId();
                    if (id != 0) tex = id;
                }
                Emit(mesh, rt.LocalToWorldMatrix, tex, tint.R, tint.G, tint.B, alpha, screenH);
            }
        }
        finally
        {
            Rlgl.SetTexture(0);
            // Flushes the queued triangles before culling comes back, which could drop those
            // facing away.
            Rlgl.DrawRenderBatchActive();
            if (scissor) Raylib.EndScissorMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Emit(UiMesh mesh, Matrix4x4 m, uint texture, float r, float g, float b, float a, int screenH)
    {
        var verts = mesh.VertexArray;
        var idx = mesh.IndexArray;
        // Leaves out a trailing partial triangle: 8 indices count as 6.
        int count = mesh.IndexCount - mesh.IndexCount % 3;
        // Triangles go out as quads with the last corner repeated: raylib resets the batch texture whenever the
        // draw mode changes, so staying in its default quad mode keeps one texture per run of graphics.
        Rlgl.SetTexture(texture);
        for (int start = 0; start < count; start += TrianglesPerRun * 3)
        {
            int n = Math.Min(TrianglesPerRun * 3, count - start);
            // Each triangle takes four vertices: 9000 indices go out in runs of 3072, 3072 and
            // 2856, the last asking room for 3808 vertices. Asking before Begin lets a nearly full
            // batch be flushed between runs, not inside one.
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = start; k < start + n; k += 3)
            {
                Vertex(in verts[idx[k]], m, r, g, b, a, screenH);
                Vertex(in verts[idx[k + 1]], m, r, g, b, a, screenH);
                Vertex(in verts[idx[k + 2]], m, r, g, b, a, screenH);
                Vertex(in verts[idx[k + 2]], m, r, g, b, a, screenH);
            }
            Rlgl.End();
        }
    }

    private static void Vertex(in UiVertex v, Matrix4x4 m, float r, float g, float b, float a, int screenH)
    {
        var p = Vector3.Transform(v.Position, m);
        Rlgl.Color4ub(Scale(v.Color.R, r), Scale(v.Color.G, g), Scale(v.Color.B, b), Scale(v.Color.A, a));
        Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
        // Screen coordinates grow upwards; raylib's 2D space grows downwards.
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    /// <summary>
    /// Multiplies a colour byte by a tint factor, rounded and clamped because a factor above 1 can
    /// leave the byte range: 51 at 0.5 gives 26, 200 at 1.5 gives 255.
    /// </summary>
    private static byte Scale(byte channel, float k)
    {
        float v = channel * k + 0.5f;
        return v >= 255f ? (byte)255 : v <= 0f ? (byte)0 : (byte)v;
    }
}
