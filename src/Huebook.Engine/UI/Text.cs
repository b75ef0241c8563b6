using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI.Layout;

namespace Huebook.Engine.UI;

/// <summary>
/// A string drawn with a TTF font's glyph atlas. <see cref="FontSize"/> is in UI units (the glyphs are scaled
/// from the size the font was rasterised at). Missing characters show the font's '?'.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string value = "";
    private Font? font;
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private float lineSpacing = 1f;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private int resolvedSize = 14;

    /// <summary>The font used when a text has none of its own.</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>The string shown; "\n" starts a new line.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            SetLayoutDirty();
            SetVerticesDirty();
        }
    }

    public Font? Font
    {
        get => font;
        set
        {
            if (font == value) return;
            font = value;
            SetAllDirty();
        }
    }

    /// <summary>The font in use: <see cref="Font"/>, or <see cref="DefaultFont"/> when none is set.</summary>
    public Font? ActiveFont
    {
        get
        {
            var f = font ?? DefaultFont;
            return f is not null && !f.IsDestroyed ? f : null;
        }
    }

    /// <summary>Height of a line in UI units.</summary>
    public int FontSize
    {
        get => fontSize;
        set => SetBoth(ref fontSize, Math.Max(0, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetVertices(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetBoth(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetBoth(ref verticalOverflow, value);
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetBoth(ref lineSpacing, value);
    }

    /// <summary>Shrinks or grows the font between <see cref="ResizeTextMinSize"/> and <see cref="ResizeTextMaxSize"/> to the largest size that fits.</summary>
    public bool ResizeTextForBestFit
    {
        get => bestFit;
        set => SetBoth(ref bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => minSize;
        set => SetBoth(ref minSize, Math.Max(1, value));
    }

    public int ResizeTextMaxSize
    {
        get => maxSize;
        set => SetBoth(ref maxSize, Math.Max(1, value));
    }

    /// <summary>The font size the last mesh was built with (differs from <see cref="FontSize"/> with best fit).</summary>
    public int ResolvedFontSize => resolvedSize;

    public override Texture? MainTexture => ActiveFont?.Texture;

    private void SetVertices<T>(ref T field, T v)
    {
        if (EqualityComparer<T>.Default.Equals(field, v)) return;
        field = v;
        SetVerticesDirty();
    }

    private void SetBoth<T>(ref T field, T v)
    {
        if (EqualityComparer<T>.Default.Equals(field, v)) return;
        field = v;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    // ---- layout ----

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = ActiveFont;
            if (f is null) return 0f;
            return TextLayout.Break(value, f, fontSize, float.PositiveInfinity, TextLayout.Scratch).widest;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var f = ActiveFont;
            if (f is null || RectTransform is not { } rt) return 0f;
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rt.Rect.Width : float.PositiveInfinity;
            int lines = TextLayout.Break(value, f, fontSize, width, TextLayout.Scratch).lines;
            return lines * TextLayout.LineHeight(f, fontSize, lineSpacing);
        }
    }

    // ---- mesh ----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var f = ActiveFont;
        resolvedSize = fontSize;
        if (f is null || value.Length == 0) return;
        var r = RectTransform!.Rect;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = wrap ? r.Width : float.PositiveInfinity;
        int size = bestFit ? BestFitSize(f, r) : fontSize;
        resolvedSize = size;
        if (size <= 0) return;

        var lines = TextLayout.Scratch;
        TextLayout.Break(value, f, size, maxWidth, lines);
        float lineHeight = TextLayout.LineHeight(f, size, lineSpacing);
        int shown = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            shown = Math.Min(shown, (int)MathF.Floor((r.Height + 0.001f) / lineHeight));
        }
        if (shown <= 0) return;

        float block = shown * lineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - block) * 0.5f,
            _ => r.YMin + block,
        };
        float scale = size / (float)f.FontSize;
        Color32 c = Color;
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            float x = col switch
            {
                0 => r.XMin,
                1 => r.XMin + (r.Width - line.Width) * 0.5f,
                _ => r.XMax - line.Width,
            };
            float lineTop = top - li * lineHeight;
            for (int i = line.Start; i < line.End;)
            {
                int cp = TextLayout.CodepointAt(value, i, out int len);
                i += len;
                ref readonly var g = ref f.Glyph(cp);
                // Blank glyphs (spaces) have an empty image in the atlas: no quad for them.
                if (g.Size.X > 0 && g.Size.Y > 0 && !(cp < 0x10000 && char.IsWhiteSpace((char)cp)))
                {
                    float x0 = x + g.Offset.X * scale;
                    float y1 = lineTop - g.Offset.Y * scale;
                    float x1 = x0 + g.Size.X * scale;
                    float y0 = y1 - g.Size.Y * scale;
                    int s = vh.CurrentVertCount;
                    vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(g.UvMin.X, g.UvMin.Y));
                    vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(g.UvMin.X, g.UvMax.Y));
                    vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(g.UvMax.X, g.UvMax.Y));
                    vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(g.UvMax.X, g.UvMin.Y));
                    vh.AddTriangle(s, s + 1, s + 2);
                    vh.AddTriangle(s + 2, s + 3, s);
                }
                x += g.Advance * scale;
            }
        }
    }

    /// <summary>The largest size between the limits at which every line fits the rectangle.</summary>
    private int BestFitSize(Font f, Rect r)
    {
        int lo = Math.Min(minSize, maxSize), hi = Math.Max(minSize, maxSize);
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (lines, widest) = TextLayout.Break(value, f, mid, wrap ? r.Width : float.PositiveInfinity, TextLayout.Scratch);
            bool fits = lines * TextLayout.LineHeight(f, mid, lineSpacing) <= r.Height + 0.001f && widest <= r.Width + 0.001f;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }
}
