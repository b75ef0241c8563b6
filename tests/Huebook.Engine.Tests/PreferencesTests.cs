/*
 * Checks that a preference store returns after reopening what was saved, writes its file only when
 * it has a reason to, and copes with leftover temp files and unreadable content. The tests go
 * through the real file: one store saves, and a second one built on the same path shows what
 * reached the disk. xUnit creates the class anew for each test case, so each case works in its own
 * temporary directory until Dispose. The last test covers the static facade, whose state outlives
 * a test and is therefore reset around it.
 */
using System.Text;
using Huebook.Engine.Core;

using Huebook.TestSupport;

namespace Huebook.Engine.Tests;

public class PreferencesTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private string PrefsFile => dir.File("preferences.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Returns the live store right after its Save, so memory and file agree and the caller starts
    /// with no pending change.
    /// </summary>
    private PreferenceStore SavedStore()
    {
        var store = new PreferenceStore(PrefsFile);
        store.SetString("name", "Ünïcode \"quoted\" ✓");
        store.SetString("empty", "");
        store.SetInt("sfxOn", 1);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.Save();
        return store;
    }

    [Fact]
    public void Saved_values_survive_a_new_store_instance()
    {
        var first = SavedStore();
        first.SetString("max", "now text"); // a key holds one value, of one kind
        first.DeleteKey("sfxOn");
        first.SetInt("unsaved", 5);
        first.Save();
        first.SetInt("never saved", 1);

        var second = new PreferenceStore(PrefsFile);

        Assert.Equal("Ünïcode \"quoted\" ✓", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal("now text", second.GetString("max"));
        // Writing a string under "max" removed its int, so the lookup falls back to -1 instead of
        // int.MaxValue.
        Assert.Equal(-1, second.GetInt("max", -1));
        Assert.False(second.HasKey("sfxOn"));
        Assert.Equal(5, second.GetInt("unsaved"));
        Assert.False(second.HasKey("never saved"));
        Assert.Equal("fallback", second.GetString("missing", "fallback"));
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var store = SavedStore();
        // Replaces the file behind the store's back: a write by Save would wipe out the marker.
        File.WriteAllText(PrefsFile, "marker");

        store.SetInt("sfxOn", 1); // same value: nothing to write
        store.Save();
        Assert.Equal("marker", File.ReadAllText(PrefsFile));

        store.SetInt("sfxOn", 0);
        store.Save();
        // The default of 7 tells a stored 0 from a missing key.
        Assert.Equal(0, new PreferenceStore(PrefsFile).GetInt("sfxOn", 7));
    }

    /// <summary>
    /// The second entry is valid JSON, so a loader that accepted a temp file merely because it
    /// parses would return the wrong name.
    /// </summary>
    public static TheoryData<string> InterruptedTempFiles => new()
    {
        "{\"strings\":{\"name\":\"half-wri",
        "{\"strings\":{\"name\":\"complete but never renamed\"},\"ints\":{}}",
        "\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(InterruptedTempFiles))]
    public void A_save_interrupted_before_the_rename_keeps_the_previous_values(string tempContent)
    {
        var store = SavedStore();
        File.WriteAllText(store.TempFilePath, tempContent);
        using var log = new LogCapture();

        var reopened = new PreferenceStore(PrefsFile);

        Assert.Equal("Ünïcode \"quoted\" ✓", reopened.GetString("name"));
        Assert.Equal(1, reopened.GetInt("sfxOn"));
        Assert.False(File.Exists(store.TempFilePath));
        Assert.Empty(log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// The second entry has a complete name before it breaks off, and 99999999999 exceeds
    /// int.MaxValue (2147483647). In either case nothing of the file may be kept.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"strings\":{\"name\":\"x\"},\"ints\":{\"a\":"),
        Encoding.UTF8.GetBytes("garbage"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"a\":\"not a number\"}}"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"a\":99999999999}}"),
        Encoding.UTF8.GetBytes("{\"strings\":[]}"),
        Encoding.UTF8.GetBytes("{}{}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_an_empty_store_and_one_warning(byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        using var log = new LogCapture();

        var store = new PreferenceStore(PrefsFile);

        Assert.False(store.HasKey("name"));
        Assert.False(store.HasKey("a"));
        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains(PrefsFile, warning);

        store.Save(); // replaces the damaged file even without new values
        Assert.Empty(log.Of(LogLevel.Warning).Skip(1).Concat(log.Of(LogLevel.Error)));
        // Loads what Save has just written; the count staying at one warning shows that this file
        // parses.
        new PreferenceStore(PrefsFile);
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Facade_uses_the_data_directory_and_reset_opens_it_again()
    {
        AppInfo.Configure(new AppOptions { DataPath = dir.File("data") });
        Preferences.Reset();
        try
        {
            Preferences.SetInt("VoiceOn", 1);
            Preferences.SetString("i1", "scrambled");
            Preferences.Save();
            // Drops the open store, so the reads below come from the file.
            Preferences.Reset();

            Assert.True(File.Exists(dir.File("data/preferences.json")));
            Assert.Equal(1, Preferences.GetInt("VoiceOn"));
            Assert.Equal("scrambled", Preferences.GetString("i1"));
            Preferences.DeleteAll();
            Assert.False(Preferences.HasKey("i1"));
        }
        finally
        {
            // Runs even when an assertion fails, so the static facade doesn't carry this
            // directory's store into other tests.
            Preferences.Reset();
        }
    }
}
