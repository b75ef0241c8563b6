namespace Huebook.Pictures.Photo;

/// <summary>
/// A quick picture of a photo picture straight from its region map, with no engine host: borders dark on white,
/// or every region in its palette colour. Good for previews made while the app runs (the renderer's headless
/// host cannot run beside the window's).
/// </summary>
public static class MapPreview
{
    /// <summary>Rows from the top, three bytes a pixel; the larger side is <paramref name="size"/> pixels.</summary>
    public static (byte[] rgb, int width, int height) Render(PhotoPicture picture, int size, bool coloured)
    {
        var map = picture.Map;
        float scale = (float)size / Math.Max(map.Width, map.Height);
        int w = Math.Max(1, (int)MathF.Round(map.Width * scale)), h = Math.Max(1, (int)MathF.Round(map.Height * scale));
        var rgb = new byte[w * h * 3];
        var palette = picture.Model.Palette;
        Parallel.For(0, h, y =>
        {
            int my = Math.Min(map.Height - 1, (int)(y / scale));
            int myNext = Math.Min(map.Height - 1, (int)((y + 1) / scale));
            for (int x = 0; x < w; x++)
            {
                int mx = Math.Min(map.Width - 1, (int)(x / scale)), mxNext = Math.Min(map.Width - 1, (int)((x + 1) / scale));
                int r = map.Regions[my * map.Width + mx];
                bool border = r != map.Regions[my * map.Width + mxNext] || r != map.Regions[myNext * map.Width + mx];
                int o = (y * w + x) * 3;
                if (border) (rgb[o], rgb[o + 1], rgb[o + 2]) = ((byte)40, (byte)40, (byte)40);
                else if (coloured)
                {
                    var c = palette[picture.PaletteOfCluster[map.ClusterOf[r]]];
                    (rgb[o], rgb[o + 1], rgb[o + 2]) = (c.R, c.G, c.B);
                }
                else rgb[o] = rgb[o + 1] = rgb[o + 2] = 255;
            }
        });
        return (rgb, w, h);
    }
}
