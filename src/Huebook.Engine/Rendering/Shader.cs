using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// A built-in unlit shader found by name. Names: "Unlit/VertexColor", "Unlit/Texture" (also "Unlit/Transparent",
/// "Sprites/Default", "UI/Default") and "Unlit/Highlight" (diagonal stripes, readable without telling colours apart:
/// "_StripeColor" is mixed in by its alpha on stripes "_StripeWidth" screen pixels wide, laid on the picture so they
/// move with it when it pans).
/// </summary>
public sealed class Shader
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    /// <summary>Materials in this queue or later draw after the world texts: things laid over a labelled scene.</summary>
    public const int OverlayQueue = 4000;

    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    public static readonly Shader VertexColor = Register(new Shader("Unlit/VertexColor", ShaderKind.VertexColor, GeometryQueue));
    public static readonly Shader Textured = Register(new Shader("Unlit/Texture", ShaderKind.Textured, TransparentQueue), "Unlit/Transparent", "Sprites/Default", "UI/Default");
    public static readonly Shader Highlight = Register(new Shader("Unlit/Highlight", ShaderKind.Highlight, GeometryQueue));

    private Shader(string name, ShaderKind kind, int queue)
    {
        this.Name = name;
        Kind = kind;
        RenderQueue = queue;
    }

    public string Name { get; }

    /// <summary>Queue a new material with this shader starts in (lower draws first).</summary>
    public int RenderQueue { get; }

    internal ShaderKind Kind { get; }

    internal bool SamplesTexture => Kind != ShaderKind.VertexColor;

    private static Shader Register(Shader s, params string[] aliases)
    {
        byName[s.Name] = s;
        foreach (var a in aliases) byName[a] = s;
        return s;
    }

    /// <summary>The built-in shader of that name, or null (with a warning) if there is none.</summary>
    public static Shader? Find(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader \"{name}\" not found.");
        return null;
    }

    public override string ToString() => Name;

    internal const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string VertexColorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    internal const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    // Stripes run diagonally on whole pixels so they stay crisp at any zoom; _StripePhase (the diagonal index of the
    // target's first pixel on a grid fixed to the world) keeps them on the picture, so a cached image of them stays right.
    internal const string HighlightFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _StripeColor;
        uniform float _StripeWidth;
        uniform float _StripePhase;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float period = max(_StripeWidth, 1.0) * 2.0;
            float d = floor(gl_FragCoord.x) + floor(gl_FragCoord.y) + _StripePhase;
            float on = mod(d, period) < period * 0.5 ? 1.0 : 0.0;
            finalColor = vec4(mix(baseColor.rgb, _StripeColor.rgb, on * _StripeColor.a), baseColor.a);
        }
        """;

    /// <summary>
    /// The stripes' diagonal index of a target's pixel (0, 0) when the world point (<paramref name="x0"/>,
    /// <paramref name="y0"/>) lies at that pixel's corner <paramref name="px"/>, <paramref name="py"/> pixels from the
    /// target's, at the given pixels per unit: whole pixels of the world-fixed grid, so two drawings of the picture on
    /// grids a whole number of pixels apart stripe it alike.
    /// </summary>
    internal static long StripePhase(double x0, double y0, double ppuX, double ppuY, int px, int py) =>
        (long)System.Math.Round(x0 * ppuX) - px + (long)System.Math.Round(y0 * ppuY) - py;

    /// <summary>The phase reduced to one period of the material's stripes (small enough for a float uniform).</summary>
    internal static float StripePhaseIn(long phase, float stripeWidth)
    {
        double period = System.Math.Max(stripeWidth, 1f) * 2.0;
        return (float)(phase - period * System.Math.Floor(phase / period));
    }

    internal string FragmentSource => Kind switch
    {
        ShaderKind.VertexColor => VertexColorFragment,
        ShaderKind.Textured => TexturedFragment,
        _ => HighlightFragment,
    };
}
