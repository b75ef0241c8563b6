using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>
/// One palette entry: a colour plus a material kind (shader, main texture, UI preview). The entry builds its
/// engine objects lazily and owns them; the colour is kept as 8-bit RGBA and written as colour text.
/// </summary>
[Serializable]
public sealed class PaletteMaterial : IPaletteMaterial, ISerializationCallbackReceiver
{
    /// <summary>The main texture of every entry's material; kinds whose shader samples it glitter.</summary>
    public const string STARS_TEXTURE = "Shaders/stars6";
    public const string DEFAULT_SHADER = "Unlit/Texture";
    public const string DEFAULT_PREVIEW_MATERIAL = "Materials/UIStarshine";

    private static PaletteMaterial? defaultMaterial;

    [SerializeField] private int id;
    [SerializeField] private int groupID;
    [SerializeField] private string mainColor = "";
    [SerializeField] private string shaderName = "";
    [SerializeField] private string previewMaterial = "";
    [SerializeField] private int textureID;

    private Color32 color32;
    private bool colorValid;
    private Material? material;
    private Material? previewMaterialObject;
    private bool previewLoaded;
    private Shader? shader;
    private bool shaderLooked;

    static PaletteMaterial()
    {
        EngineLifecycle.RuntimeReset += () => defaultMaterial = null;
    }

    // For the serializer: the fields come from the document.
    private PaletteMaterial()
    {
    }

    public PaletteMaterial(string shaderName, Color32 color, int groupID)
    {
        id = 0;
        textureID = -1;
        this.groupID = groupID;
        ShaderName = shaderName;
        SetColor32(color);
    }

    public PaletteMaterial(string shaderName, Color32 color, int groupID, int id, string previewMaterial)
        : this(shaderName, color, groupID)
    {
        this.id = id;
        PreviewMaterialName = previewMaterial;
    }

    /// <summary>An entry of the engine material's shader and colour.</summary>
    public PaletteMaterial(Material material, int groupID)
        : this((material ?? throw new ArgumentNullException(nameof(material))).Shader.Name, material.Color, groupID)
    {
    }

    /// <summary>A copy of another entry's id, kind, preview and colour; built objects are not shared.</summary>
    public PaletteMaterial(PaletteMaterial other)
    {
        ArgumentNullException.ThrowIfNull(other);
        id = other.id;
        groupID = other.groupID;
        textureID = -1;
        ShaderName = other.shaderName;
        PreviewMaterialName = other.previewMaterial;
        SetColor32(other.Color32Value);
    }

    /// <summary>The fallback of <see cref="PreviewMaterial"/>: white, of the glitter kind. One per run.</summary>
    public static PaletteMaterial DefaultMaterial
    {
        get
        {
            if (defaultMaterial is null)
            {
                // Known before its preview loads, so a missing preview does not fall back to itself.
                defaultMaterial = new PaletteMaterial(DEFAULT_SHADER, new Color32(255, 255, 255, 255), 0);
                defaultMaterial.PreviewMaterialName = DEFAULT_PREVIEW_MATERIAL;
            }
            return defaultMaterial;
        }
    }

    public int ID
    {
        get => id;
        set => id = value;
    }

    public int GroupID
    {
        get => groupID;
        set => groupID = value;
    }

    /// <summary>Stored and carried, not interpreted.</summary>
    public int TextureID => textureID;

    /// <summary>Name of the kind's shader; setting it looks the shader up at once.</summary>
    public string ShaderName
    {
        get => shaderName;
        set
        {
            shaderName = value ?? "";
            shader = Shader.Find(shaderName);
            shaderLooked = true;
            material = null;
        }
    }

    /// <summary>Resource path of the kind's UI material; setting it loads the material at once.</summary>
    public string PreviewMaterialName
    {
        get => previewMaterial;
        set
        {
            previewMaterial = value ?? "";
            previewLoaded = false;
            _ = PreviewMaterial;
        }
    }

    public Color Color
    {
        get => Color32Value;
        set => SetColor32(value);
    }

    /// <summary>The colour as 8-bit channels, read from the colour text on first use.</summary>
    public Color32 Color32Value
    {
        get
        {
            if (!colorValid)
            {
                color32 = Color32Utils.FromHexString(mainColor);
                colorValid = true;
            }
            return color32;
        }
    }

    public Shader? Shader
    {
        get
        {
            if (!shaderLooked)
            {
                shader = Shader.Find(shaderName);
                shaderLooked = true;
            }
            return shader;
        }
    }

    /// <summary>The coloured material: the kind's shader, the entry's colour and the stars texture. Built once,
    /// and again after a colour change.</summary>
    public Material Material => material ??= BuildMaterial();

    public Material? PreviewMaterial
    {
        get
        {
            if (!previewLoaded)
            {
                previewMaterialObject = PaletteResources.LoadMaterial(previewMaterial)
                    ?? (ReferenceEquals(this, defaultMaterial) ? null : DefaultMaterial.previewMaterialObject);
                previewLoaded = true;
            }
            return previewMaterialObject;
        }
    }

    public void OnBeforeSerialize()
    {
        if (colorValid) mainColor = Color32Utils.ToHexString(color32);
    }

    public void OnAfterDeserialize()
    {
        mainColor ??= "";
        shaderName ??= "";
        previewMaterial ??= "";
        color32 = Color32Utils.FromHexString(mainColor);
        colorValid = true;
        material = null;
        shader = null;
        shaderLooked = false;
        previewMaterialObject = null;
        previewLoaded = false;
    }

    public override string ToString() => $"PaletteMaterial {id} (group {groupID}, {Color32Utils.ToHexString(Color32Value)}, {shaderName})";

    private void SetColor32(Color32 color)
    {
        color32 = color;
        colorValid = true;
        material = null;
    }

    private Material BuildMaterial()
    {
        var kind = Shader;
        if (kind is null)
        {
            // Draw with the plain textured shader rather than leave the region without a material.
            DebugLog.LogWarning($"PaletteMaterial {id}: no shader \"{shaderName}\"; drawing with \"{DEFAULT_SHADER}\".");
            kind = Shader.Textured;
        }
        var built = new Material(kind)
        {
            Color = Color32Value,
            MainTexture = PaletteResources.LoadTexture(STARS_TEXTURE),
        };
        // Kinds are told apart by material name (the customisable manager pairs entries with prototypes by it).
        if (shaderName.Length > 0) built.Name = shaderName;
        return built;
    }
}
