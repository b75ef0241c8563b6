/*
 * Turns a sprite, or a bare rectangle when there is none, into vertices for one of three drawing
 * modes, and reports the sprite's size to the layout system. Property setters store the value and
 * mark the mesh dirty; the next rebuild in the base class calls OnPopulateMesh, which picks a path
 * by type. Simple images become one quad, sliced ones up to nine, and filled ones either a cropped
 * quad or a triangle fan whose outline points come from Boundary. Sprite pixels turn into UI units
 * through PixelsPerUnit, for slice borders and layout sizes alike.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI.Layout;

namespace Huebook.Engine.UI;

/// <summary>Shows a sprite (or a plain colour) in its rectangle, tinted by <see cref="Graphic.Color"/>.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type = ImageType.Simple;
    private bool preserveAspect;
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private int fillOrigin;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            // The sprite decides the preferred size, the texture and the UVs, so layout, material
            // and mesh are all marked dirty.
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set => SetVertices(ref type, value);
    }

    /// <summary>Simple images keep the sprite's aspect ratio inside the rectangle (placed by the pivot).</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetVertices(ref preserveAspect, value);
    }

    /// <summary>Sliced images draw their centre slice.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => SetVertices(ref fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => SetVertices(ref fillMethod, value);
    }

    /// <summary>Share of the image shown when filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        // NaN and infinities become 0 and the rest is clamped before the comparison, so setting
        // 1.5 on an image already at 1 causes no rebuild.
        set => SetVertices(ref fillAmount, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>Radial fills sweep clockwise on screen (else anticlockwise).</summary>
    public bool FillClockwise
    {
        get => fillClockwise;
        set => SetVertices(ref fillClockwise, value);
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>,
    /// <see cref="Origin180"/> or <see cref="Origin360"/> value depending on the fill method.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => SetVertices(ref fillOrigin, value);
    }

    /// <summary>Scales the sprite's pixels per unit (bigger makes sliced borders thinner).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps zero and negative values out of a factor that sizes are later
        // divided by.
        set => SetVertices(ref pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Sprite pixels per UI unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A missing sprite or canvas counts as 100. A sprite at 200 on a canvas at 100 with
            // multiplier 1 gives 2, so 64 sprite pixels span 32 UI units.
            float spritePpu = sprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference * pixelsPerUnitMultiplier;
        }
    }

    /// <summary>
    /// A destroyed sprite is treated like none, which falls back to the texture of the assigned
    /// material, if there is one.
    /// </summary>
    public override Texture? MainTexture => sprite is not null && !sprite.IsDestroyed ? sprite.Texture : base.MainTexture;

    /// <summary>
    /// Shared body of the setters that affect only the mesh; writing an equal value returns early,
    /// so it costs no rebuild and requests no frame.
    /// </summary>
    private void SetVertices<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Sizes the rectangle to the sprite's size in UI units.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt) return;
        float ppu = PixelsPerUnit;
        // Both anchors must meet in one point first, so that SizeDelta is the size itself and not
        // an offset from a stretched parent area.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Rect.Width / ppu, sprite.Rect.Height / ppu);
    }

    // ---- layout ----

    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <summary>
    /// Empty like its horizontal counterpart: the size properties below compute from the sprite on
    /// each read, so there is nothing to prepare.
    /// </summary>
    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// A sliced image can shrink until its two side borders touch: borders of 10 and 20 pixels at 2
    /// pixels per unit give a minimum of 15. Other types can shrink to 0.
    /// </summary>
    public float MinWidth => type == ImageType.Sliced && sprite is not null ? (sprite.Border.X + sprite.Border.Z) / PixelsPerUnit : 0f;
    public float PreferredWidth => sprite is null ? 0f : sprite.Rect.Width / PixelsPerUnit;
    public float FlexibleWidth => -1f;
    public float MinHeight => type == ImageType.Sliced && sprite is not null ? (sprite.Border.Y + sprite.Border.W) / PixelsPerUnit : 0f;
    public float PreferredHeight => sprite is null ? 0f : sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    // ---- mesh ----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Rebuild calls this only when there is a RectTransform, which is why the null check is
        // waived.
        var r = RectTransform!.Rect;
        var s = sprite is not null && !sprite.IsDestroyed ? sprite : null;
        Vector2 uvMin = s?.UvMin ?? Vector2.Zero, uvMax = s?.UvMax ?? Vector2.One;
        Color32 c = Color;
        switch (type)
        {
            // A sliced image without a live sprite or without borders has nothing to slice and
            // takes the default branch as a plain quad, where the aspect setting applies too.
            case ImageType.Sliced when s is not null && s.Border != Vector4.Zero:
                Sliced(vh, r, s, c);
                break;
            case ImageType.Filled:
                Filled(vh, r, uvMin, uvMax, c);
                break;
            default:
                if (preserveAspect && s is not null) r = AspectRect(r, s.Rect.Width / s.Rect.Height);
                Quad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), uvMin, uvMax, c);
                break;
        }
    }

    /// <summary>
    /// Shrinks one side of the rectangle to match the sprite's width-to-height ratio and shares out
    /// the spare room by the pivot. A 200 by 100 rectangle with ratio 4 keeps its width, gets
    /// height 50, and with pivot 0.5 moves up by 25. Empty rectangles and ratios that are zero,
    /// negative or NaN return unchanged.
    /// </summary>
    private Rect AspectRect(Rect r, float spriteRatio)
    {
        if (r.Width <= 0 || r.Height <= 0 || !(spriteRatio > 0)) return r;
        var pivot = RectTransform!.Pivot;
        float rectRatio = r.Width / r.Height;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private static void Quad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        // Indices count from the vertices already present, so several quads can be appended to one
        // helper, as Sliced does.
        int s = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s + 2, s + 3, s);
    }

    private void Sliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        float ppu = PixelsPerUnit;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        // Borders wider than the rectangle shrink in proportion.
        if (l + ri > r.Width && l + ri > 0)
        {
            // With borders of 10 and 10 units in a width of 15, k is 0.75 and both become 7.5, so
            // they meet exactly and the middle column vanishes. The UVs below are not scaled, so
            // the whole border art is squeezed and not cut off.
            float k = r.Width / (l + ri);
            l *= k;
            ri *= k;
        }
        if (bo + t > r.Height && bo + t > 0)
        {
            float k = r.Height / (bo + t);
            bo *= k;
            t *= k;
        }
        // Four cut positions per axis bound three columns and three rows; the same index in xs and
        // us, or in ys and vs, names the same cut in the rectangle and in the texture.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        float tw = s.Texture.Width, th = s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + b.Y) / th, (sr.YMax - b.W) / th, sr.YMax / th };
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                // Columns or rows without extent, such as the middle one after borders were
                // shrunk, add no quad.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                Quad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private void Filled(VertexHelper vh, Rect r, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        // An empty fill leaves the mesh without vertices.
        if (fillAmount <= 0f) return;
        if (preserveAspect && sprite is not null) r = AspectRect(r, sprite.Rect.Width / sprite.Rect.Height);
        var min = new Vector2(r.XMin, r.YMin);
        var size = new Vector2(r.Width, r.Height);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The fill covers the span a to b of the width, and the UVs are cut to the same
                // span, so the sprite is cropped and not squashed. An amount of 0.25 from the
                // right gives 0.75 to 1. Any origin other than Right fills from the left.
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                float a = fromRight ? 1f - fillAmount : 0f, b = fromRight ? 1f : fillAmount;
                Quad(vh, min + new Vector2(a * size.X, 0), min + new Vector2(b * size.X, size.Y),
                    new Vector2(float.Lerp(uvMin.X, uvMax.X, a), uvMin.Y), new Vector2(float.Lerp(uvMin.X, uvMax.X, b), uvMax.Y), c);
                return;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                float a = fromTop ? 1f - fillAmount : 0f, b = fromTop ? 1f : fillAmount;
                Quad(vh, min + new Vector2(0, a * size.Y), min + new Vector2(size.X, b * size.Y),
                    new Vector2(uvMin.X, float.Lerp(uvMin.Y, uvMax.Y, a)), new Vector2(uvMax.X, float.Lerp(uvMin.Y, uvMax.Y, b)), c);
                return;
            }
            default:
                Radial(vh, min, size, uvMin, uvMax, c);
                return;
        }
    }

    /// <summary>
    /// A pie of the unit square about a centre point, swept from a start angle; the angles are taken in the unit
    /// square, so a quarter of a full circle always covers a quarter of the rectangle whatever its aspect.
    /// </summary>
    private void Radial(VertexHelper vh, Vector2 min, Vector2 size, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        Vector2 centre;
        double lowest, range; // interior angles [lowest, lowest + range], degrees
        switch (fillMethod)
        {
            // The centre is a corner of the square, and the quarter turn starting at lowest is the
            // part of the circle that lies inside it. Masking the origin with 3 keeps any integer
            // within the four cases.
            case FillMethod.Radial90:
                (centre, lowest) = (fillOrigin & 3) switch
                {
                    (int)Origin90.TopLeft => (new Vector2(0, 1), -90.0),
                    (int)Origin90.TopRight => (new Vector2(1, 1), 180.0),
                    (int)Origin90.BottomRight => (new Vector2(1, 0), 90.0),
                    _ => (new Vector2(0, 0), 0.0),
                };
                range = 90;
                break;
            // The centre is the middle of one edge, so half a turn lies inside the square.
            case FillMethod.Radial180:
                (centre, lowest) = (fillOrigin & 3) switch
                {
                    (int)Origin180.Left => (new Vector2(0, 0.5f), -90.0),
                    (int)Origin180.Top => (new Vector2(0.5f, 1), 180.0),
                    (int)Origin180.Right => (new Vector2(1, 0.5f), 90.0),
                    _ => (new Vector2(0.5f, 0), 0.0),
                };
                range = 180;
                break;
            default:
                centre = new Vector2(0.5f, 0.5f);
                lowest = (fillOrigin & 3) switch
                {
                    (int)Origin360.Right => 0.0,
                    (int)Origin360.Top => 90.0,
                    (int)Origin360.Left => 180.0,
                    _ => 270.0,
                };
                range = 360;
                break;
        }
        double sweep = range * fillAmount;
        // Clockwise on screen means decreasing angles (y points up).
        double start = range >= 360 ? lowest : fillClockwise ? lowest + range : lowest;
        // A partial circle swept clockwise starts at the upper end of its interior range, so
        // either direction stays inside the square. Radial90 from the bottom left at amount 0.5
        // starts at 90 and sweeps 45 degrees down, giving the triangle (0,0), (0,1), (1,1), half
        // the area.
        double dir = fillClockwise ? -1 : 1;

        // Holds the outline in sweep order: the start point, at most four corners and the end
        // point, so six of the eight slots at most.
        Span<Vector2> points = stackalloc Vector2[8];
        Span<double> offsets = stackalloc double[8];
        int n = 0;
        points[n] = Boundary(centre, start);
        offsets[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        foreach (var k in corners)
        {
            // The centre has no direction from itself, and it is already the hub of the fan.
            if (k == centre) continue;
            double angle = Math.Atan2(k.Y - centre.Y, k.X - centre.X) * 180.0 / Math.PI;
            // Degrees travelled from the start to this corner, brought into 0 to 360. The
            // remainder keeps the sign in C#, hence the added turn: start 90, clockwise, corner at
            // 180 gives -90, then 270.
            double off = ((angle - start) * dir % 360.0 + 360.0) % 360.0;
            // Corners at either end of the sweep would duplicate the boundary points, and those
            // beyond it are not covered.
            if (off <= 1e-9 || off >= sweep - 1e-9) continue;
            int at = n++;
            // Insertion sort by offset; the fan needs its outline in sweep order or its triangles
            // would overlap.
            while (at > 0 && offsets[at - 1] > off)
            {
                points[at] = points[at - 1];
                offsets[at] = offsets[at - 1];
                at--;
            }
            points[at] = k;
            offsets[at] = off;
        }
        // At a full 360 degrees this lands on the start point again and closes the fan.
        points[n] = Boundary(centre, start + dir * sweep);
        offsets[n++] = sweep;

        int first = vh.CurrentVertCount;
        vh.AddVert(Map(centre), c, MapUv(centre));
        for (int i = 0; i < n; i++) vh.AddVert(Map(points[i]), c, MapUv(points[i]));
        // Each neighbouring pair of outline points forms a triangle with the centre, so n points
        // give n - 1 triangles.
        for (int i = 0; i + 1 < n; i++) vh.AddTriangle(first, first + 1 + i, first + 2 + i);

        Vector3 Map(Vector2 p) => new(min.X + p.X * size.X, min.Y + p.Y * size.Y, 0);
        Vector2 MapUv(Vector2 p) => new(float.Lerp(uvMin.X, uvMax.X, p.X), float.Lerp(uvMin.Y, uvMax.Y, p.Y));
    }

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, double degrees)
    {
        double rad = degrees * Math.PI / 180.0;
        double dx = Math.Cos(rad), dy = Math.Sin(rad);
        // Sine and cosine of right angles miss zero by a rounding error. From centre (1, 1) at 180
        // degrees a tiny positive dy would make the distance to the top edge 0 and collapse the
        // point onto the centre.
        if (Math.Abs(dx) < 1e-12) dx = 0;
        if (Math.Abs(dy) < 1e-12) dy = 0;
        // The ray leaves at the nearer of the edges it heads for, so the smaller distance wins; an
        // axis without movement sets no limit.
        double t = double.MaxValue;
        if (dx > 0) t = Math.Min(t, (1 - c.X) / dx);
        else if (dx < 0) t = Math.Min(t, -c.X / dx);
        if (dy > 0) t = Math.Min(t, (1 - c.Y) / dy);
        else if (dy < 0) t = Math.Min(t, -c.Y / dy);
        if (t == double.MaxValue) t = 0;
        return new Vector2((float)Math.Clamp(c.X + dx * t, 0, 1), (float)Math.Clamp(c.Y + dy * t, 0, 1));
    }
}
