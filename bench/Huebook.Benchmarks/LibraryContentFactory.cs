/*
 * Writes synthetic catalogue entries as JSON objects joined by commas, without the enclosing
 * brackets, which the caller adds. Ids count up from the given first id, so pages and textures
 * made with the same start and count refer to each other. Books take consecutive slices of the
 * page ids.
 */
using System.Text;

namespace Huebook.Benchmarks;

/// <summary>Catalogue documents of a chosen size, in the stored form.</summary>
internal static class LibraryContentFactory
{
    public static string Pages(uint firstId, int count)
    {
        var sb = new StringBuilder(count * 220);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            uint id = firstId + (uint)i;
            sb.Append("{\"id\":").Append(id)
              .Append(",\"futurePicture\":false,\"notificationScheduled\":true,\"completed\":false,")
              .Append("\"resource\":{\"BundleName\":\"pictures/server.20240101.bundle\",\"ResourceName\":\"picture_").Append(id).Append("\"},")
              .Append("\"textureID\":").Append(id).Append(",\"alias\":\"picture_").Append(id).Append("\",\"from\":\"20240101\"}");
        }
        return sb.ToString();
    }

    public static string Books(uint firstId, int count, uint firstPage, int pages)
    {
        var sb = new StringBuilder();
        // Whole division, so count must not be zero: 1,000 pages in 10 books give 100 each, while
        // 1,005 also give 100 and leave the last five in no book.
        int perBook = Math.Max(1, pages / count);
        for (int b = 0; b < count; b++)
        {
            if (b > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(firstId + (uint)b).Append(",\"pagesIDs\":[");
            for (int p = 0; p < perBook; p++)
            {
                if (p > 0) sb.Append(',');
                // With firstPage 1 and 100 pages per book, the book at index 2 starts at 1 + 200 =
                // 201.
                sb.Append(firstPage + (uint)(b * perBook + p));
            }
            sb.Append("],\"textureID\":").Append(b).Append(",\"alias\":\"Book ").Append(firstId + (uint)b).Append("\",\"sortPriority\":").Append(b).Append('}');
        }
        return sb.ToString();
    }

    public static string Textures(uint firstId, int count)
    {
        // The capacity is only an estimate to limit regrowth; the builder still grows if ids are
        // longer.
        var sb = new StringBuilder(count * 110);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            uint id = firstId + (uint)i;
            sb.Append("{\"id\":").Append(id).Append(",\"resource\":{\"BundleName\":\"previews/server.20240101.bundle\",\"ResourceName\":\"preview_").Append(id).Append("\"}}");
        }
        return sb.ToString();
    }
}
