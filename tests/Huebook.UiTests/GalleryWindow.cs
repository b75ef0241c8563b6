using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>
/// The gallery in a window over a fresh data directory, its terms accepted; <c>before</c> puts into the data what
/// the test needs there before the gallery loads (artworks made from photos). Disposing closes the window and resets
/// the preferences for the next test.
/// </summary>
internal sealed class GalleryWindow : IDisposable
{
    public readonly WindowHost Host;
    public readonly HostSteps Steps;

    public GalleryWindow(TempDirectory data, int width = 1280, int height = 800, Action? before = null, int maxFrames = 3000)
    {
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = data.Folder("streaming"), DevelopmentBuild = true });
        Preferences.Reset();
        Host = new WindowHost(new HostOptions { Width = width, Height = height, Audio = false });
        try
        {
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            before?.Invoke();
            SceneRegistry.RegisterAll();
            Host.LoadScene(MenuScene.GALLERY);
            Host.RunFrames(2);
            Steps = new HostSteps(Host, maxFrames);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Reset();
    }
}
