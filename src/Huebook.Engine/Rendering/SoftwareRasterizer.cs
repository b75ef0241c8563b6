using System.Numerics;
using System.Runtime.CompilerServices;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Draws what a camera sees on the CPU with the same rules as the GPU path: a pixel is covered when its centre
/// lies inside the triangle (a centre on an edge counts for top and left edges, top meaning the first image row
/// of a render target, its bottom row), vertex positions are snapped
/// to 1/256 pixel, colours and texture coordinates are interpolated linearly, textures are sampled nearest or
/// bilinear as their filter says, and results are alpha-blended over the target. Used where there is no GPU
/// (headless host, tools), so render textures and previews work everywhere.
/// </summary>
public static class SoftwareRasterizer
{
    internal struct State
    {
        public Color32[] Target;
        public int Width, Height;
        public int ClipX0, ClipY0, ClipX1, ClipY1;
        public float VpX, VpY, VpW, VpH;
        public Matrix4x4 Mvp;
        public ShaderKind Kind;
        public Vector4 Tint;
        public Color32[]? Tex;
        public int TexW, TexH;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public Vector4 Stripe;
        public float StripeWidth;
        // The stripes' diagonal index of pixel (0, 0) on the world-fixed grid (Shader.StripePhase).
        public long StripePhase;
        public float StripeOffset;
    }

    private const int MaxBands = 8;
    private const int MinBandRows = 64;
    private const int MinBandTriangles = 16;
    private const long MinBandPixels = 512 * 512;

    /// <summary>Forces the number of bands (1: one thread); null chooses by the target's size.</summary>
    internal static int? BandsOverride;

    private static double[] sx = new double[256], sy = new double[256];
    private static float[] sz = new float[256];

    /// <summary>
    /// Renders a camera into a pixel buffer (rows bottom to top) of the camera's target size, as the GPU would:
    /// clears its viewport if the camera clears, then draws its meshes, texts and particles.
    /// </summary>
    public static void Render(Camera camera, Color32[] pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException($"Buffer holds {pixels.Length} pixels, {width}x{height} needed.");
        SceneRenderer.Instance.batcher.Sync(GpuContext.Active);
        SceneRenderer.Instance.RenderCameraCpu(camera, pixels, width, height);
    }

    /// <summary>Renders a camera into a new buffer the size of its target (the screen or its render texture).</summary>
    public static Color32[] Render(Camera camera, out int width, out int height)
    {
        var size = camera.TargetSize;
        width = System.Math.Max(1, (int)size.X);
        height = System.Math.Max(1, (int)size.Y);
        var px = new Color32[width * height];
        Render(camera, px, width, height);
        return px;
    }

    internal static void Fill(Color32[] target, int width, int x0, int y0, int x1, int y1, Color32 c)
    {
        for (int y = y0; y < y1; y++) Array.Fill(target, c, y * width + x0, x1 - x0);
    }

    internal static void SetMaterial(ref State s, Material m, Color tint, Texture? textureOverride = null)
    {
        s.Kind = m.Shader.Kind;
        s.Tint = new Vector4(tint.R, tint.G, tint.B, tint.A);
        var tex = textureOverride ?? (m.Shader.SamplesTexture ? m.MainTexture : null);
        if (tex is not null && s.Kind != ShaderKind.VertexColor && !tex.IsDestroyed)
        {
            s.Tex = tex.CpuPixels;
            s.TexW = tex.Width;
            s.TexH = tex.Height;
            s.Filter = tex.FilterMode;
            s.Wrap = tex.WrapMode;
        }
        else
        {
            s.Tex = null;
        }
        if (s.Kind == ShaderKind.Highlight)
        {
            var sc = m.GetColor(Material.StripeColorProperty);
            s.Stripe = new Vector4(sc.R, sc.G, sc.B, sc.A);
            s.StripeWidth = m.GetFloat(Material.StripeWidthProperty);
            s.StripeOffset = Shader.StripePhaseIn(s.StripePhase, s.StripeWidth);
        }
    }

    private static void EnsureScratch(int n)
    {
        if (sx.Length >= n) return;
        int size = System.Math.Max(n, sx.Length * 2);
        sx = new double[size];
        sy = new double[size];
        sz = new float[size];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Project(ref State s, Vector3 p, int i)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), s.Mvp);
        float iw = c.W != 0 ? 1f / c.W : 1f;
        double x = (c.X * iw * 0.5 + 0.5) * s.VpW + s.VpX;
        double y = (c.Y * iw * 0.5 + 0.5) * s.VpH + s.VpY;
        // GPUs snap vertices to a sub-pixel grid; 1/256 keeps edge decisions the same.
        sx[i] = System.Math.Round(x * 256.0) / 256.0;
        sy[i] = System.Math.Round(y * 256.0) / 256.0;
        sz[i] = c.Z * iw;
    }

    /// <summary>Draws triangles of a mesh's submesh (positions in model space, <see cref="State.Mvp"/> to clip space).</summary>
    internal static void DrawMesh(ref State s, Mesh mesh, int submesh)
    {
        var verts = mesh.Vertices;
        EnsureScratch(verts.Length);
        for (int i = 0; i < verts.Length; i++) Project(ref s, verts[i], i);
        var tris = mesh.GetTriangles(submesh);
        int bands = BandsFor(in s, tris.Length / 3);
        if (bands <= 1)
        {
            MeshBand(s, mesh, tris);
            return;
        }
        var whole = s;
        Parallel.For(0, bands, b => MeshBand(Band(whole, b, bands), mesh, tris));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MeshBand(State s, Mesh mesh, int[] tris)
    {
        var verts = mesh.Vertices;
        var colors = mesh.Colors;
        var uvs = mesh.Uv;
        bool hasColors = colors.Length >= verts.Length;
        bool hasUv = uvs.Length >= verts.Length;
        var white = new Color32(255, 255, 255, 255);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            Triangle(ref s, a, b, c,
                hasColors ? colors[a] : white, hasColors ? colors[b] : white, hasColors ? colors[c] : white,
                hasUv ? uvs[a] : default, hasUv ? uvs[b] : default, hasUv ? uvs[c] : default);
        }
    }

    /// <summary>Draws indexed triangles from packed vertex arrays (a static batch or a text/particle stream).</summary>
    internal static void DrawArrays(ref State s, VertexArrays v, int indexCount) => DrawArrays(ref s, v, 0, indexCount, true);

    /// <summary>Draws a range of the indexed triangles; <paramref name="project"/> false reuses the last projection of the same arrays.</summary>
    internal static void DrawArrays(ref State s, VertexArrays v, int firstIndex, int indexCount, bool project)
    {
        if (project)
        {
            EnsureScratch(v.VertexCount);
            for (int i = 0; i < v.VertexCount; i++) Project(ref s, v.Position(i), i);
        }
        int bands = BandsFor(in s, indexCount / 3);
        if (bands <= 1)
        {
            ArraysBand(s, v, firstIndex, indexCount);
            return;
        }
        var whole = s;
        Parallel.For(0, bands, b => ArraysBand(Band(whole, b, bands), v, firstIndex, indexCount));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ArraysBand(State s, VertexArrays v, int firstIndex, int indexCount)
    {
        var idx = v.Indices;
        int end = firstIndex + indexCount;
        for (int t = firstIndex; t + 2 < end; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (a == b && b == c) continue;
            Triangle(ref s, a, b, c, v.Colors[a], v.Colors[b], v.Colors[c], v.Uv(a), v.Uv(b), v.Uv(c));
        }
    }

    // A large target (a 1024 x 1024 preview) is drawn in bands of rows on several threads. Every band takes every
    // triangle in order, so each pixel sees the same blends in the same order as on one thread.
    private static int BandsFor(in State s, int triangles)
    {
        if (BandsOverride is { } forced) return System.Math.Clamp(forced, 1, System.Math.Max(1, s.ClipY1 - s.ClipY0));
        long pixels = (long)(s.ClipX1 - s.ClipX0) * (s.ClipY1 - s.ClipY0);
        if (triangles < MinBandTriangles || pixels < MinBandPixels) return 1;
        return System.Math.Clamp((s.ClipY1 - s.ClipY0) / MinBandRows, 1, System.Math.Min(MaxBands, Environment.ProcessorCount));
    }

    private static State Band(State s, int band, int bands)
    {
        int rows = s.ClipY1 - s.ClipY0;
        int top = s.ClipY0;
        s.ClipY0 = top + (int)((long)rows * band / bands);
        s.ClipY1 = top + (int)((long)rows * (band + 1) / bands);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Triangle(ref State s, int ia, int ib, int ic, Color32 ca, Color32 cb, Color32 cc, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        float za = sz[ia], zb = sz[ib], zc = sz[ic];
        if ((za < -1f && zb < -1f && zc < -1f) || (za > 1f && zb > 1f && zc > 1f)) return;
        double ax = sx[ia], ay = sy[ia], bx = sx[ib], by = sy[ib], cx = sx[ic], cy = sy[ic];
        double area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0 || double.IsNaN(area)) return;
        if (area < 0)
        {
            (bx, cx) = (cx, bx);
            (by, cy) = (cy, by);
            (cb, cc) = (cc, cb);
            (ub, uc) = (uc, ub);
            area = -area;
        }

        int x0 = System.Math.Max(s.ClipX0, (int)System.Math.Floor(System.Math.Min(ax, System.Math.Min(bx, cx))));
        int x1 = System.Math.Min(s.ClipX1, (int)System.Math.Ceiling(System.Math.Max(ax, System.Math.Max(bx, cx))));
        int y0 = System.Math.Max(s.ClipY0, (int)System.Math.Floor(System.Math.Min(ay, System.Math.Min(by, cy))));
        int y1 = System.Math.Min(s.ClipY1, (int)System.Math.Ceiling(System.Math.Max(ay, System.Math.Max(by, cy))));
        if (x0 >= x1 || y0 >= y1) return;

        // Edge functions, positive inside (counter-clockwise with y up). Edge k is opposite vertex k.
        double e0dx = cx - bx, e0dy = cy - by;
        double e1dx = ax - cx, e1dy = ay - cy;
        double e2dx = bx - ax, e2dy = by - ay;
        bool inc0 = TopLeft(e0dx, e0dy), inc1 = TopLeft(e1dx, e1dy), inc2 = TopLeft(e2dx, e2dy);
        double inv = 1.0 / area;

        var target = s.Target;
        int width = s.Width;
        // One opaque colour without texture or tint, as every region of a picture is: the blend of each pixel
        // would give back exactly that colour, so it is written as it is.
        if (ca.A == 255 && ca.Equals(cb) && ca.Equals(cc) && s.Kind != ShaderKind.Highlight && (s.Kind == ShaderKind.VertexColor || s.Tex is null) && s.Tint == Vector4.One)
        {
            for (int y = y0; y < y1; y++)
            {
                double py = y + 0.5;
                double px0 = x0 + 0.5;
                double w0 = e0dx * (py - by) - e0dy * (px0 - bx);
                double w1 = e1dx * (py - cy) - e1dy * (px0 - cx);
                double w2 = e2dx * (py - ay) - e2dy * (px0 - ax);
                int row = y * width;
                for (int x = x0; x < x1; x++, w0 -= e0dy, w1 -= e1dy, w2 -= e2dy)
                {
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    if ((w0 == 0 && !inc0) || (w1 == 0 && !inc1) || (w2 == 0 && !inc2)) continue;
                    target[row + x] = ca;
                }
            }
            return;
        }

        var c0 = new Vector4(ca.R, ca.G, ca.B, ca.A) * (1f / 255f);
        var c1 = new Vector4(cb.R, cb.G, cb.B, cb.A) * (1f / 255f);
        var c2 = new Vector4(cc.R, cc.G, cc.B, cc.A) * (1f / 255f);

        for (int y = y0; y < y1; y++)
        {
            double py = y + 0.5;
            double px0 = x0 + 0.5;
            double w0 = e0dx * (py - by) - e0dy * (px0 - bx);
            double w1 = e1dx * (py - cy) - e1dy * (px0 - cx);
            double w2 = e2dx * (py - ay) - e2dy * (px0 - ax);
            int row = y * width;
            for (int x = x0; x < x1; x++, w0 -= e0dy, w1 -= e1dy, w2 -= e2dy)
            {
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                if ((w0 == 0 && !inc0) || (w1 == 0 && !inc1) || (w2 == 0 && !inc2)) continue;
                float l0 = (float)(w0 * inv), l1 = (float)(w1 * inv), l2 = 1f - l0 - l1;
                var col = c0 * l0 + c1 * l1 + c2 * l2;
                var uv = ua * l0 + ub * l1 + uc * l2;
                Shade(ref s, ref target[row + x], x, y, col, uv);
            }
        }
    }

    // The top-left rule counted in rows from the top of the image, as GL rasterisers do for render targets.
    // With y up and counter-clockwise winding, left edges run downwards and edges that are "top" in image rows
    // (the lowest y here) run left to right.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TopLeft(double dx, double dy) => dy < 0 || (dy == 0 && dx > 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Shade(ref State s, ref Color32 dst, int x, int y, Vector4 vertexColor, Vector2 uv)
    {
        var c = vertexColor * s.Tint;
        if (s.Kind != ShaderKind.VertexColor && s.Tex is { } tex)
        {
            Vector4 t;
            if (s.Filter == FilterMode.Point)
            {
                var n = TextureSampler.Nearest(tex, s.TexW, s.TexH, s.Wrap, uv.X, uv.Y);
                t = new Vector4(n.R, n.G, n.B, n.A) * (1f / 255f);
            }
            else
            {
                var b = TextureSampler.Bilinear(tex, s.TexW, s.TexH, s.Wrap, uv.X, uv.Y);
                t = new Vector4(b.R, b.G, b.B, b.A);
            }
            c *= t;
        }
        if (s.Kind == ShaderKind.Highlight)
        {
            float period = MathF.Max(s.StripeWidth, 1f) * 2f;
            float d = x + y + s.StripeOffset;
            float on = d - period * MathF.Floor(d / period) < period * 0.5f ? 1f : 0f;
            float k = on * s.Stripe.W;
            c = new Vector4(c.X + (s.Stripe.X - c.X) * k, c.Y + (s.Stripe.Y - c.Y) * k, c.Z + (s.Stripe.Z - c.Z) * k, c.W);
        }
        Blend(ref dst, c);
    }

    /// <summary>Source-alpha blending on every channel, as the GPU path is set up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Blend(ref Color32 dst, Vector4 src)
    {
        src = Vector4.Clamp(src, Vector4.Zero, Vector4.One);
        float a = src.W, ia = 1f - a;
        const float k = 1f / 255f;
        var d = new Vector4(dst.R, dst.G, dst.B, dst.A) * k;
        var o = src * a + d * ia;
        dst = new Color32(ToByte(o.X), ToByte(o.Y), ToByte(o.Z), ToByte(o.W));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(System.Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
