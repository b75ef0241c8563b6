/*
 * Holds the shader and named values that drawing code reads, and signals when they change.
 * "_Color" and "_MainTex" live in fields of their own, and the by-name colour and texture methods
 * redirect to them; other names go into one dictionary per type. Setters that change something
 * raise the version and request a frame, so a consumer can keep the last Version it saw and
 * compare.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// A shader with its values: colour "_Color" (<see cref="Color"/>), main texture "_MainTex" (<see cref="MainTexture"/>),
/// other named colours, floats and textures, and the queue it draws in.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string StripeColorProperty = "_StripeColor";
    public const string StripeWidthProperty = "_StripeWidth";

    /// <summary>
    /// Never null: the constructor rejects null and the setter ignores it, so RenderQueue can read
    /// it unchecked.
    /// </summary>
    private Shader shaderValue;
    private Color mainColor = Color.White;
    private Texture? mainTex;
    /// <summary>
    /// Names are case-sensitive. "_Color" is never stored here, nor "_MainTex" in textures, so each
    /// has a single place to live.
    /// </summary>
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private int queue = -1;
    private int version = 1;

    public Material(Shader shader)
    {
        shaderValue = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        // Stripe defaults are set whatever the shader, so HasProperty is true for both names on
        // each material.
        colors[StripeColorProperty] = new Color(0.15f, 0.15f, 0.15f, 0.55f);
        floats[StripeWidthProperty] = 6f;
    }

    /// <summary>A copy of another material's shader and values.</summary>
    public Material(Material source)
    {
        // Entries are copied, so later changes to one material leave the other alone, but the
        // shader and textures are shared references. The version is not copied and starts at 1
        // again.
        shaderValue = source.shaderValue;
        mainColor = source.mainColor;
        mainTex = source.mainTex;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        queue = source.queue;
        Name = source.Name;
    }

    /// <summary>Grows whenever a value changes (batches re-bake colours when it does).</summary>
    public int Version => version;

    public Shader Shader
    {
        get => shaderValue;
        set
        {
            if (value is null || value == shaderValue) return;
            shaderValue = value;
            version++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>The "_Color" value.</summary>
    public Color Color
    {
        get => mainColor;
        set
        {
            if (mainColor == value) return;
            mainColor = value;
            version++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>The "_MainTex" value.</summary>
    public Texture? MainTexture
    {
        get => mainTex;
        set
        {
            if (mainTex == value) return;
            mainTex = value;
            version++;
            FrameActivity.RequestFrame();
        }
    }

    /// <summary>Draw order across materials: lower queues draw first; -1 (the default) means the shader's queue.</summary>
    public int RenderQueue
    {
        get => queue >= 0 ? queue : shaderValue.RenderQueue;
        set
        {
            // Compares the stored value, not the effective one: assigning the number the shader
            // already uses still pins it, and a later shader change no longer moves the queue.
            if (queue == value) return;
            queue = value;
            version++;
            FrameActivity.RequestFrame();
        }
    }

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }
        // The first use of a name counts as a change even for a default value, because HasProperty
        // changes with it.
        if (colors.TryGetValue(name, out var old) && old == value) return;
        colors[name] = value;
        version++;
        FrameActivity.RequestFrame();
    }

    /// <summary>
    /// An unset name gives the default colour, the same as a stored default; HasProperty tells them
    /// apart.
    /// </summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return mainColor;
        return colors.TryGetValue(name, out var c) ? c : default;
    }

    public void SetFloat(string name, float value)
    {
        // NaN never equals itself, so setting NaN again counts as a change.
        if (floats.TryGetValue(name, out var old) && old == value) return;
        floats[name] = value;
        version++;
        FrameActivity.RequestFrame();
    }

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTexProperty)
        {
            MainTexture = value;
            return;
        }
        // Stored without comparing, so each call here raises the version. A null is kept as an
        // entry, and HasProperty stays true for it.
        textures[name] = value;
        version++;
        FrameActivity.RequestFrame();
    }

    public Texture? GetTexture(string name) => name == MainTexProperty ? mainTex : (textures.TryGetValue(name, out var t) ? t : null);

    /// <summary>
    /// Tells whether a value is held here, not whether the shader uses it; the two built-in names
    /// give true even when the main texture is null.
    /// </summary>
    public bool HasProperty(string name) =>
        name == ColorProperty || name == MainTexProperty || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>
    /// Only marks this object; the shader and textures are left alone, as other materials may share
    /// them.
    /// </summary>
    internal override void DestroyNow() => destroyed = true;
}
