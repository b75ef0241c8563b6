/*
 * The constructor fills the shared Library with 1,000 pages and one book under a temporary data
 * folder, and starts a headless host. NewGrid then builds an empty grid on its own canvas, and the
 * caller passes it Book through UpdatePages. Library is static state, so Book's page ids resolve
 * there and not in the rig.
 */
using System.Numerics;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Benchmarks;

/// <summary>A book of 1,000 pages in a gallery grid, the menu scene's own tiles and scroll view.</summary>
internal sealed class GalleryGridRig : IDisposable
{
    public const int PAGES = 1000;
    private readonly TempDirectory data;

    public GalleryGridRig()
    {
        data = new TempDirectory("huebook-bench-gallery-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, DevelopmentBuild = false });
        Preferences.Reset();
        Host = new HeadlessHost();
        var book = new Book(40, "Thousand");
        // Page 250 gets month 1 + 2 and day 1 + 25, so pages 250 to 259 share 20240326.
        for (uint id = 1; id <= PAGES; id++)
        {
            // Ten pages share each release date, so the sort meets equal keys.
            var page = new Page(id, "picture_" + id, "content.bench", "page" + id, id) { from = $"2024{1 + id / 100 % 12:00}{1 + id / 10 % 28:00}" };
            page.UpdateAvailability();
            // The rig writes no bundle of this name, so the entries describe previews without
            // supplying image data.
            Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, "content.bench"));
            Library.Pages.Add(page);
            book.AddPage(id);
        }
        Library.Books.Add(book);
        Book = book;
    }

    public HeadlessHost Host { get; }
    public Book Book { get; }

    /// <summary>A grid with an empty pool: the canvas, scroll view and container of the menu, not yet started.</summary>
    public static GridBuilder NewGrid()
    {
        // The grid must stay a direct child of this canvas: the first-build benchmark removes an
        // old grid by destroying its parent.
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var area = (RectTransform)SceneObject.Create<RectTransform>("Grid", canvas.Transform).Transform;
        // Anchors from zero to one with no size delta stretch the grid over the canvas.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var (scroll, viewport, content) = MenuSceneKit.ScrollView(area, vertical: true);
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
        });
        content.SceneObject.AddComponent<GridAutoScaler>(s => s.RootElement = viewport);
        var template = MenuScene.BuildPageItemTemplate();
        return area.SceneObject.AddComponent<GridBuilder>(b =>
        {
            b.PageItemTemplate = template;
            b.Container = content;
            b.ScrollRectItem = scroll;
        });
    }

    /// <summary>
    /// The host stops before its data folder is deleted; a folder that cannot be removed does not
    /// fail the run.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Preferences.Reset();
        try
        {
            data.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
