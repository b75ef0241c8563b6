/*
 * Turns a string into world-space glyph quads and keeps them until something they depend on
 * changes. Setters only raise a counter and request a frame; EnsureLayout compares the counters
 * with those of the last build and does the work when WorldTextSystem or Bounds asks. The system
 * registers the text while it is enabled, copies its corners and uvs into a stream per font, and
 * uses version to tell whether that stream is out of date.
 */
using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Text placed in the world (region numbers). A line is characterSize x fontSize / 10 world units high
/// (fontSize 0 means the font's own size); the block is placed around the transform's origin by
/// <see cref="Anchor"/>. Glyph quads are laid out once per change and drawn with all other texts of the same
/// font in a few batched draw calls per camera, after the camera's meshes; texts off a camera's view cost a box test.
/// </summary>
public sealed class WorldText : Component
{
    private string value = "";
    private Font? fontValue;
    private float charSize = 1f;
    private int size;
    private TextAnchor anchorValue = TextAnchor.MiddleCenter;
    private TextAlignment alignmentValue = TextAlignment.Center;
    private float spacing = 1f;
    private Color32 tint = new(0, 0, 0, 255);
    /// <summary>
    /// Raised by setters that move or replace glyphs. It starts at 1 and builtLayout at -1, so the
    /// first EnsureLayout always builds.
    /// </summary>
    private int layoutVersion = 1;
    private int builtLayout = -1;
    private int builtTransform = -1;
    private Font? builtFont;
    /// <summary>
    /// Raised by each new layout and by colour changes; WorldTextSystem mixes it into its
    /// signatures, so a change that skips it would leave old quads on screen.
    /// </summary>
    internal int version = 1;
    /// <summary>
    /// Index in the system's list, or -1 while not registered; the system rewrites it when it moves
    /// the last text into a freed place.
    /// </summary>
    internal int registryIndex = -1;
    internal int id;
    internal int visibleStamp;
    internal Vector3[] corners = Array.Empty<Vector3>();
    internal Vector2[] uvs = Array.Empty<Vector2>();
    /// <summary>
    /// Number of quads in use. The arrays may be longer, and entries past quads * 4 are stale.
    /// </summary>
    internal int quads;
    internal Bounds worldBounds;
    // What cached layers last saw of this text: a key of how it draws (0: not drawn) and where.
    internal ulong trackedKey;
    internal Bounds trackedBounds;

    /// <summary>Font used by texts that have none of their own.</summary>
    public static Font? DefaultFont { get; set; }

    public string Text
    {
        get => value;
        set
        {
            // Null is stored as an empty string, so the layout can read value without a null
            // check.
            value ??= "";
            if (this.value == value) return;
            this.value = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    public Font? Font
    {
        get => fontValue;
        set
        {
            if (fontValue == value) return;
            fontValue = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>
    /// A destroyed font counts as none: the text falls back to DefaultFont, and gets null if that
    /// is missing or destroyed too.
    /// </summary>
    internal Font? EffectiveFont => fontValue is { IsDestroyed: false } f ? f : (DefaultFont is { IsDestroyed: false } d ? d : null);

    public float CharacterSize
    {
        get => charSize;
        set
        {
            if (charSize == value) return;
            charSize = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>0 uses the font's own size.</summary>
    public int FontSize
    {
        get => size;
        set
        {
            if (size == value) return;
            size = System.Math.Max(0, value);
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    public TextAnchor Anchor
    {
        get => anchorValue;
        set
        {
            if (anchorValue == value) return;
            anchorValue = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    public TextAlignment Alignment
    {
        get => alignmentValue;
        set
        {
            if (alignmentValue == value) return;
            alignmentValue = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    public float LineSpacing
    {
        get => spacing;
        set
        {
            if (spacing == value) return;
            spacing = value;
            layoutVersion++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Colour with alpha; fully transparent texts are skipped.</summary>
    public Color Color
    {
        get => tint;
        set
        {
            Color32 c = value;
            if (c == tint) return;
            tint = c;
            // Colour is applied when quads are copied into a stream, so only version rises and the
            // glyph layout is kept.
            version++;
            FrameActivity.RequestFrame();
        }
    }

    internal Color32 Color32 => tint;

    /// <summary>World-space box of the laid-out glyphs.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureLayout();
            return worldBounds;
        }
    }

    /// <summary>Lays the glyph quads out again if the text, its settings, its font or its transform changed.</summary>
    internal bool EnsureLayout()
    {
        // The result says whether there is a usable font, not whether anything was rebuilt; an
        // empty text with a font returns true with no quads.
        var f = EffectiveFont;
        int tv = Transform.Version;
        // Comparing the font here catches a changed DefaultFont or a destroyed font, which raise
        // no counter on this text. The transform counts because corners are stored in world space.
        if (builtLayout == layoutVersion && builtTransform == tv && builtFont == f) return f is not null;
        builtLayout = layoutVersion;
        builtTransform = tv;
        builtFont = f;
        version++;
        FrameActivity.RequestFrame();
        quads = 0;
        worldBounds = new Bounds(Transform.Position, Vector3.Zero);
        if (f is null || value.Length == 0) return f is not null;

        float lineUnits = charSize * (size > 0 ? size : f.FontSize) * 0.1f;
        float scale = lineUnits / f.LineHeight;
        float lineStep = f.LineHeight * spacing;
        int lines = 1;
        float widest = 0, lineWidth = 0;
        // This first pass only measures, because anchoring and alignment need the widest line
        // before any glyph is placed.
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\n')
            {
                lines++;
                widest = MathF.Max(widest, lineWidth);
                lineWidth = 0;
                continue;
            }
            lineWidth += f.Glyph(value[i]).Advance;
        }
        widest = MathF.Max(widest, lineWidth);
        // Spacing applies between lines only: LineHeight 10, spacing 1.5 and three lines give 10 +
        // 2 * 15 = 40.
        float blockHeight = f.LineHeight + (lines - 1) * lineStep;

        float ax = anchorValue switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        float ay = anchorValue switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0.5f,
        };
        // The origin is the anchor point and y points up: an upper anchor puts the top at 0 so the
        // block hangs below, a lower one puts it at blockHeight.
        float left = -ax * widest;
        float top = ay * blockHeight;

        // One quad per character is the upper limit, since line breaks and blank glyphs add none.
        // The arrays are only replaced when too short.
        if (corners.Length < value.Length * 4)
        {
            corners = new Vector3[value.Length * 4];
            uvs = new Vector2[value.Length * 4];
        }
        var world = Transform.LocalToWorldMatrix;
        bool first = true;
        int start = 0;
        float lineTop = top;
        // The test includes value.Length so that text ending in a line break still gets its empty
        // last line.
        while (start <= value.Length)
        {
            int end = value.IndexOf('\n', start);
            if (end < 0) end = value.Length;
            float w = 0;
            for (int i = start; i < end; i++) w += f.Glyph(value[i]).Advance;
            // With widest 100 and a line of 60, centring shifts the pen by 20 and right alignment
            // by 40.
            float pen = left + alignmentValue switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => widest - w,
                _ => (widest - w) * 0.5f,
            };
            for (int i = start; i < end; i++)
            {
                ref readonly var g = ref f.Glyph(value[i]);
                // Glyphs without area, such as a blank, make no quad but still advance the pen.
                if (g.Size.X > 0 && g.Size.Y > 0)
                {
                    float x0 = (pen + g.Offset.X) * scale, x1 = (pen + g.Offset.X + g.Size.X) * scale;
                    // Offset.Y is measured down from the top of the line, so it is subtracted.
                    float y1 = (lineTop - g.Offset.Y) * scale, y0 = (lineTop - g.Offset.Y - g.Size.Y) * scale;
                    int v = quads * 4;
                    // Corners run lower left, lower right, upper right, upper left; the uvs below
                    // must keep the same order.
                    corners[v] = Vector3.Transform(new Vector3(x0, y0, 0), world);
                    corners[v + 1] = Vector3.Transform(new Vector3(x1, y0, 0), world);
                    corners[v + 2] = Vector3.Transform(new Vector3(x1, y1, 0), world);
                    corners[v + 3] = Vector3.Transform(new Vector3(x0, y1, 0), world);
                    uvs[v] = g.UvMin;
                    uvs[v + 1] = new Vector2(g.UvMax.X, g.UvMin.Y);
                    uvs[v + 2] = g.UvMax;
                    uvs[v + 3] = new Vector2(g.UvMin.X, g.UvMax.Y);
                    for (int k = 0; k < 4; k++)
                    {
                        // The first corner replaces the placeholder box, which would otherwise
                        // stretch the bounds to the transform's position.
                        if (first)
                        {
                            worldBounds = new Bounds(corners[v], Vector3.Zero);
                            first = false;
                        }
                        else worldBounds.Encapsulate(corners[v + k]);
                    }
                    quads++;
                }
                pen += g.Advance;
            }
            lineTop -= lineStep;
            start = end + 1;
        }
        return true;
    }

    protected internal override void OnEnable()
    {
        SceneRenderer.Install();
        SceneRenderer.Instance.texts.Register(this);
    }

    /// <summary>
    /// Unregister also reports the last drawn area to the cached layers, so the text disappears
    /// from them.
    /// </summary>
    protected internal override void OnDisable() => SceneRenderer.Instance.texts.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        // Register ignores a text whose index is not negative, so the clone must start at -1.
        // Clearing builtLayout forces a layout of its own, and the new arrays keep that layout
        // from writing into arrays shared with the original.
        registryIndex = -1;
        builtLayout = -1;
        trackedKey = 0;
        corners = Array.Empty<Vector3>();
        uvs = Array.Empty<Vector2>();
    }
}
