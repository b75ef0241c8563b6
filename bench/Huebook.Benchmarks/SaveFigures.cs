using System.Diagnostics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using AtomicFile = Huebook.App.AtomicFile;

namespace Huebook.Benchmarks;

/// <summary>
/// Saves of the catalogue's largest picture, headless, one region coloured before each: the whole save as the
/// app runs it (the main thread's share: the files are written on a worker, whose remaining time is shown
/// apart), then its parts one by one (preview drawn, JPEG encoded, save file and preview written with
/// their flush to disk, library written), so a slow save shows which part it was.
/// </summary>
internal static class SaveFigures
{
    public static void Run(int saves)
    {
        using var app = new CataloguePicture(window: false);
        app.Open();
        var whole = new List<double>();
        var parts = new Dictionary<string, List<double>>();
        void Part(string name, double ms) => (parts.TryGetValue(name, out var l) ? l : parts[name] = new()).Add(ms);
        var watch = new Stopwatch();
        for (int i = 0; i < saves; i++)
        {
            if (app.Picture.GetNextUncoloredRegion() is RegionWithNumber region)
            {
                MaterialManager.Active = region.TargetMaterial;
                region.Recolor();
            }
            app.Host.RunFrame();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            watch.Restart();
            app.Picture.SaveImageState();
            whole.Add(watch.Elapsed.TotalMilliseconds);
            Part("collections during the save (gen 0)", GC.CollectionCount(0) - gen0);
            Part("collections during the save (gen 2)", GC.CollectionCount(2) - gen2);
            watch.Restart();
            ImageStateManager.WaitForPendingSaves();
            Part("left to the writer after the save returned", watch.Elapsed.TotalMilliseconds);

            // The same work again, part by part.
            var page = ImageStateManager.State.ParentPage!;
            watch.Restart();
            var preview = PreviewGenerator.Active!.CapturePreview(ImageStateManager.PREVIEW_SIZE);
            Part("preview drawn", watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            var jpeg = preview.EncodeToJPG(ImageStateManager.PREVIEW_QUALITY);
            Part("preview encoded", watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            string text = ImageStateManager.State.ToSaveGame();
            Part("save file text", watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            AtomicFile.WriteAllText(ImageStateManager.GetSaveGamePath(page), text);
            Part("save file written", watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            AtomicFile.WriteAllBytes(ImageStateManager.GetPreviewPath(page), jpeg);
            Part("preview written", watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            Library.Save(ContentLibrary.Shelf.Books);
            Part("library written", watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"saves (ms): {string.Join(" ", whole.Select(t => t.ToString("0")))}; {Summary(whole)}");
        foreach (var (name, values) in parts) Console.WriteLine($"  {name}: {string.Join(" ", values.Select(t => t.ToString("0")))}");
    }

    public static string Summary(List<double> values)
    {
        var sorted = values.Order().ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
        return $"median {At(0.5):0.0}, p95 {At(0.95):0.0}, max {sorted[^1]:0.0} ms over {sorted.Count}";
    }
}
