using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.UI;

public sealed class GalleryScrollMemoryTests : IDisposable
{
    private readonly GalleryFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Scrolling_a_long_book_to_the_bottom_keeps_only_the_previews_of_the_visibility_window_alive()
    {
        // All previews in one bundle, which therefore stays open for the whole scroll.
        fx.AddPages(1, 90);
        var grid = fx.LoadMenu();
        var scroll = grid.ScrollRectItem!;
        var tiles = GalleryFixture.PageTiles(grid).ToList();
        fx.RunUntil(() => GalleryFixture.HasPreview(tiles[0]), "the first preview did not arrive");
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        int most = 0, widest = 0;

        const int frames = 240;
        for (int f = 1; f <= frames + 60; f++)
        {
            scroll.VerticalNormalizedPosition = MathF.Max(0f, 1f - f / (float)frames);
            fx.Host.RunFrame();
            Thread.Sleep(1);
            foreach (var t in tiles)
            {
                if (t.PageCover!.Sprite?.Texture is { } texture) seen.Add(texture);
            }
            // Previews alive anywhere (the bundle's own store included), against the tiles in the window now.
            int live = seen.Count(EngineObject.IsAlive);
            int window = tiles.Count(t => t.IsVisible);
            Assert.True(live <= window, $"frame {f}: {live} previews alive, {window} tiles in the window");
            most = Math.Max(most, live);
            widest = Math.Max(widest, window);
        }

        Assert.True(GalleryFixture.HasPreview(tiles[^1]), "the last tile has no preview at the bottom");
        Assert.False(GalleryFixture.HasPreview(tiles[0]));
        Assert.True(seen.Count >= 80, $"only {seen.Count} previews were shown");
        Assert.InRange(most, 1, widest);
        // Each tile's window reaches the rows on screen and one more either side of it.
        int rows = 4 * (grid.RowsOnScreen() + 1);
        Assert.True(widest <= grid.Columns * rows, $"a window of {widest} tiles, {grid.Columns} columns");
        Assert.All(seen.Where(EngineObject.IsAlive), t => Assert.Contains(tiles, tile => ReferenceEquals(tile.PageCover!.Sprite?.Texture, t)));
    }
}
