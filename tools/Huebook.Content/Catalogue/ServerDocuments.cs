using System.Text;
using System.Text.Json;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using StbImageSharp;

namespace Huebook.Content.Catalogue;

/// <summary>
/// The server's other documents: the remote settings, the cross-promotion offers and creatives with their
/// images, and the legal pages. They are copied from a folder of the description to the same places in the
/// server folder, "{server}" in the text documents becoming the server's base address; tile images are
/// rendered from the full-screen ones. Everything is made in memory first, so a faulty description writes
/// nothing.
/// </summary>
public static class ServerDocuments
{
    public const string SERVER_PLACEHOLDER = "{server}";

    /// <summary>The documents the app's built-in settings fetch; a description that has documents has all of them.</summary>
    public static readonly string[] Required =
    [
        "settings/external_settings.json",
        "crosspromo/offers.json",
        "crosspromo/creatives.json",
        "legal/privacy.html",
        "legal/terms.html",
    ];

    private static readonly HashSet<string> textExtensions = new(StringComparer.OrdinalIgnoreCase) { ".json", ".html", ".txt", ".css" };

    /// <summary>The files to write, by path relative to the server folder ('/'-separated, in ordinal order).</summary>
    public static SortedDictionary<string, byte[]> Prepare(CatalogueDescription description, string sourceRoot, string serverUrl, List<string> problems)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (description.serverDocuments.Length == 0) return files;
        string folder;
        try
        {
            folder = SourceFolder(sourceRoot, description.serverDocuments);
        }
        catch (InvalidDataException e)
        {
            problems.Add("server documents: " + e.Message);
            return files;
        }

        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            byte[] bytes = File.ReadAllBytes(file);
            if (textExtensions.Contains(Path.GetExtension(file)))
                bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n").Replace(SERVER_PLACEHOLDER, serverUrl, StringComparison.Ordinal));
            files[relative] = bytes;
        }

        foreach (var tile in description.tiles)
        {
            try
            {
                string target = TargetPath(tile.target);
                files[target] = RenderTile(File.ReadAllBytes(PageBuilder.SourcePath(folder, tile.source)), tile.size);
            }
            catch (InvalidDataException e)
            {
                problems.Add($"tile {tile.target}: {e.Message}");
            }
        }

        foreach (var name in Required)
            if (!files.ContainsKey(name)) problems.Add($"server documents: {name} is missing");

        foreach (var (name, bytes) in files.Where(f => f.Key.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
        {
            try
            {
                using var json = JsonDocument.Parse(bytes);
                foreach (var address in Strings(json.RootElement))
                {
                    if (!address.StartsWith(serverUrl, StringComparison.Ordinal)) continue;
                    string path = Uri.UnescapeDataString(address[serverUrl.Length..].Split('?', '#')[0]);
                    if (!files.ContainsKey(path)) problems.Add($"{name}: {address} names no file of the server folder");
                }
            }
            catch (JsonException e)
            {
                problems.Add($"{name}: not a JSON document: {e.Message}");
            }
        }
        return files;
    }

    /// <summary>
    /// The whole image averaged down into a square of <paramref name="size"/> pixels on a side, centred; the
    /// strips beside it continue the image's edge pixels, so a banner-shaped picture keeps all its text.
    /// </summary>
    public static byte[] RenderTile(byte[] png, int size)
    {
        if (size <= 0) throw new InvalidDataException($"tile size {size} is not positive");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException("the source is not an image: " + e.Message, e);
        }
        int side = Math.Max(image.Width, image.Height);
        if (side < size) throw new InvalidDataException($"the source ({image.Width} x {image.Height}) is smaller than the tile");
        int x0 = (image.Width - side) / 2, y0 = (image.Height - side) / 2;
        var pixels = new Color32[size * size];
        for (int ty = 0; ty < size; ty++)
            for (int tx = 0; tx < size; tx++)
            {
                int sx0 = x0 + tx * side / size, sx1 = x0 + (tx + 1) * side / size;
                int sy0 = y0 + ty * side / size, sy1 = y0 + (ty + 1) * side / size;
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int y = sy0; y < sy1; y++)
                    for (int x = sx0; x < sx1; x++)
                    {
                        int i = (Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4;
                        r += image.Data[i];
                        g += image.Data[i + 1];
                        b += image.Data[i + 2];
                        a += image.Data[i + 3];
                        n++;
                    }
                // the texture's rows run bottom to top
                pixels[(size - 1 - ty) * size + tx] = new Color32((byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n), (byte)((a + n / 2) / n));
            }
        var texture = new Texture2D(size, size);
        texture.SetPixels32(pixels);
        return texture.EncodeToPNG();
    }

    private static IEnumerable<string> Strings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString()!;
                break;
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                    foreach (var s in Strings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
        }
    }

    private static string SourceFolder(string root, string relative)
    {
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new InvalidDataException($"folder \"{relative}\" lies outside {root}");
        if (!Directory.Exists(full)) throw new InvalidDataException($"folder \"{relative}\" does not exist");
        return full;
    }

    /// <summary>A '/'-separated path inside the server folder; anything that would leave it is refused.</summary>
    private static string TargetPath(string relative)
    {
        string path = relative.Replace('\\', '/');
        if (path.Length == 0 || path.StartsWith('/') || Path.IsPathRooted(path) || path.Split('/').Any(p => p is "" or "." or ".."))
            throw new InvalidDataException($"target \"{relative}\" is not a path inside the server folder");
        return path;
    }
}
