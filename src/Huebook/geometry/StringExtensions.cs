using Huebook.App;

namespace Huebook.Geometry;

public static class StringExtensions
{
    /// <summary>Writes the text to the file, making its folder; the old file is replaced only once the new one is complete.</summary>
    public static void WriteToFile(this string text, string path) => AtomicFile.WriteAllText(path, text);
}
