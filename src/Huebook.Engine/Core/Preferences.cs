namespace Huebook.Engine.Core;

/// <summary>The application's stored preferences: "preferences.json" in the data directory.</summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly object gate = new();
    private static PreferenceStore? store;

    public static PreferenceStore Store
    {
        get
        {
            lock (gate) return store ??= new PreferenceStore(Path.Combine(AppInfo.DataPath, FileName));
        }
    }

    /// <summary>Forgets the current store without saving it; the next use opens the file under the current data directory.</summary>
    public static void Reset()
    {
        lock (gate) store = null;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
