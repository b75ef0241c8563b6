using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.UI;

/// <summary>
/// The current skin: the document named by the setting "skin" in the resource folder "Skins", read on the first
/// request and kept for the life of the process. A missing or broken document is logged and counts as not
/// loaded, so the next request reads it again; until then colour components keep the colours they have.
/// </summary>
public static class SkinProvider
{
    private static ColorScheme? current;

    static SkinProvider()
    {
        EngineLifecycle.RuntimeReset += () => current = null;
    }

    /// <summary>The current skin, or null when it cannot be read.</summary>
    public static ColorScheme? ColorScheme => current ??= Load(ApplicationSettingsProvider.Current.SkinPath);

    /// <summary>The skin colour of a code; false (logged) when there is no skin or the skin lacks the code.</summary>
    public static bool TryGetColor(ColorSchemeCode code, out Color32 color)
    {
        color = default;
        var scheme = ColorScheme;
        if (scheme is null) return false;
        if (scheme.TryGetColor(code, out color)) return true;
        DebugLog.LogError($"SkinProvider: the skin has no colour for {code}.");
        return false;
    }

    /// <summary>Reads the skin document of that name from "Skins"; null, with a log line, when it is missing or broken.</summary>
    public static ColorScheme? Load(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            DebugLog.LogError("SkinProvider: the settings name no skin.");
            return null;
        }
        var asset = ApplicationSettingsProvider.LoadTextAsset(name, ApplicationSettingsProvider.SKINS_FOLDER);
        if (asset is null)
        {
            DebugLog.LogError($"SkinProvider: the skin \"{name}\" is missing from \"{ApplicationSettingsProvider.SKINS_FOLDER}\".");
            return null;
        }
        return Parse(asset.Text, name);
    }

    /// <summary>Reads a skin document; null, with a log line, when it cannot be read.</summary>
    public static ColorScheme? Parse(string json, string name = "")
    {
        try
        {
            return JsonObjectSerializer.FromJson<ColorScheme>(json);
        }
        catch (Exception e) when (e is JsonFormatException or FormatException or ArgumentException or InvalidOperationException)
        {
            DebugLog.LogError($"SkinProvider: the skin \"{name}\" cannot be read: {e.Message}");
            return null;
        }
    }
}
