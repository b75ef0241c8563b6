using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Scenes;

using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>
/// A 1280 x 800 window over a fresh data directory with one page of a bundle written for the test, chosen in the
/// game manager; <see cref="Open"/> starts a coloring scene on it. Disposing closes the window and removes the data.
/// </summary>
internal sealed class ColoringWindow : IDisposable
{
    public const int Width = 1280;
    public const int Height = 800;

    private readonly TempDirectory data = new("huebook-window-");

    public WindowHost Host { get; }

    public ColoringView View { get; private set; } = null!;

    public ColoringWindow(string bundle, string asset, object picture, uint pageId)
        : this(bundle, asset, pageId, () =>
        {
            var builder = new AssetBundleBuilder();
            builder.AddData(asset, picture);
            return builder.Build();
        })
    {
    }

    private ColoringWindow(string bundle, string asset, uint pageId, Func<byte[]> bundleBytes)
    {
        string streaming = data.File("streaming");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = streaming, DevelopmentBuild = true });
        Preferences.Reset();
        Host = new WindowHost(new HostOptions { Width = Width, Height = Height, Audio = false });
        Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
        File.WriteAllBytes(Path.Combine(streaming, "Bundles", bundle), bundleBytes());
        Library.Pages.Add(new Page(pageId, asset, bundle, 0));
        GameManager.Instance!.SelectedPageId = (int)pageId;
        SceneRegistry.RegisterAll();
    }

    /// <summary>A page of one of the app's own built-in bundles, as the catalogue ships it.</summary>
    public static ColoringWindow Catalogue(string bundle, string asset, uint pageId) =>
        new(bundle, asset, pageId, () => File.ReadAllBytes(Path.Combine(Artifacts.RepoDir(), "src", "Huebook", "StreamingAssets", "Bundles", bundle)));

    /// <summary>Starts the scene (the numbered one unless told otherwise) and waits until the picture is loaded.</summary>
    public ColoringView Open(Action? start = null)
    {
        if (start is null) Host.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        else start();
        Host.RunFrame();
        View = EngineObject.FindObjectOfType<ColoringView>()!;
        Assert.True(Host.RunUntil(() => View.IsLoaded, 600), "the picture did not load");
        return View;
    }

    /// <summary>Writes the next frame to artifacts/<paramref name="fileName"/> and reads the frame after it back.</summary>
    public Frame Screenshot(string fileName)
    {
        string path = Artifacts.PathOf(fileName);
        Host.CaptureNextFrame(path);
        Host.RunFrame();
        var px = Host.RenderAndReadBack(out int w, out int h);
        Assert.True(File.Exists(path));
        return new Frame(px, w, h);
    }

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Reset();
        data.Dispose();
    }
}
