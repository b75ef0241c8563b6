/*
 * Loads one JSON record from the preferences at construction and answers reads from memory
 * afterwards. Each property setter changes the shared state object and writes the whole record
 * back through Save, even when the value is the same. Load and Save must agree on key and pass, or
 * a stored record cannot be read back.
 */
using System.Globalization;
using System.Reflection;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.App;

/// <summary>User properties kept scrambled under one stored preference, saved on every change.</summary>
public sealed class UserPropertiesInPreferences : IUserProperties
{
    public const string key = "i1";

    /// <summary>Scrambling key of the record, set by the build (property UserPropertiesPass).</summary>
    public static readonly byte pass = ReadPass();

    private SerializableUserProperties state;

    public UserPropertiesInPreferences()
    {
        state = Load() ?? Fresh();
        DebugLog.LogFormat("UserPropertiesInPreferences.Load: {0}", JsonObjectSerializer.ToJson(state));
    }

    public bool TermsOfUseAccepted
    {
        get => state.termsOfUseAccepted;
        set
        {
            state.termsOfUseAccepted = value;
            Save();
        }
    }

    public bool DoNotShowRateUsDialog
    {
        get => state.doNotShowRateUsDialog;
        set
        {
            state.doNotShowRateUsDialog = value;
            Save();
        }
    }

    public int TotalImagesPlayed
    {
        get => state.totalImagesPlayed;
        set
        {
            state.totalImagesPlayed = value;
            Save();
        }
    }

    private static SerializableUserProperties? Load()
    {
        if (!Preferences.HasKey(key)) return null;
        try
        {
            // Decoding and parsing share the try, so a failure in either gives null and the
            // constructor then stores defaults over the record.
            var json = EncodingService.Instance.XORDecode(Preferences.GetString(key), pass);
            return JsonObjectSerializer.FromJson<SerializableUserProperties>(json);
        }
        catch (Exception)
        {
            // A damaged or foreign record is replaced by a fresh one.
            return null;
        }
    }

    private SerializableUserProperties Fresh()
    {
        // Assigned before Save, which serializes this field; the constructor has not set it yet.
        state = new SerializableUserProperties();
        Save();
        return state;
    }

    private void Save()
    {
        var json = JsonObjectSerializer.ToJson(state);
        Preferences.SetString(key, EncodingService.Instance.XOREncode(json, pass));
        Preferences.Save();
    }

    private static byte ReadPass()
    {
        var meta = typeof(UserPropertiesInPreferences).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "UserPropertiesPass")?.Value;
        if (meta is not null)
        {
            var text = meta.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? meta[2..] : meta;
            // A shorter text means the prefix was cut: "0x1F" is read as hex and gives 31, "31" as
            // decimal gives the same.
            var style = meta.Length != text.Length ? NumberStyles.HexNumber : NumberStyles.Integer;
            if (byte.TryParse(text, style, CultureInfo.InvariantCulture, out var b)) return b;
        }
        // Reached when the metadata is absent, malformed or outside a byte, such as "256" or
        // "0x100".
        return 0x5A;
    }
}
