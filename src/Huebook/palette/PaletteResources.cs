using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>
/// Textures and materials of the palette's material kinds, read from the resources once per path and shared:
/// every palette entry of a kind draws with the same texture and preview material.
/// </summary>
public static class PaletteResources
{
    public static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg"];

    private static readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material?> materials = new(StringComparer.Ordinal);

    static PaletteResources()
    {
        // Another run may read another resources folder; the old objects belong to the old run.
        EngineLifecycle.RuntimeReset += () =>
        {
            textures.Clear();
            materials.Clear();
        };
    }

    /// <summary>The texture resource (PNG or JPEG) at <paramref name="path"/>, or null (logged once) when there is none.</summary>
    public static Texture2D? LoadTexture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (textures.TryGetValue(path, out var known)) return known;
        Texture2D? texture = null;
        byte[]? data = Resources.LoadBytes(path, TextureExtensions);
        if (data is null)
        {
            DebugLog.LogWarning($"PaletteResources.LoadTexture: no texture \"{path}\" in the resources.");
        }
        else
        {
            texture = new Texture2D(2, 2) { Name = Path.GetFileName(path) };
            if (!texture.LoadImage(data))
            {
                DebugLog.LogWarning($"PaletteResources.LoadTexture: \"{path}\" is not a PNG or JPEG image.");
                texture = null;
            }
        }
        textures[path] = texture;
        return texture;
    }

    /// <summary>The material document at <paramref name="path"/> as an engine material named after the document,
    /// or null (logged once) when it is missing, unreadable or names no shader.</summary>
    public static Material? LoadMaterial(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (materials.TryGetValue(path, out var known)) return known;
        Material? material = Build(path);
        materials[path] = material;
        return material;
    }

    private static Material? Build(string path)
    {
        var asset = Resources.LoadText(path);
        if (asset is null)
        {
            DebugLog.LogWarning($"PaletteResources.LoadMaterial: no material \"{path}\" in the resources.");
            return null;
        }
        MaterialResource record;
        try
        {
            record = JsonObjectSerializer.FromJson<MaterialResource>(asset.Bytes);
        }
        catch (JsonFormatException e)
        {
            DebugLog.LogError($"PaletteResources.LoadMaterial: \"{path}\" cannot be read: {e.Message}");
            return null;
        }
        var shader = Shader.Find(record.shader);
        if (shader is null)
        {
            DebugLog.LogWarning($"PaletteResources.LoadMaterial: \"{path}\" names the shader \"{record.shader}\", which does not exist.");
            return null;
        }
        return new Material(shader)
        {
            Name = asset.Name,
            Color = Color32Utils.FromHexString(record.color),
            MainTexture = LoadTexture(record.mainTexture),
        };
    }
}
