/*
 * Holds preferences in two dictionaries, one for strings and one for integers, and keeps a key in
 * at most one of them. The constructor loads the file once; after that, reads and changes touch
 * only memory, under one lock. Changes set a dirty flag, and Save writes the whole document only
 * when that flag is set. A missing file gives an empty store, while a damaged one is dropped and
 * marked for replacement.
 */
using System.Text.Json;

namespace Huebook.Engine.Core;

/// <summary>
/// A string-keyed store of strings and 32-bit integers kept in one small JSON file. Changes stay in memory
/// until <see cref="Save"/>, which writes a temporary file in the same folder and renames it over the old one.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    /// <summary>
    /// True while memory holds something the file does not; a successful save clears it.
    /// </summary>
    private bool dirty;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        // Loading takes no lock, since no other thread can hold the instance while it is being
        // constructed.
        Load();
    }

    public string FilePath { get; }

    /// <summary>The temporary file a save writes before renaming it into place.</summary>
    public string TempFilePath => FilePath + ".tmp";

    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    public bool HasKey(string key)
    {
        lock (gate) return strings.ContainsKey(key) || ints.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        // An integer under the same key is not converted: after SetInt("a", 1), GetString("a")
        // returns the default.
        lock (gate) return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    // A key holds one value: setting it as one kind drops a value of the other kind.
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as an empty string, so HasKey is true afterwards; only the delete methods
        // remove a key.
        value ??= "";
        lock (gate)
        {
            // Dropping an integer of the same key counts as a change. Setting the value already
            // held does not, so it causes no write at the next save.
            bool changed = ints.Remove(key);
            if (!strings.TryGetValue(key, out var old) || old != value) changed = true;
            strings[key] = value;
            // The flag is only ever raised here, so an unchanged value cannot hide an earlier
            // unsaved change.
            dirty |= changed;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool changed = strings.Remove(key);
            if (!ints.TryGetValue(key, out var old) || old != value) changed = true;
            ints[key] = value;
            dirty |= changed;
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // The single | runs both removals; || would skip the second once the first succeeded.
            if (strings.Remove(key) | ints.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (strings.Count + ints.Count > 0) dirty = true;
            strings.Clear();
            ints.Clear();
        }
    }

    /// <summary>Writes the store when it has unsaved changes. Failures are logged; the changes stay pending.</summary>
    public void Save()
    {
        // The lock is held through the disk write, so no change can slip in between writing the
        // document and clearing the flag. Other callers wait meanwhile.
        lock (gate)
        {
            if (!dirty) return;
            try
            {
                string? folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(TempFilePath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    // Disposing the writer pushes its buffered JSON into the stream, which stays
                    // open. That must happen before the flush below, or the end of the document
                    // would be missing from it.
                    using (var writer = new Utf8JsonWriter(stream))
                        WriteDocument(writer);
                    // Forces the content to disk before the rename, so the real name is not given
                    // to a file whose data is still in system buffers.
                    stream.Flush(flushToDisk: true);
                }
                File.Move(TempFilePath, FilePath, overwrite: true);
                // Reached only once the rename has succeeded; after an exception the flag stays
                // set and a later Save tries again.
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be saved to \"{FilePath}\": {e.Message}");
                TryDelete(TempFilePath);
            }
        }
    }

    private void WriteDocument(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("strings");
        // Ordinal sorting makes the output depend on the content alone, not on the order in which
        // keys were set.
        foreach (var key in strings.Keys.Order(StringComparer.Ordinal)) writer.WriteString(key, strings[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, ints[key]);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        // A temporary file left by an interrupted save is incomplete by definition; the renamed file is the
        // last good state.
        if (File.Exists(TempFilePath)) TryDelete(TempFilePath);
        byte[] bytes;
        try
        {
            // A first run has no file: the store starts empty and clean, so nothing is written
            // until something changes.
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlike damaged content, a failed read leaves the store clean, so Save does not
            // overwrite the file unless a value is changed.
            Log.Warning($"Preferences file \"{FilePath}\" could not be read: {e.Message}");
            return;
        }
        try
        {
            ReadDocument(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parsing fills the dictionaries as it goes, so entries read before the error are
            // thrown away too: the file counts as a whole or not at all.
            strings.Clear();
            ints.Clear();
            dirty = true; // the next save replaces the unreadable file
            Log.Warning($"Preferences file \"{FilePath}\" is damaged and was ignored: {e.Message}");
        }
    }

    /// <summary>
    /// Walks the tokens once, storing entries straight into the dictionaries, and throws on a shape
    /// it does not accept; Load catches that and clears the store.
    /// </summary>
    private void ReadDocument(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("not a JSON object");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            bool isStrings = reader.ValueTextEquals("strings"u8);
            bool isInts = reader.ValueTextEquals("ints"u8);
            // Moves from the property name to its value; the name had to be compared before this
            // step.
            reader.Read();
            if (!isStrings && !isInts)
            {
                // Passes over an unknown section, nested content included, and stops on its last
                // token, so the loop's next read finds the following name. Such sections are not
                // kept and vanish at the next save.
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException("\"strings\" and \"ints\" must be objects");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string key = reader.GetString()!;
                reader.Read();
                if (isStrings)
                {
                    if (reader.TokenType != JsonTokenType.String) throw new FormatException($"\"{key}\" is not a string");
                    strings[key] = reader.GetString()!;
                    // If a key appears in both sections, the one read later wins: "a" in strings
                    // and then in ints ends up only as an integer.
                    ints.Remove(key);
                }
                else
                {
                    // TryGetInt32 rejects fractions and numbers out of range, so 1.5 or 3000000000
                    // makes the whole file count as damaged.
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                        throw new FormatException($"\"{key}\" is not a 32-bit integer");
                    ints[key] = value;
                    strings.Remove(key);
                }
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new FormatException("the document ends early");
        if (reader.Read()) throw new FormatException("unexpected data after the document");
    }

    private static void TryDelete(string path)
    {
        // Deleting a file that does not exist raises no error, so this also works when a save
        // failed before creating one. A leftover that cannot be deleted does no harm to loading,
        // which reads only the real file.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
