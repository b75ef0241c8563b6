using Huebook.App;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Content;

/// <summary>JSON documents as files and built-in text assets, read and written by the engine's serializer.</summary>
public static class JSON
{
    /// <summary>Files larger than this are refused rather than read into memory.</summary>
    public const long MAX_FILE_SIZE = 64L * 1024 * 1024;

    public static T FromTextAsset<T>(string name, string folder)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name));
        string path = string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name;
        var asset = Resources.LoadText(path) ?? throw new FileNotFoundException($"No text asset \"{path}\" in the resources.", path);
        return JsonObjectSerializer.FromJson<T>(asset.Bytes);
    }

    public static T FromFile<T>(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"No file \"{path}\".", path);
        if (info.Length > MAX_FILE_SIZE)
            throw new InvalidDataException($"\"{path}\" holds {info.Length:#,0} bytes; at most {MAX_FILE_SIZE:#,0} are read.");
        return JsonObjectSerializer.FromJson<T>(File.ReadAllBytes(path));
    }

    /// <summary>Writes the document as the whole file, through a temporary file renamed into place.</summary>
    public static void ToFile<T>(string path, T content, bool beautify)
    {
        ArgumentNullException.ThrowIfNull(content);
        AtomicFile.WriteAllBytes(path, JsonObjectSerializer.ToJsonUtf8(content, beautify));
    }
}
