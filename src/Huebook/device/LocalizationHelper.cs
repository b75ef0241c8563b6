/*
 * Loads the string collection from the resources on the first read of Strings and keeps it in one
 * static field. The text getters go through Strings, so they may trigger the load themselves and
 * fall back to an empty string. A runtime reset clears the field, and the next read loads again.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Device;

/// <summary>Hands out the localised texts; English is the only language.</summary>
public static class LocalizationHelper
{
    public const string STRINGS_PATH = "Localization/en";

    private static StringCollection? strings;

    static LocalizationHelper()
    {
        // The static constructor subscribes once, so a reset cannot leave a collection from the
        // earlier run behind.
        EngineLifecycle.RuntimeReset += () => strings = null;
    }

    /// <summary>The collection, loaded on first use; null while the asset is missing (tried again next time).</summary>
    public static StringCollection? Strings
    {
        get
        {
            if (strings is null) LoadStrings();
            return strings;
        }
    }

    public static void LoadStrings()
    {
        var asset = Resources.LoadText(STRINGS_PATH);
        if (asset is null)
        {
            DebugLog.LogError($"LocalizationHelper.LoadStrings: no string collection \"{STRINGS_PATH}\" in the resources.");
            return;
        }
        try
        {
            strings = JsonObjectSerializer.FromJson<StringCollection>(asset.Bytes);
        }
        catch (JsonFormatException e)
        {
            // A collection loaded earlier stays in place here, because the assignment is not
            // reached when parsing throws.
            DebugLog.LogError($"LocalizationHelper.LoadStrings: \"{STRINGS_PATH}\" cannot be read: {e.Message}");
        }
    }

    public static string GetHintDescriptionVideo() => Strings?.hintPerVideoDescription ?? "";

    public static string GetFillDescriptionVideo() => Strings?.fillsPerVideoDescription ?? "";
}
