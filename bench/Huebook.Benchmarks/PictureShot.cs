using Huebook.Coloring;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// Screenshots of a generated picture in the window with its most used colour picked through the palette bar (its
/// regions highlighted): the whole view, a frame of a turning wheel, the view it zoomed to at rest and the view after a
/// long drag from there, to compare the look before and after a rendering change by eye.
/// xvfb-run -a dotnet Huebook.Benchmarks.dll shot 2000 artifacts/shots/name
/// </summary>
internal static class PictureShot
{
    public static void Run(int regions, string prefix)
    {
        using var app = new CataloguePicture(window: true, GeneratedPicture.StainedGlass(regions));
        app.Open();
        var all = app.Picture.RegionsIndex.ByID.Values.ToList();
        int colour = all.GroupBy(r => r.TargetMaterial).Where(g => g.Key != 0).MaxBy(g => g.Count())!.Key;
        app.SelectColour(colour);
        app.Host.RunFrames(60);
        var host = (WindowHost)app.Host;
        Save(host, prefix + "-whole.png");
        var camera = app.View!.CameraRescaler!.ControllableCamera;
        for (int i = 0; i < 5; i++)
        {
            camera.OnZoom(new System.Numerics.Vector2(500, 350), -1f);
            app.Host.RunFrame();
        }
        // The frame of a wheel step while the wheel still turns, then the same view at rest.
        camera.OnZoom(new System.Numerics.Vector2(500, 350), -1f);
        Save(host, prefix + "-zooming.png");
        app.Host.RunFrames(60);
        Save(host, prefix + "-zoomed.png");
        // Then a long drag, which scrolls the cached image through its texture.
        var at = new System.Numerics.Vector2(640, 400);
        for (int i = 0; i < 120; i++)
        {
            camera.TranslateScreen(at, at + new System.Numerics.Vector2(i < 80 ? 23f : -17f, 9f));
            app.Host.RunFrame();
        }
        Save(host, prefix + "-dragged.png");
    }

    private static void Save(WindowHost host, string path)
    {
        var px = host.RenderAndReadBack(out int w, out int h);
        // Read-back rows run top to bottom; textures bottom to top.
        var rows = new Engine.Core.Color32[px.Length];
        for (int y = 0; y < h; y++) Array.Copy(px, (h - 1 - y) * w, rows, y * w, w);
        var t = new Texture2D(w, h);
        t.SetPixels32(rows);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, t.EncodeToPNG());
        Console.WriteLine($"{path}: {w}x{h}, {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles");
    }
}
